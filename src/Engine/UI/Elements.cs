using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Root of a UI tree: while disabled, nothing under its object is drawn or clicked.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders draw above lower ones and are hit-tested first.</summary>
    public int sortingOrder;
}

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in the 1080×1920 reference resolution.
/// Anchors are fractions of the parent (0,0 bottom-left, 1,1 top-right); with equal anchors the
/// element has <see cref="sizeDelta"/> as its size, otherwise it stretches and sizeDelta is added.
/// </summary>
public sealed class RectLayout : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference pixels, +y up.</summary>
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A flat coloured rectangle, optionally textured.</summary>
public sealed class Image : Behaviour
{
    public Color color = Color.White;
    public string? texture;
    /// <summary>Whether the image stops clicks from reaching what lies beneath.</summary>
    public bool raycastTarget = true;

    public override void OnEnable() => world.Ui.Register(this);
    public override void OnDisable() => world.Ui.Unregister(this);
}

/// <summary>A texture shown as is (a character portrait, a banner).</summary>
public sealed class RawImage : Behaviour
{
    public Color color = Color.White;
    public string? texture;
    public bool raycastTarget = true;

    public override void OnEnable() => world.Ui.Register(this);
    public override void OnDisable() => world.Ui.Unregister(this);
}

public sealed class TextLabel : Behaviour
{
    public string text = "";
    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 48f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
}

/// <summary>A bar filled to <see cref="value"/> (0–1): health bars and progress.</summary>
public sealed class Slider : Behaviour
{
    private float _value = 1f;
    public Color fillColor = new(0.85f, 0.15f, 0.15f);
    public Color backgroundColor = new(0.1f, 0.1f, 0.1f, 0.6f);

    public float value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// A clickable element: a click calls a bound operation of a component in the scene, with an
/// optional string argument. Scenes bind <see cref="target"/> and <see cref="operation"/>; code may
/// set <see cref="onClick"/> instead.
/// </summary>
public sealed class Button : Behaviour
{
    public bool interactable = true;
    /// <summary>The component whose operation a click calls.</summary>
    public Component? target;
    /// <summary>Name of a public operation of <see cref="target"/> taking nothing or one string.</summary>
    public string operation = "";
    /// <summary>Passed to an operation that takes a string.</summary>
    public string? argument;
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    /// <summary>The way back of its overlay: Esc or a pad's B clicks it (see <see cref="UiRouter.Back"/>).</summary>
    public bool isCancel;

    /// <summary>A code-built binding, called before the scene binding.</summary>
    public Action? onClick;

    public bool hovered { get; internal set; }
    public bool pressed { get; internal set; }
    public int clickCount { get; internal set; }

    // The resolved scene binding, kept until target or operation change.
    private Action? _bound;
    private Component? _boundTarget;
    private string? _boundOperation;

    public override void OnEnable() => world.Ui.Register(this);
    public override void OnDisable() => world.Ui.Unregister(this);

    /// <summary>The colour for the current feedback state.</summary>
    public Color currentColor => !interactable ? normalColor.WithAlpha(normalColor.a * 0.5f) : pressed ? pressedColor : hovered ? hoverColor : normalColor;

    /// <summary>
    /// Checks the scene binding: null when it is fine (or there is none), else what is wrong.
    /// An operation must be a public instance method of the target taking nothing or one string.
    /// </summary>
    public string? Validate()
    {
        if (string.IsNullOrEmpty(operation)) return null;
        if (target is null) return $"button {this} names operation '{operation}' but has no target";
        return ButtonBinding.Find(target.GetType(), operation, argument, out _);
    }

    /// <summary>Runs the click: the code binding, then the scene binding. Counts it.</summary>
    public void Click()
    {
        clickCount++;
        var w = gameObject.world;
        if (!w.CatchComponentErrors) { Invoke(); return; }
        try { Invoke(); }
        catch (Exception e) { w.ReportError(this, e); }
    }

    private void Invoke()
    {
        onClick?.Invoke();
        // A destroyed target counts as unset, like every other reference.
        if (string.IsNullOrEmpty(operation) || !target.Exists()) return;
        if (_bound is null || _boundTarget != target || _boundOperation != operation)
        {
            var error = ButtonBinding.Find(target.GetType(), operation, argument, out var method);
            if (error is not null) throw new InvalidOperationException(error);
            _bound = ButtonBinding.Bind(method!, target, this);
            _boundTarget = target;
            _boundOperation = operation;
        }
        _bound();
    }
}
