using System.Numerics;

namespace Shadowline.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic }

public enum Axis { X, Y, Z }

/// <summary>A running tween; a plain value, safe to keep after the tween has ended.</summary>
public readonly struct TweenHandle
{
    internal readonly TweenRunner? Runner;
    internal readonly int Slot;
    internal readonly int Generation;

    internal TweenHandle(TweenRunner runner, int slot, int generation) { Runner = runner; Slot = slot; Generation = generation; }

    public bool IsRunning => Runner is not null && Runner.IsRunning(this);

    /// <summary>Changes the easing of a running tween.</summary>
    public TweenHandle SetEase(Ease ease) { Runner?.SetEase(this, ease); return this; }
}

/// <summary>Advances the running tweens of one world once per frame on scaled time.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) { _world = world; }

    public int RunningCount => 0;

    internal bool IsRunning(TweenHandle h) => false;
    internal void SetEase(TweenHandle h, Ease ease) { }

    public TweenHandle Move(Transform target, Vector3 worldPosition, float duration) => throw new NotImplementedException();
    public TweenHandle MoveAxis(Transform target, Axis axis, float worldValue, float duration) => throw new NotImplementedException();
    public TweenHandle Rotate(Transform target, Vector3 worldEuler, float duration) => throw new NotImplementedException();
    public TweenHandle LookAt(Transform target, Vector3 point, float duration, Vector3 up, bool aroundYOnly) => throw new NotImplementedException();

    internal void Step(float deltaTime) { }

    internal void Clear() { }
}

/// <summary>Tweens of a transform, run by the current world.</summary>
public static class TweenExtensions
{
    public static TweenHandle TweenMove(this Transform t, Vector3 worldPosition, float duration) => t.world.Tweens.Move(t, worldPosition, duration);
    public static TweenHandle TweenMoveX(this Transform t, float x, float duration) => t.world.Tweens.MoveAxis(t, Axis.X, x, duration);
    public static TweenHandle TweenMoveY(this Transform t, float y, float duration) => t.world.Tweens.MoveAxis(t, Axis.Y, y, duration);
    public static TweenHandle TweenMoveZ(this Transform t, float z, float duration) => t.world.Tweens.MoveAxis(t, Axis.Z, z, duration);
    public static TweenHandle TweenRotate(this Transform t, Vector3 worldEuler, float duration) => t.world.Tweens.Rotate(t, worldEuler, duration);
    /// <summary>Turns to face <paramref name="point"/>; with <paramref name="aroundYOnly"/> only the yaw changes. A zero up means world up.</summary>
    public static TweenHandle TweenLookAt(this Transform t, Vector3 point, float duration, Vector3 up = default, bool aroundYOnly = false) =>
        t.world.Tweens.LookAt(t, point, duration, up, aroundYOnly);
}
