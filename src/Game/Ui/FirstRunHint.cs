using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The first launch's one line of help: in a level, before the player's first hold, a card says what
/// to do. The first hold in a level ends it for good (remembered in the save file). It never takes
/// clicks, so the hold it asks for goes straight to the game.
/// </summary>
public sealed class FirstRunHint : Component
{
    public const string Text = "Hold to walk. Let go to stand still.";
    // Below the overlays (they start at OverlayCard.BaseOrder), above the level's own screen.
    private const int Order = 40;

    private GameSettings _settings = null!;
    private GameObject? _hint;
    private bool _done;
    private static FirstRunHint? _live;

    public bool IsShowing => _hint is not null && _hint.activeSelf;

    public override void OnCreate()
    {
        if (_live.Exists()) { _done = true; return; }
        _live = this;
        _settings = new GameSettings(world.Preferences);
        _done = _settings.hinted;
        if (_done) return;
        _hint = world.CreateObject("First run hint", transform);
        _hint.SetActive(false);
        _hint.AddComponent<Canvas>().sortingOrder = Order;
        var box = world.CreateObject("Hint box", _hint.transform);
        var l = box.AddComponent<RectLayout>();
        l.anchorMin = l.anchorMax = new Vector2(0.5f, 0.55f); // just above the hero: clear of the menu's offers below and the tutorial's panel above
        l.sizeDelta = new Vector2(900, 220);
        var image = box.AddComponent<Image>();
        image.color = new Color(0.04f, 0.06f, 0.09f, 0.92f);
        image.raycastTarget = false;
        OverlayCards.Label(box.transform, "Hint text", Text, Vector2.Zero, new Vector2(840, 200), 64, OverlayCards.TitleColor);
    }

    public override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    public override void OnFrame()
    {
        if (_done || _hint is null) return;
        bool inLevel = world.FindComponent<Movementtest>() is not null;
        if (inLevel && world.Input.primaryHeld && world.Time.timeScale > 0f)
        {
            _done = true;
            _settings.hinted = true;
            _hint.SetActive(false);
            return;
        }
        if (_hint.activeSelf != inLevel) _hint.SetActive(inLevel);
    }
}
