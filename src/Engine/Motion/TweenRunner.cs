namespace Shadowline.Engine;

/// <summary>Advances the running tweens of one world once per frame on scaled time.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) { _world = world; }

    internal void Step(float deltaTime) { }

    internal void Clear() { }
}
