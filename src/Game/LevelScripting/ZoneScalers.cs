using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// A volume that resizes the hazards patrolling through it (objects tagged "Circle"): one fixed local
/// scale while inside, another on leaving. The scale is set outright, never blended, so a hazard
/// always comes out of a zone the same size whatever it was before. The members below differ only in
/// their two scales and in whether staying inside sets the inside scale again each physics step.
/// </summary>
public abstract class ZoneScaler : Component
{
    public Vector3 InsideScale { get; }
    public Vector3 OutsideScale { get; }
    public bool HandlesStay { get; }

    private protected ZoneScaler(Vector3 inside, Vector3 outside, bool handlesStay)
    {
        InsideScale = inside;
        OutsideScale = outside;
        HandlesStay = handlesStay;
    }

    public sealed override void OnTriggerEnter(Collider other) => Apply(other, InsideScale);

    public sealed override void OnTriggerStay(Collider other)
    {
        if (HandlesStay) Apply(other, InsideScale);
    }

    public sealed override void OnTriggerExit(Collider other) => Apply(other, OutsideScale);

    private static void Apply(Collider other, Vector3 scale)
    {
        var o = other.gameObject;
        if (o.CompareTag(Tags.Circle)) o.transform.localScale = scale;
    }
}

// Thin bars 5.5 long, mirrored along x (the scaler keeps them mirrored).
public sealed class Scale() : ZoneScaler(new(-1.89f, 0.08f, 0.16f), new(-5.5f, 0.08f, 0.16f), handlesStay: true);
// Beams that run lengthwise: only z changes.
public sealed class Scale13() : ZoneScaler(new(1f, 1f, 4.352981f), new(1f, 1f, 6f), handlesStay: true);
// Sets its inside scale on entry only: a change made while inside stays until the hazard leaves.
public sealed class Scale21() : ZoneScaler(new(1f, 1f, 3.4095814f), new(1f, 1f, 5.938175f), handlesStay: false);
public sealed class Scale22() : ZoneScaler(new(-1.7f, 0.08f, 0.16f), new(-3.5f, 0.08f, 0.16f), handlesStay: true);
public sealed class Scale25() : ZoneScaler(new(-2f, 0.07f, 0.15f), new(-4.02f, 0.07f, 0.15f), handlesStay: true);
public sealed class Scalesecond22() : ZoneScaler(new(-2.9723055f, 0.08f, 0.16f), new(-4.6f, 0.08f, 0.16f), handlesStay: true);
public sealed class Scalesecond25() : ZoneScaler(new(-2f, 0.07f, 0.15f), new(-3.3f, 0.07f, 0.15f), handlesStay: true);
