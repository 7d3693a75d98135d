namespace Shadowline.Engine;

/// <summary>Colliders, trigger tracking and queries of one world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Runs after every component physics step: finds overlaps and sends enter / stay / exit.</summary>
    internal void RunTriggerPass() { }
}
