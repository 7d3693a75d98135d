namespace Shadowline.Engine;

/// <summary>The keys that menus answer to; the host maps its keyboard onto them.</summary>
[Flags]
public enum UiKey
{
    None = 0,
    Left = 1 << 0,
    Right = 1 << 1,
    Up = 1 << 2,
    Down = 1 << 3,
    Enter = 1 << 4,
    Back = 1 << 5,
    Digit1 = 1 << 6,
    Digit2 = 1 << 7,
    Digit3 = 1 << 8,
    B = 1 << 9,
    D = 1 << 10,
    O = 1 << 11,
    R = 1 << 12,
    S = 1 << 13,
    V = 1 << 14,
    W = 1 << 15,
}

/// <summary>
/// Clicks the button on its object when its key is pressed, so menus work from the keyboard too.
/// A hidden or switched-off button ignores its key, exactly as it ignores the pointer.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public UiKey key;

    // Filled only on a frame with a key press; the game runs on one thread.
    private static readonly List<KeyShortcut> Others = new(32);

    public override void OnFrame()
    {
        if (key == UiKey.None || (world.Input.keysPressed & key) == 0) return;
        var button = Usable();
        if (button is null || !IsTopmost()) return;
        button.Click();
    }

    private Button? Usable()
    {
        var button = gameObject.GetComponent<Button>();
        return button is not null && button.enabled && button.interactable && !button.destroyed && UiLayout.IsVisible(button) ? button : null;
    }

    // One press clicks one button: the shortcut on the top-most canvas (a panel over a menu) wins.
    private bool IsTopmost()
    {
        int order = UiLayout.SortingOrder(gameObject);
        Others.Clear();
        world.FindComponents(Others);
        foreach (var o in Others)
        {
            if (o == this || !o.enabled || (o.key & key) == 0 || o.Usable() is null) continue;
            int other = UiLayout.SortingOrder(o.gameObject);
            if (other > order || (other == order && o.gameObject.id > gameObject.id)) return false;
        }
        return true;
    }
}
