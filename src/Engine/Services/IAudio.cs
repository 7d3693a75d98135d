namespace Shadowline.Engine;

/// <summary>
/// The sound device: one-shot effects, named loops and the volumes. Effect and loop names are the
/// sound files' names without extension; a name the device has no sound for plays nothing. Every
/// call comes from the main thread, and playing allocates nothing once the sounds are loaded.
/// </summary>
public interface IAudio : IDisposable
{
    /// <summary>Plays an effect once. <paramref name="volume"/> (0–1) is scaled by the effects and
    /// master volumes; <paramref name="pitch"/> 1 plays it as recorded. A sting
    /// (<paramref name="ducksMusic"/>) lowers the loops for a moment so it stands out.</summary>
    void Play(string effect, float volume, float pitch, bool ducksMusic);

    /// <summary>Starts a loop from its beginning, on the music volume; a loop already playing goes on.</summary>
    void StartLoop(string loop);

    /// <summary>Stops a loop; one that is not playing is left alone.</summary>
    void StopLoop(string loop);

    /// <summary>The volumes in force; setting them takes effect at once, on playing loops too.</summary>
    AudioVolumes Volumes { get; set; }

    /// <summary>Once per frame with the real (unscaled) delta: feeds the loops and eases the music back after a sting.</summary>
    void Update(float realDeltaSeconds);
}
