using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>
/// The game's sounds on the machine's audio device through Raylib: effects (content/sounds/effects,
/// WAV) are decoded whole at load and played from a few voices each, so a repeat can overlap the
/// last one; loops (content/sounds/loops, Ogg) are streamed and fed once per frame. Nothing is
/// allocated after loading: each play is a lookup and a few native calls.
/// </summary>
internal sealed class RaylibAudio : IAudio
{
    /// <summary>Copies of each effect that can sound at once; a fifth overlapping step cuts the oldest.</summary>
    public const int VoicesPerEffect = 4;

    private sealed class Effect(Sound[] voices)
    {
        public readonly Sound[] Voices = voices;
        public int Next;
    }

    private sealed class Loop(Music music)
    {
        public readonly Music Music = music;
        public bool Playing;
    }

    private readonly Dictionary<string, Effect> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Loop> _loops = new(StringComparer.Ordinal);
    private Loop[] _loopList = [];
    private readonly MusicDuck _duck = new();
    private AudioVolumes _volumes = AudioVolumes.Default;
    private bool _closed;

    /// <summary>How long loading every sound took, in milliseconds.</summary>
    public double LoadMilliseconds { get; private set; }
    public int EffectCount => _effects.Count;
    public int LoopCount => _loops.Count;

    private RaylibAudio() { }

    /// <summary>
    /// The audio device with every sound under <paramref name="soundsDir"/> loaded, or, when the
    /// machine has no device (or the audio library is missing), the silent service after one log
    /// line: the game then runs the same, without sound.
    /// </summary>
    public static IAudio Open(string soundsDir)
    {
        try
        {
            // Raylib reports a missing device itself at warning level; the one line is ours.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaQuiet.Run(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("No audio device: the game runs without sound.");
                return new SilentAudio();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"The audio library could not be loaded ({e.Message}): the game runs without sound.");
            return new SilentAudio();
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }

        var audio = new RaylibAudio();
        audio.LoadAll(soundsDir);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sounds loaded: {audio.EffectCount} effects and {audio.LoopCount} loops in {audio.LoadMilliseconds:0.0} ms."));
        return audio;
    }

    private void LoadAll(string soundsDir)
    {
        var clock = Stopwatch.StartNew();
        foreach (var file in Files(Path.Combine(soundsDir, "effects"), "*.wav"))
        {
            var sound = Raylib.LoadSound(file);
            if (!Raylib.IsSoundValid(sound)) { Log.Warn($"The sound {file} could not be read; it stays silent."); continue; }
            var voices = new Sound[VoicesPerEffect];
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _effects[Path.GetFileNameWithoutExtension(file)] = new Effect(voices);
        }
        foreach (var file in Files(Path.Combine(soundsDir, "loops"), "*.ogg"))
        {
            var music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(music)) { Log.Warn($"The loop {file} could not be read; it stays silent."); continue; }
            music.Looping = true;
            _loops[Path.GetFileNameWithoutExtension(file)] = new Loop(music);
        }
        _loopList = [.. _loops.Values];
        LoadMilliseconds = clock.Elapsed.TotalMilliseconds;
    }

    private static string[] Files(string dir, string pattern)
    {
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public AudioVolumes Volumes
    {
        get => _volumes;
        set
        {
            _volumes = value;
            ApplyMusicVolume();
        }
    }

    public void Play(string effect, float volume, float pitch, bool ducksMusic)
    {
        if (_closed || !_effects.TryGetValue(effect, out var e)) return;
        float gain = volume * _volumes.EffectsGain;
        if (ducksMusic)
        {
            _duck.Sting();
            ApplyMusicVolume();
        }
        if (gain <= 0f) return;
        // A free voice if there is one, else the one that started longest ago.
        var voices = e.Voices;
        int pick = e.Next;
        for (int i = 0; i < voices.Length; i++)
        {
            int v = (e.Next + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
        }
        e.Next = (pick + 1) % voices.Length;
        var s = voices[pick];
        Raylib.SetSoundVolume(s, Math.Clamp(gain, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
    }

    public void StartLoop(string loop)
    {
        if (_closed || !_loops.TryGetValue(loop, out var l) || l.Playing) return;
        l.Playing = true;
        Raylib.SetMusicVolume(l.Music, _volumes.MusicGain * _duck.Gain);
        Raylib.PlayMusicStream(l.Music);
    }

    public void StopLoop(string loop)
    {
        if (_closed || !_loops.TryGetValue(loop, out var l) || !l.Playing) return;
        l.Playing = false;
        Raylib.StopMusicStream(l.Music);
    }

    public void Update(float realDeltaSeconds)
    {
        if (_closed) return;
        float before = _duck.Gain;
        _duck.Advance(realDeltaSeconds);
        if (_duck.Gain != before) ApplyMusicVolume();
        for (int i = 0; i < _loopList.Length; i++)
            if (_loopList[i].Playing) Raylib.UpdateMusicStream(_loopList[i].Music);
    }

    private void ApplyMusicVolume()
    {
        if (_closed) return;
        float gain = _volumes.MusicGain * _duck.Gain;
        for (int i = 0; i < _loopList.Length; i++) Raylib.SetMusicVolume(_loopList[i].Music, gain);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var e in _effects.Values)
        {
            for (int i = 1; i < e.Voices.Length; i++) Raylib.UnloadSoundAlias(e.Voices[i]);
            Raylib.UnloadSound(e.Voices[0]);
        }
        foreach (var l in _loopList) Raylib.UnloadMusicStream(l.Music);
        _effects.Clear();
        _loops.Clear();
        _loopList = [];
        Raylib.CloseAudioDevice();
    }
}
