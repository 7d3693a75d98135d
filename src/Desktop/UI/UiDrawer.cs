using System.Numerics;
using System.Text;
using Raylib_cs;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;
using EColor = Shadowline.Engine.Color;
using Image = Shadowline.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop.UI;

/// <summary>
/// Draws every enabled canvas over the world, lowest sorting order first, each in hierarchy order
/// (parents under their children). Text goes through a reused UTF-8 buffer, so a frame allocates nothing.
/// </summary>
internal sealed unsafe partial class UiDrawer : IDisposable
{
    public const int FontBaseSize = 96;

    private readonly List<Canvas> _canvases = new(16);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    private readonly string _textureDir;
    private Font _font;
    private readonly bool _ownFont;
    private byte[] _utf8 = new byte[256];

    public int LastElementCount { get; private set; }
    /// <summary>The player's UI scale: text grows or shrinks by it, and wraps to stay in its box.</summary>
    public float TextScale { get; set; } = 1f;
    // Drawn around the button that keyboard or pad navigation has reached: light over dark, so it shows on any colour.
    private static readonly RColor FocusLight = new(255, 236, 140, 255), FocusDark = new(8, 10, 14, 255);
    private const float FocusWidth = 8f;
    private Button? _focused;

    private readonly Rendering.CompositeShaders _composite;

    /// <param name="composite">The shaders the layer is laid over the frame with (the window's; it disposes them).</param>
    /// <param name="font">The font's atlas from <see cref="PrepareFont"/>, started before the window opened; made here when null.</param>
    public UiDrawer(string contentDir, Rendering.CompositeShaders composite, Task<FontAtlas.Prepared?>? font = null)
    {
        _composite = composite;
        _textureDir = Path.Combine(contentDir, "textures");
        _ownFont = FontAtlas.Upload((font ?? PrepareFont(contentDir)).GetAwaiter().GetResult(), out _font);
        if (_ownFont) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        else
        {
            Log.Warn($"No font at {FontPath(contentDir)}; text uses Raylib's built-in pixel font.");
            _font = Raylib.GetFontDefault();
        }
    }

    private static string FontPath(string contentDir) => Path.Combine(contentDir, "fonts", "DejaVuSans.ttf");

    /// <summary>Starts making the UI font's atlas on a worker (it needs no window); its result is null without a usable font file.</summary>
    public static Task<FontAtlas.Prepared?> PrepareFont(string contentDir)
    {
        var fontPath = FontPath(contentDir);
        if (!File.Exists(fontPath)) return Task.FromResult<FontAtlas.Prepared?>(null);
        // Latin-1 plus the few symbols menus use; anything else shows as '?'.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return FontAtlas.Prepare(fontPath, FontBaseSize, codepoints.Distinct().ToArray());
    }

    /// <summary>Draws the UI straight into the current target.</summary>
    public void Draw(World world, float width, float height)
    {
        Record(world, width, height);
        Replay();
    }

    /// <summary>Lays out every element and notes what it would draw (see <see cref="Replay"/>), drawing nothing yet.</summary>
    public void Record(World world, float width, float height)
    {
        LastElementCount = 0;
        _count = 0;
        _focused = world.Ui.Focused;
        _canvases.Clear();
        world.FindComponents(_canvases);
        // Insertion sort: stable (creation order breaks ties) and allocation-free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled || HiddenByOuterCanvas(canvas)) continue;
            DrawTree(canvas.transform, width, height, isRoot: true);
        }
    }

    private static bool HiddenByOuterCanvas(Canvas canvas)
    {
        for (var t = canvas.transform.parent; t is not null; t = t.parent)
        {
            var outer = t.gameObject.GetComponent<Canvas>();
            if (outer is not null && !outer.enabled) return true;
        }
        return false;
    }

    private void DrawTree(Engine.Transform t, float w, float h, bool isRoot)
    {
        var o = t.gameObject;
        if (!o.activeInHierarchy) return;
        // A nested canvas is drawn in its own pass, in its own order.
        if (!isRoot && o.GetComponent<Canvas>() is not null) return;
        DrawElements(o, w, h);
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i), w, h, isRoot: false);
    }

    private void DrawElements(GameObject o, float screenW, float screenH)
    {
        var list = o.components;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = list[i] is Image or RawImage or Slider or TextLabel;
        if (!any) return;
        // An element without a RectLayout fills its parent, as the engine's layout says.
        var rect = UiLayout.ComputeRect(o, screenW, screenH);
        var button = o.GetComponent<Button>();
        var tint = EColor.White;
        if (button is not null && button.isActiveAndEnabled)
            tint = !button.interactable ? button.normalColor with { a = button.normalColor.a * 0.5f }
                : button.pressed ? button.pressedColor
                : button.hovered ? button.hoverColor
                : button.normalColor;

        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image img when img.isActiveAndEnabled:
                    Fill(rect, Multiply(img.color, tint), img.texture);
                    break;
                case RawImage raw when raw.isActiveAndEnabled:
                    Fill(rect, Multiply(raw.color, tint), raw.texture);
                    break;
                case Slider s when s.isActiveAndEnabled:
                    Fill(rect, s.backgroundColor, null);
                    Fill(rect with { width = rect.width * s.value }, s.fillColor, null);
                    break;
                case TextLabel label when label.isActiveAndEnabled:
                    AddLabel(label, rect, screenW / RectLayout.ReferenceWidth);
                    break;
            }
        }
        if (button is not null && button == _focused)
        {
            float k = screenW / RectLayout.ReferenceWidth;
            var outer = new UiRect(rect.x - FocusWidth * 2 * k, rect.y - FocusWidth * 2 * k, rect.width + FocusWidth * 4 * k, rect.height + FocusWidth * 4 * k);
            Add(new UiCommand(UiOp.Focus, outer, default, null, k, default));
        }
    }

    private void DrawFocus(UiRect r, float k)
    {
        var outer = new Rectangle(r.x, r.y, r.width, r.height);
        Raylib.DrawRectangleLinesEx(outer, FocusWidth * 2 * k, FocusDark);
        Raylib.DrawRectangleLinesEx(new Rectangle(outer.X + FocusWidth * 0.5f * k, outer.Y + FocusWidth * 0.5f * k, outer.Width - FocusWidth * k, outer.Height - FocusWidth * k), FocusWidth * k, FocusLight);
    }

    private static EColor Multiply(EColor a, EColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private void Fill(UiRect r, EColor color, string? texture)
    {
        if (r.width <= 0 || r.height <= 0 || color.a <= 0) return;
        LastElementCount++;
        Add(new UiCommand(UiOp.Fill, r, WorldRenderer.ToRaylib(color), texture, 0, default));
    }

    private void DrawFill(UiRect r, RColor c, string? texture)
    {
        var dest = new Rectangle(r.x, r.y, r.width, r.height);
        if (texture is not null && TryTexture(texture, out var tex))
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, c);
        else
            Raylib.DrawRectangleRec(dest, c);
    }

    private bool TryTexture(string name, out Texture2D tex)
    {
        if (_textures.TryGetValue(name, out tex)) return true;
        if (_missingTextures.Contains(name)) return false;
        var path = Path.Combine(_textureDir, name + ".png");
        if (File.Exists(path))
        {
            tex = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                _textures.Add(name, tex);
                return true;
            }
        }
        _missingTextures.Add(name);
        return false;
    }

    private void AddLabel(TextLabel label, UiRect rect, float scale)
    {
        var text = label.text;
        if (string.IsNullOrEmpty(text) || label.color.a <= 0) return;
        LastElementCount++;
        float size = MathF.Max(1f, label.fontSize * scale * TextScale);
        Add(new UiCommand(UiOp.Label, rect, WorldRenderer.ToRaylib(label.color), text, size, label.alignment));
    }

    private void DrawLabel(string text, UiRect rect, float size, RColor color, TextAlign alignment)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[len] = 0;

        fixed (byte* buf = _utf8)
        {
            // Words wrap inside the box; text still too tall for it shrinks until it fits.
            int lines = CountLines(buf, len, size, rect.width);
            for (int tries = 0; tries < 6 && lines * size * 1.15f > rect.height && size > 8f; tries++)
            {
                size *= 0.88f;
                lines = CountLines(buf, len, size, rect.width);
            }
            float spacing = size * 0.02f;
            float lineHeight = size * 1.15f;
            float y = rect.y + (rect.height - lineHeight * lines) / 2f + (lineHeight - size) / 2f;
            int start = 0;
            while (start <= len)
            {
                int end = LineEnd(buf, start, len, size, rect.width, out int next);
                byte saved = buf[end];
                buf[end] = 0; // draw one line at a time so each aligns on its own
                var line = (sbyte*)(buf + start);
                float lineW = Raylib.MeasureTextEx(_font, line, size, spacing).X;
                float x = alignment switch
                {
                    TextAlign.Left => rect.x,
                    TextAlign.Right => rect.x + rect.width - lineW,
                    _ => rect.x + (rect.width - lineW) / 2f,
                };
                Raylib.DrawTextEx(_font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                Cover(new UiRect(MathF.Round(x), MathF.Round(y), lineW, lineHeight), size * 0.25f);
                buf[end] = saved;
                y += lineHeight;
                if (next > len) break;
                start = next;
            }
        }
    }

    private int CountLines(byte* buf, int len, float size, float width)
    {
        int lines = 0, start = 0;
        while (true)
        {
            LineEnd(buf, start, len, size, width, out int next);
            lines++;
            if (next > len) return lines;
            start = next;
        }
    }

    /// <summary>
    /// Where the line starting at <paramref name="start"/> ends: at a newline, or at the last space
    /// that keeps it within <paramref name="width"/> (a single word wider than the box stands alone).
    /// <paramref name="next"/> is where the following line starts; past <paramref name="len"/> when none does.
    /// </summary>
    private int LineEnd(byte* buf, int start, int len, float size, float width, out int next)
    {
        float spacing = size * 0.02f;
        int lastFit = -1;
        for (int i = start; i <= len; i++)
        {
            bool hard = i == len || buf[i] == (byte)'\n';
            if (!hard && buf[i] != (byte)' ') continue;
            byte saved = buf[i];
            buf[i] = 0;
            float w = Raylib.MeasureTextEx(_font, (sbyte*)(buf + start), size, spacing).X;
            buf[i] = saved;
            if (w > width && lastFit >= 0) { next = lastFit + 1; return lastFit; }
            if (hard) { next = i + 1; return i; }
            lastFit = i;
        }
        next = len + 1;
        return len;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_ownFont) Raylib.UnloadFont(_font);
        DisposeLayer();
    }
}
