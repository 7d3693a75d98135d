namespace Shadowline.Engine;

/// <summary>Which of the player's volumes a slider sets.</summary>
public enum AudioChannel { Master, Music, Effects }

/// <summary>
/// The player's volumes and mute in the save file: <see cref="Get"/> / <see cref="Set"/> and
/// <see cref="SetMuted"/> store a change and hand it to the world's audio at once. Whoever else writes
/// the keys (the settings panel writes them straight) is heard from the next frame, since the game
/// re-reads them each frame. The keys carry the game's own prefix so they never meet the progress
/// keys ("Mute" there is vibration).
/// </summary>
public static class AudioSettings
{
    public const string MasterKey = "shadowline.audio.master";
    public const string MusicKey = "shadowline.audio.music";
    public const string EffectsKey = "shadowline.audio.effects";
    /// <summary>1 mutes every sound, 0 (or absent) plays them.</summary>
    public const string MutedKey = "shadowline.audio.muted";

    /// <summary>The stored volumes; a missing one takes its default, one out of 0–1 is clamped and a
    /// damaged one (not a finite number) takes its default, as the settings panel reads them.</summary>
    public static AudioVolumes Load(IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var d = AudioVolumes.Default;
        return new AudioVolumes(
            Read(prefs, MasterKey, d.Master),
            Read(prefs, MusicKey, d.Music),
            Read(prefs, EffectsKey, d.Effects),
            prefs.GetInt(MutedKey, 0) == 1);
    }

    public static void Store(IPreferences prefs, AudioVolumes volumes)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetFloat(MasterKey, Clamp(volumes.Master, AudioVolumes.Default.Master));
        prefs.SetFloat(MusicKey, Clamp(volumes.Music, AudioVolumes.Default.Music));
        prefs.SetFloat(EffectsKey, Clamp(volumes.Effects, AudioVolumes.Default.Effects));
        prefs.SetInt(MutedKey, volumes.Muted ? 1 : 0);
    }

    /// <summary>Hands the stored volumes to the world's audio (done when the services are installed).</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Require<IAudio>(nameof(AudioSettings)).Volumes = Load(world.Preferences);
    }

    /// <summary>A slider's value: the stored volume of <paramref name="channel"/>, 0–1.</summary>
    public static float Get(World world, AudioChannel channel)
    {
        ArgumentNullException.ThrowIfNull(world);
        var v = Load(world.Preferences);
        return channel switch { AudioChannel.Master => v.Master, AudioChannel.Music => v.Music, _ => v.Effects };
    }

    /// <summary>Stores a slider's value (clamped to 0–1) and applies it.</summary>
    public static void Set(World world, AudioChannel channel, float value)
    {
        ArgumentNullException.ThrowIfNull(world);
        var v = Load(world.Preferences);
        v = channel switch
        {
            AudioChannel.Master => v with { Master = value },
            AudioChannel.Music => v with { Music = value },
            _ => v with { Effects = value },
        };
        Change(world, v);
    }

    public static bool IsMuted(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Load(world.Preferences).Muted;
    }

    public static void SetMuted(World world, bool muted)
    {
        ArgumentNullException.ThrowIfNull(world);
        Change(world, Load(world.Preferences) with { Muted = muted });
    }

    private static void Change(World world, AudioVolumes v)
    {
        Store(world.Preferences, v);
        Apply(world);
    }

    private static float Read(IPreferences prefs, string key, float fallback) => Clamp(prefs.GetFloat(key, fallback), fallback);

    private static float Clamp(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
}
