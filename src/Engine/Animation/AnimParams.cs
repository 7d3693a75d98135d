namespace Shadowline.Engine;

/// <summary>The animator's bool parameters that the pose driver plays and the game sets.</summary>
public static class AnimParams
{
    public const string Walking = "isWalking";
    /// <summary>The hero's fall when caught.</summary>
    public const string Defeat = "isDefeat";
    public const string Shooting = "isShooting";
    /// <summary>A guard's fall when shot.</summary>
    public const string Dead = "isDead";
}
