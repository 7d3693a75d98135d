using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>A patrolling guard: walks its own looping path at a constant speed unless frozen.</summary>
public sealed class GuardMovement : Component
{
    public BezierPath? walkPath;
    public float moveSpeed = 10f;
    private float distanceTravelled;
    /// <summary>False freezes the guard where it stands; read at the next physics step.</summary>
    public bool isMovableGuard;

    /// <summary>The first guard created in the scene.</summary>
    public static GuardMovement? Guardmovement;

    internal float DistanceTravelled => distanceTravelled;

    // The guard's model walks while the patrol moves and stands while it is frozen.
    private Animator? _model;

    public override void OnCreate()
    {
        if (!Guardmovement.Exists()) Guardmovement = this;
    }

    public override void OnStart()
    {
        isMovableGuard = true;
        _model = gameObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    public override void OnPhysicsStep()
    {
        _model?.SetBool(AnimParams.Walking, isMovableGuard);
        if (!isMovableGuard) return;
        distanceTravelled += moveSpeed * world.Time.deltaTime;
        if (!walkPath.Exists()) return;
        transform.position = walkPath.GetPointAtDistance(distanceTravelled);
        transform.rotation = walkPath.GetRotationAtDistance(distanceTravelled);
    }
}
