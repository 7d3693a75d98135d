using System.Numerics;

namespace Shadowline.Engine;

// Physics steps run at 50 Hz and frames at whatever the display gives, so drawing what a step left
// would hold some positions two frames. A transform keeps the local placement it had before the
// latest step first changed it, and the renderer composes, up the parents, placements between
// those and the current ones by the accumulator's remainder. Keeping local values makes the
// capture a copy (no matrix, no walk of the children); the simulation never reads them.
public sealed partial class Transform
{
    /// <summary>A move longer than this within one step is a teleport (a load, a revive roll-back, a path wrap) and is drawn at once.</summary>
    public const float TeleportDistance = 1.5f;

    private int _drawStep = -1;
    private bool _snapped;
    private Vector3 _fromPosition, _fromScale;
    private Quaternion _fromRotation;

    // Called before a change: the first one in a step records where this transform stood before it.
    private void CaptureStepStart()
    {
        var time = gameObject.world.Time;
        if (!time.inPhysicsStep || _drawStep == time.stepIndex) return;
        _fromPosition = _localPosition;
        _fromRotation = _localRotation;
        _fromScale = _localScale;
        _drawStep = time.stepIndex;
        _snapped = false;
    }

    /// <summary>Draws this subtree at its current placement until the next step moves it: for places that teleport.</summary>
    public void Snap()
    {
        _drawStep = gameObject.world.Time.stepIndex;
        _snapped = true;
    }

    /// <summary>The world matrix to draw this frame: between the placements before and after the latest step.</summary>
    public Matrix4x4 drawnMatrix => Drawn(out _);

    /// <summary>The world matrix to draw and its rotation (what a camera needs).</summary>
    public Matrix4x4 Drawn(out Quaternion drawnRotation)
    {
        var time = gameObject.world.Time;
        int step = time.stepIndex;
        for (var t = this; t is not null; t = t._parent)
        {
            if (t._drawStep == step && !t._snapped) return Compose(step, time.stepFraction, out drawnRotation);
        }
        Refresh();
        drawnRotation = _worldRotation;
        return _localToWorld;
    }

    private Matrix4x4 Compose(int step, float fraction, out Quaternion drawnRotation)
    {
        var p = _localPosition;
        var q = _localRotation;
        var s = _localScale;
        if (_drawStep == step && !_snapped && fraction < 1f
            && Vector3.DistanceSquared(_fromPosition, p) <= TeleportDistance * TeleportDistance)
        {
            p = Vector3.Lerp(_fromPosition, p, fraction);
            q = Quaternion.Slerp(_fromRotation, q, fraction);
            s = Vector3.Lerp(_fromScale, s, fraction);
        }
        var local = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        if (_parent is null) { drawnRotation = q; return local; }
        var parentMatrix = _parent.Drawn(out var parentRotation);
        drawnRotation = Quaternion.Normalize(parentRotation * q);
        return local * parentMatrix;
    }
}
