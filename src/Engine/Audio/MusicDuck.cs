namespace Shadowline.Engine;

/// <summary>
/// How far the loops are turned down under a sting: at once to <see cref="DuckedGain"/>, held for
/// <see cref="HoldSeconds"/>, then back up over <see cref="ReleaseSeconds"/>. A sting during the
/// hold or the release starts the hold again. Runs on real time, so a paused game recovers too.
/// </summary>
public sealed class MusicDuck
{
    public const float DuckedGain = 0.3f;
    public const float HoldSeconds = 1.2f;
    public const float ReleaseSeconds = 0.6f;

    private float _sinceSting = float.PositiveInfinity;

    /// <summary>1 when nothing ducks the music, down to <see cref="DuckedGain"/> under a sting.</summary>
    public float Gain { get; private set; } = 1f;

    public void Sting()
    {
        _sinceSting = 0f;
        Gain = DuckedGain;
    }

    public void Advance(float realDeltaSeconds)
    {
        if (float.IsPositiveInfinity(_sinceSting)) return;
        _sinceSting += MathF.Max(realDeltaSeconds, 0f);
        float release = (_sinceSting - HoldSeconds) / ReleaseSeconds;
        if (release >= 1f)
        {
            Gain = 1f;
            _sinceSting = float.PositiveInfinity;
        }
        else Gain = release <= 0f ? DuckedGain : DuckedGain + (1f - DuckedGain) * release;
    }
}
