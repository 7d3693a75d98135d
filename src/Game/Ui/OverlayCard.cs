using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// An overlay shown on its own opaque card above whatever else shows. Put it on the overlay's root
/// (the object with the <see cref="Canvas"/>); <see cref="card"/> is the panel that holds its text
/// and buttons. When it opens it lifts its canvas above every other canvas on screen, so the newest
/// overlay is always the top one (drawn last, clicked first, reached by keyboard navigation), and
/// while the pointer is held it moves the card so that no button sits under the held spot: a press
/// that began on the game must not turn into a click on a button that appeared beneath it.
/// Code-built overlays get all of this from <see cref="OverlayCards"/>.
/// </summary>
public sealed class OverlayCard : Behaviour
{
    /// <summary>Canvases of ordinary screens stay below this; overlays stack from it upwards.</summary>
    public const int BaseOrder = 100;
    private const float PointerMargin = 24f;

    /// <summary>The opaque panel; null leaves the overlay where it is.</summary>
    public RectLayout? card;

    private Vector2 _home;
    private bool _homeKept;
    // Only a hold that began before the card opened is kept clear; a press on the card's own
    // buttons must not move them away from the finger.
    private bool _heldAtOpen;
    private static readonly List<Canvas> Canvases = new(16);
    private static readonly List<Button> Buttons = new(16);

    public override void OnEnable()
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own is not null)
        {
            // Above everything showing now; enabling is rare, so the search may walk every canvas.
            int top = BaseOrder - 1;
            Canvases.Clear();
            world.FindComponents(Canvases);
            foreach (var c in Canvases)
                if (c != own && c.isActiveAndEnabled && UiLayout.IsVisible(c) && c.sortingOrder > top) top = c.sortingOrder;
            own.sortingOrder = top + 1;
        }
        if (card is not null)
        {
            if (!_homeKept) { _home = card.anchoredPosition; _homeKept = true; }
            card.anchoredPosition = _home;
        }
        _heldAtOpen = world.Input.primaryHeld;
        KeepButtonsOffPointer();
    }

    public override void OnFrame()
    {
        if (!world.Input.primaryHeld) _heldAtOpen = false;
        KeepButtonsOffPointer();
    }

    /// <summary>Moves the card down (or up, if that is nearer or the only way that stays on screen)
    /// until no button of it contains the held pointer.</summary>
    private void KeepButtonsOffPointer()
    {
        if (card is null || !_heldAtOpen || !world.Input.primaryHeld) return;
        var p = world.Input.pointerPosition;
        Buttons.Clear();
        card.gameObject.GetComponentsInChildren(Buttons);
        for (int guard = 0; guard < 4; guard++)
        {
            Button? under = null;
            foreach (var b in Buttons)
                if (b.isActiveAndEnabled && UiLayout.ComputeReferenceRect(b.gameObject).Contains(p)) { under = b; break; }
            if (under is null) return;
            var r = UiLayout.ComputeReferenceRect(under.gameObject);
            var cardRect = UiLayout.ComputeReferenceRect(card);
            // Reference y grows down; anchoredPosition y grows up.
            float down = p.Y - r.y + PointerMargin;   // the button's top moves below the pointer
            float up = r.yMax - p.Y + PointerMargin;  // the button's bottom moves above it
            bool downFits = cardRect.yMax + down <= UiLayout.ReferenceHeight;
            bool upFits = cardRect.y - up >= 0;
            float shift = (downFits && (!upFits || down <= up)) ? -down : up;
            card.anchoredPosition += new Vector2(0, shift);
        }
    }
}

/// <summary>Builds overlays in code: a full-screen shade, an opaque card, a title, labels and buttons.</summary>
public static class OverlayCards
{
    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.78f);
    public static readonly Color CardColor = new(24f / 255, 33f / 255, 46f / 255);
    public static readonly Color CardEdge = new(255f / 255, 210f / 255, 63f / 255);
    public static readonly Color ButtonColor = new(46f / 255, 94f / 255, 140f / 255);
    public static readonly Color TitleColor = new(255f / 255, 210f / 255, 63f / 255);

    /// <summary>A hidden overlay named <paramref name="name"/> under <paramref name="parent"/>, with a
    /// card of the given size (reference pixels) and a title along its top.</summary>
    public static OverlayCard Create(World world, Transform? parent, string name, Vector2 size, string? title)
    {
        var root = world.CreateObject(name, parent);
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = OverlayCard.BaseOrder;
        var shade = world.CreateObject("Shade", root.transform);
        Stretch(shade);
        shade.AddComponent<Image>().color = Shade; // blocks clicks to what lies beneath

        // A thin bright edge under the card, so it reads as a card on any level colour.
        var edge = world.CreateObject("Card edge", root.transform);
        var edgeLayout = edge.AddComponent<RectLayout>();
        edgeLayout.sizeDelta = size + new Vector2(8, 8);
        edge.AddComponent<Image>().color = CardEdge;

        var card = world.CreateObject("Card", edge.transform);
        var layout = card.AddComponent<RectLayout>();
        layout.anchorMin = Vector2.Zero;
        layout.anchorMax = Vector2.One;
        layout.sizeDelta = new Vector2(-8, -8);
        card.AddComponent<Image>().color = CardColor;

        var overlay = root.AddComponent<OverlayCard>();
        overlay.card = edgeLayout;
        if (title is not null) Label(card.transform, "Title", title, new Vector2(0, size.Y / 2 - 90), new Vector2(size.X - 60, 120), 84, TitleColor);
        return overlay;
    }

    /// <summary>The card's inside, where content goes (centre origin, +y up).</summary>
    public static Transform Inside(OverlayCard overlay) => overlay.card!.transform.GetChild(0);

    public static TextLabel Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = parent.gameObject.world.CreateObject(name, parent);
        var l = o.AddComponent<RectLayout>();
        l.anchoredPosition = at;
        l.sizeDelta = size;
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        label.alignment = align;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 at, Vector2 size, Action onClick, Color? color = null, float fontSize = 60)
    {
        var o = parent.gameObject.world.CreateObject(name, parent);
        var l = o.AddComponent<RectLayout>();
        l.anchoredPosition = at;
        l.sizeDelta = size;
        o.AddComponent<Image>().color = color ?? ButtonColor;
        var b = o.AddComponent<Button>();
        b.onClick = onClick;
        var textObject = parent.gameObject.world.CreateObject("Label", o.transform);
        Stretch(textObject);
        var label = textObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        return b;
    }

    /// <summary>The label a <see cref="Button"/> built here shows.</summary>
    public static TextLabel LabelOf(Button b) => b.transform.GetChild(0).gameObject.GetComponent<TextLabel>()!;

    private static void Stretch(GameObject o)
    {
        var l = o.AddComponent<RectLayout>();
        l.anchorMin = Vector2.Zero;
        l.anchorMax = Vector2.One;
        l.sizeDelta = Vector2.Zero;
    }
}
