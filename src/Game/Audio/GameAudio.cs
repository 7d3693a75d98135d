using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The game's way to make a sound: <c>GameAudio.Play(world, Sfx.Alert)</c>. Each effect has its own
/// loudness and spread; the spread is drawn from the world's seeded source, so repeats differ from
/// each other while a replayed run sounds the same.
/// </summary>
public static class GameAudio
{
    /// <summary>Base volume, ± pitch and ± volume spread, and whether it ducks the music.</summary>
    private readonly record struct Tuning(float Volume, float PitchSpread, float VolumeSpread, bool Sting);

    private static readonly Tuning Plain = new(0.8f, 0.03f, 0.05f, false);

    private static readonly Dictionary<string, Tuning> Tunings = new(StringComparer.Ordinal)
    {
        [Sfx.FootstepConcrete] = new(0.55f, 0.08f, 0.15f, false),
        [Sfx.FootstepGrass] = new(0.4f, 0.08f, 0.15f, false),
        [Sfx.Alert] = new(0.9f, 0.02f, 0.05f, true),
        [Sfx.Catch] = new(1f, 0.04f, 0.05f, true),
        [Sfx.Shot] = new(0.85f, 0.06f, 0.1f, false),
        [Sfx.BossHit] = new(0.75f, 0.1f, 0.1f, false),
        [Sfx.BossDeath] = new(1f, 0.02f, 0f, true),
        [Sfx.Door] = new(0.7f, 0.05f, 0.1f, false),
        [Sfx.LevelComplete] = new(0.9f, 0f, 0f, true),
        [Sfx.Coin] = new(0.5f, 0.05f, 0.1f, false),
        [Sfx.Click] = new(0.6f, 0.04f, 0.05f, false),
        [Sfx.AdTick] = new(0.5f, 0f, 0f, false),
        [Sfx.DailyClaim] = new(0.9f, 0f, 0f, true),
        [Sfx.Rumble] = new(0.8f, 0.05f, 0.1f, false),
    };

    /// <summary>Puts <paramref name="audio"/> into the world with the player's stored volumes, and hangs
    /// the sounds on what the engine reports: each click, each vibration (a low rumble under the
    /// camera shake, when the shake is on) and the end of each frame (the volumes as stored now, the
    /// loops fed and the ducking eased on real time).</summary>
    internal static void Install(World world, IAudio audio)
    {
        Use(world, audio);
        world.Ui.Clicked += _ => Play(world, Sfx.Click);
        world.Device.Vibrated += () => { if (world.Preferences.GetInt(GameSettings.KeyShake, 1) != 0) Play(world, Sfx.Rumble); };
        world.FrameEnded += () => EndFrame(world);
    }

    /// <summary>Puts <paramref name="audio"/> in the world's audio slot with the stored volumes (the
    /// desktop swaps the real device in once its window is up, before the first scene loads). The
    /// world owns it from then on; the one it replaces is closed.</summary>
    public static void Use(World world, IAudio audio)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(audio);
        var old = world.Services.Get<IAudio>();
        world.Services.Set(audio);
        AudioSettings.Apply(world);
        if (old is not null && !ReferenceEquals(old, audio)) old.Dispose();
    }

    // Four reads of the store's cache a frame: the settings panel's changes are heard in the next frame.
    private static void EndFrame(World world)
    {
        var audio = world.Services.Get<IAudio>();
        if (audio is null) return;
        var stored = AudioSettings.Load(world.Preferences);
        if (stored != audio.Volumes) audio.Volumes = stored;
        audio.Update(world.Time.unscaledDeltaTime);
    }

    /// <summary>For something that happens every frame (a boss losing health while shot): plays
    /// <paramref name="effect"/> at most once per <paramref name="intervalSeconds"/> of game time, the
    /// caller keeping <paramref name="nextAt"/> (start it at 0).</summary>
    public static void PlayEvery(World world, string effect, float intervalSeconds, ref float nextAt)
    {
        ArgumentNullException.ThrowIfNull(world);
        float now = world.Time.time;
        if (now < nextAt) return;
        nextAt = now + intervalSeconds;
        Play(world, effect);
    }

    public static void Play(World world, string effect)
    {
        ArgumentNullException.ThrowIfNull(world);
        var audio = world.Services.Require<IAudio>(nameof(GameAudio));
        var s = Tunings.TryGetValue(effect, out var found) ? found : Plain;
        var random = world.Random;
        float pitch = 1f + s.PitchSpread * (2f * random.NextSingle() - 1f);
        float volume = Math.Clamp(s.Volume * (1f + s.VolumeSpread * (2f * random.NextSingle() - 1f)), 0f, 1f);
        audio.Play(effect, volume, pitch, s.Sting);
    }
}
