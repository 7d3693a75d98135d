using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>Keeps the main camera at a fixed offset from the hero, closing part of the gap each physics step.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? player;
    public Transform? player1;
    public Transform? player2;
    /// <summary>Share of the remaining gap closed per physics step (not per second).</summary>
    public float smoothSpeed = 0.125f;
    public Vector3 offset;
    /// <summary>
    /// How far ahead of the target, across the ground and away from the camera, the whole framing
    /// slides: the camera stands at that point plus <see cref="offset"/> and looks at it, so its turn
    /// is the same as without it and the hero sits low in the frame under the path ahead. 0 frames the
    /// target itself.
    /// </summary>
    public float lookAhead;

    public override void OnPhysicsStep()
    {
        var target = player.Exists() ? player : player1.Exists() ? player1 : player2.Exists() ? player2 : null;
        if (target is null) return;
        var goal = target.position + LookAheadOf(offset, lookAhead);
        var desired = goal + offset;
        transform.position = Vector3.Lerp(transform.position, desired, Math.Clamp(smoothSpeed, 0f, 1f));
        transform.LookAt(goal, Vector3.UnitY);
    }

    /// <summary>The shift from the target to the point framed: <paramref name="distance"/> along the ground, away from the offset.</summary>
    public static Vector3 LookAheadOf(Vector3 offset, float distance)
    {
        var away = new Vector3(-offset.X, 0f, -offset.Z);
        float length = away.Length();
        // A camera straight above the target has no "ahead"; it keeps looking down at the target.
        return distance == 0f || length < 1e-4f ? Vector3.Zero : away * (distance / length);
    }
}
