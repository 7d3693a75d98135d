using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The hero's steps: one per stride of path walked, so they follow the walk and quicken as the speed
/// grows, and none while standing. The stride is what the walk animation covers per footfall at the
/// base speed (its two steps per cycle), so at that speed sound and legs keep time.
/// </summary>
internal sealed class Footsteps
{
    /// <summary>The speed a fresh store walks at; the stride is measured at it.</summary>
    public const float BaseSpeed = 2.7f;
    private const float DefaultStepsPerSecond = 1.6f;
    // The first footfall comes a quarter stride after setting off, not at the instant of pressing.
    private const float FirstStepFraction = 0.75f;

    private string _effect = Sfx.FootstepConcrete;
    private float _walked;

    public float Stride { get; private set; } = BaseSpeed / (2f * DefaultStepsPerSecond);

    public void Begin(World world, IReadOnlyList<GameObject?> models)
    {
        _effect = Sfx.Footstep(LevelAudio.SurfaceOf(world));
        float cycles = DefaultStepsPerSecond;
        for (int i = 0; i < models.Count; i++)
        {
            var pose = models[i]?.GetComponent<PoseDriver>();
            if (pose is not null && pose.stepsPerSecond > 0f) { cycles = pose.stepsPerSecond; break; }
        }
        Stride = BaseSpeed / (2f * cycles);
        Stood();
    }

    /// <summary>The hero moved <paramref name="distance"/> along its path this step.</summary>
    public void Walked(World world, float distance)
    {
        if (!(distance > 0f)) return;
        _walked += distance;
        if (_walked < Stride) return;
        _walked %= Stride;
        GameAudio.Play(world, _effect);
    }

    public void Stood() => _walked = Stride * FirstStepFraction;
}
