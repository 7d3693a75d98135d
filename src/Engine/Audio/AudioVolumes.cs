namespace Shadowline.Engine;

/// <summary>The player's volumes, each 0–1, and the mute switch over all of them.</summary>
public readonly record struct AudioVolumes(float Master, float Music, float Effects, bool Muted)
{
    public static readonly AudioVolumes Default = new(1f, 0.7f, 1f, false);

    /// <summary>What an effect's own volume is multiplied by.</summary>
    public float EffectsGain => Muted ? 0f : Master * Effects;

    /// <summary>What a loop's volume is multiplied by.</summary>
    public float MusicGain => Muted ? 0f : Master * Music;
}
