namespace Shadowline.Game;

/// <summary>Every coin the game hands out goes through here, so a full purse stops at the top of the
/// int range instead of wrapping round to a large debt.</summary>
public static class Coins
{
    public static int Add(int balance, int amount) =>
        (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
