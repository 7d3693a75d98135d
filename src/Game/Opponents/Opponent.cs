using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>What the shooting guards and the bosses share when they are hit.</summary>
internal static class Opponent
{
    /// <summary>The hit's one burst: the device vibrates unless vibration is muted, then blood and smoke.</summary>
    public static void Burst(World world, ref bool played, ParticleEffect? bloodfx, ParticleEffect? smokefx)
    {
        if (Loader.Require().vibration == 0) world.Device.Vibrate();
        played = true;
        if (bloodfx.Exists()) bloodfx.Emit(ShootScript.BloodParticles);
        if (smokefx.Exists()) smokefx.Emit(ShootScript.SmokeParticles);
    }
}
