using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// A smooth path through control points (local to this object), sampled into evenly spaced vertices.
/// Any distance is valid: beyond the end it continues from the start, and negative distances wrap back.
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Control points in the object's local space; handles are placed automatically.</summary>
    public Vector3[] points = [];
    public bool closed;
    /// <summary>Distance between the sampled vertices.</summary>
    public float spacing = 0.1f;

    public float length => throw new NotImplementedException();

    public Vector3 GetPointAtDistance(float distance) => throw new NotImplementedException();

    /// <summary>Faces along the path, with a stable up.</summary>
    public Quaternion GetRotationAtDistance(float distance) => throw new NotImplementedException();

    /// <summary>Resamples after <see cref="points"/> changed.</summary>
    public void Rebuild() => throw new NotImplementedException();
}
