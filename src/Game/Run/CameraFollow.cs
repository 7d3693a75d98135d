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

    public override void OnPhysicsStep()
    {
        var target = player.Exists() ? player : player1.Exists() ? player1 : player2.Exists() ? player2 : null;
        if (target is null) return;
        var goal = target.position;
        var desired = goal + offset;
        transform.position = Vector3.Lerp(transform.position, desired, Math.Clamp(smoothSpeed, 0f, 1f));
        transform.LookAt(goal, Vector3.UnitY);
    }
}
