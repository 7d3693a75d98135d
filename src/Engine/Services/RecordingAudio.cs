namespace Shadowline.Engine;

/// <summary>One effect as the game asked for it.</summary>
public readonly record struct PlayedSound(string Name, float Volume, float Pitch, bool DucksMusic);

/// <summary>Plays nothing and remembers what it was asked to play, in order: tests read it.</summary>
public sealed class RecordingAudio : IAudio
{
    private readonly HashSet<string> _loops = new(StringComparer.Ordinal);

    public List<PlayedSound> Played { get; } = new(256);
    /// <summary>"start:name" and "stop:name", in order.</summary>
    public List<string> LoopEvents { get; } = new();
    public IReadOnlyCollection<string> PlayingLoops => _loops;
    public AudioVolumes Volumes { get; set; } = AudioVolumes.Default;

    public void Play(string effect, float volume, float pitch, bool ducksMusic) => Played.Add(new(effect, volume, pitch, ducksMusic));

    public void StartLoop(string loop)
    {
        if (_loops.Add(loop)) LoopEvents.Add("start:" + loop);
    }

    public void StopLoop(string loop)
    {
        if (_loops.Remove(loop)) LoopEvents.Add("stop:" + loop);
    }

    /// <summary>How many times <paramref name="effect"/> was played.</summary>
    public int Count(string effect)
    {
        int n = 0;
        foreach (var p in Played) if (p.Name == effect) n++;
        return n;
    }

    public void Update(float realDeltaSeconds) { }
    public void Dispose() { }
}
