using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>What the shooting guards and the bosses share when they are hit.</summary>
internal static class Opponent
{
    /// <summary>While a boss is shot it loses health every frame; a hit sounds once per shot of the hero's gun.</summary>
    public const float HitSoundSeconds = 0.3f;

    /// <summary>The hit's one burst: the shot, the device vibrates unless vibration is muted, then blood and smoke.</summary>
    public static void Burst(World world, ref bool played, ParticleEffect? bloodfx, ParticleEffect? smokefx)
    {
        GameAudio.Play(world, Sfx.Shot);
        if (Loader.Require().vibration == 0) world.Device.Vibrate();
        played = true;
        if (bloodfx.Exists()) bloodfx.Emit(ShootScript.BloodParticles);
        if (smokefx.Exists()) smokefx.Emit(ShootScript.SmokeParticles);
    }
}
