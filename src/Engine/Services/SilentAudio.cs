namespace Shadowline.Engine;

/// <summary>No sound at all: headless runs, and machines without an audio device.</summary>
public sealed class SilentAudio : IAudio
{
    public AudioVolumes Volumes { get; set; } = AudioVolumes.Default;
    public void Play(string effect, float volume, float pitch, bool ducksMusic) { }
    public void StartLoop(string loop) { }
    public void StopLoop(string loop) { }
    public void Update(float realDeltaSeconds) { }
    public void Dispose() { }
}
