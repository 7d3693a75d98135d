using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The death overlay's skip button target: moves on to the level that the level-complete overlay's
/// next button names, by way of the skip (the level after this one is stored and the skip reported).
/// Reading the scene name from that button at each press keeps the shared level screen free of
/// per-level wiring beyond the next button's argument that every level sets already.
/// </summary>
public sealed class DeathSkip : Component
{
    /// <summary>The level-complete overlay's next button, whose argument names the scene to go on to.</summary>
    public Button? next;
    /// <summary>The screen's scene buttons.</summary>
    public NextLevel? levels;

    public void skip()
    {
        if (!next.Exists() || string.IsNullOrEmpty(next.argument))
            throw new InvalidOperationException($"The skip button '{gameObject.name}' has no next button with a scene name to go on to.");
        if (!levels.Exists())
            throw new InvalidOperationException($"The skip button '{gameObject.name}' has no NextLevel to load with.");
        levels.LoadsceneSkip(next.argument);
    }
}
