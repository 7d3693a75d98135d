using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using EColor = Shadowline.Engine.Color;
using Mesh = Shadowline.Engine.Mesh;

namespace Shadowline.Desktop.Rendering;

// The rims around what kills (materials marked danger) and the danger palette; the shapes are in DangerOutline.
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>The player's danger palette (Settings → Danger colours).</summary>
    public DangerPalette Palette { get; set; }

    /// <summary>For the contrast measure only: this renderer is left out of the picture, rims and all,
    /// so the same frame can be drawn with and without it.</summary>
    internal MeshRenderer? LeaveOut { get; set; }

    // Red-green safe: a bright azure that no red-green deficiency confuses with grass, walls or paths.
    private static readonly EColor SafeDanger = new(0.24f, 0.48f, 1f);
    // A dark rim outside a light one: whatever the ground's brightness, one of the two stands out by at
    // least 3:1 (white beats any ground darker than 30% luminance, black any lighter than 10%).
    internal static readonly EColor DarkRim = new(0.02f, 0.02f, 0.03f, 0.95f), LightRim = new(1f, 0.97f, 0.9f, 0.95f);
    private const float DarkRimWidth = 0.16f, LightRimWidth = 0.08f;
    // A bar's rims keep their width on screen (a fraction of the view's height) however far the bar is,
    // so a thin laser reads from across the room without turning into a slab up close.
    private const float BarDarkRim = 0.0024f, BarLightRim = 0.0024f;

    /// <summary>The view's height in world units at one unit of depth, set by each frame.</summary>
    private float _viewSpan = 1f;

    private sealed class Bands
    {
        public Mesh? Dark, Light;
        public int Version = int.MinValue;
        public float Scale;
    }

    // Outline bands for each flat custom mesh, made once and kept as long as the mesh lives.
    private readonly ConditionalWeakTable<Mesh, Bands> _bands = new();

    private void BeginDangerFrame(float fieldOfView) => _viewSpan = 2f * MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 360f);

    private EColor DangerFill(EColor c, bool underRims)
    {
        var hue = Palette == DangerPalette.RedGreenSafe ? SafeDanger : c;
        // Mostly opaque where the rims lie beneath, so they do not wash the colour out.
        return new EColor(hue.r, hue.g, hue.b, underRims ? MathF.Max(c.a, 0.8f) : c.a);
    }

    /// <summary>Draws the rims of one danger item before its fill; false when the fill must not be drawn
    /// (the item is the one left out). Sets the fill's colour.</summary>
    private bool DrawDangerRims(Raylib_cs.Mesh gpu, in DrawItem item, ref EColor fill)
    {
        if (ReferenceEquals(item.Renderer, LeaveOut)) return false;
        bool unlit = item.Renderer.material.unlit;
        if (item.Mesh is { } custom)
        {
            fill = DangerFill(fill, underRims: false);
            var bands = BandsOf(custom, DangerOutline.Axis(item.Model, 0));
            if (bands.Dark is null || bands.Light is null) return true;
            DrawFlat(bands.Dark, item.Model, DarkRim);
            DrawFlat(bands.Light, item.Model, LightRim);
        }
        else if (DangerOutline.IsFlat(item.Shape, item.Model))
        {
            fill = DangerFill(fill, underRims: true);
            DrawGrown(gpu, item.Model, DarkRimWidth + LightRimWidth, alongY: false, DarkRim);
            DrawGrown(gpu, item.Model, LightRimWidth, alongY: false, LightRim);
        }
        else
        {
            fill = DangerFill(fill, underRims: false);
            // A shell around the bar showing only its far side: the bar hides the rest, so what is left
            // is a line around its silhouette, light next to the bar and dark outside.
            float perUnit = _viewSpan * MathF.Max(item.Depth, 0.5f);
            Rlgl.SetCullFace(item.Mirrored ? CullFront : CullBack);
            DrawGrown(gpu, item.Model, (BarDarkRim + BarLightRim) * perUnit, alongY: true, DarkRim);
            DrawGrown(gpu, item.Model, BarLightRim * perUnit, alongY: true, LightRim);
            Rlgl.SetCullFace(item.Mirrored ? CullBack : CullFront);
        }
        _single.SetUnlit(unlit);
        return true;
    }

    /// <summary>Danger markings that cannot share an instanced draw: bars (their shell culls the other way)
    /// and custom meshes (their rims are meshes of their own). Flat built-in ones batch, rims and all.</summary>
    private static bool DrawsAlone(in DrawItem item) =>
        item.Renderer.material.danger && (item.Mesh is not null || !DangerOutline.IsFlat(item.Shape, item.Model));

    /// <summary>A flat marking's dark and light rims as instances of its own shape, grown in its plane.</summary>
    private void AddGrownRims(in Matrix4x4 model, ref int n)
    {
        if (DangerOutline.Grown(model, DarkRimWidth + LightRimWidth, alongY: false) is { } dark) AddInstance(dark, DarkRim, unlit: true, ref n);
        if (DangerOutline.Grown(model, LightRimWidth, alongY: false) is { } light) AddInstance(light, LightRim, unlit: true, ref n);
    }

    private const float ScaleSlack = 1e-3f;

    private Bands BandsOf(Mesh mesh, float scale)
    {
        var b = _bands.GetOrCreateValue(mesh);
        // The scale comes from the drawn (interpolated, turning) placement, whose rounding moves it in the last
        // bits from frame to frame: a band is rebuilt only for a change a rim's width could show.
        if (b.Version == mesh.version && MathF.Abs(b.Scale - scale) <= ScaleSlack * scale) return b;
        b.Version = mesh.version;
        b.Scale = scale;
        b.Dark = b.Light = null;
        if (scale <= 1e-4f || !DangerOutline.IsFlat(mesh)) return b; // a mesh that is not flat gets no bands
        // The band widths are the world's; the mesh is drawn under its object's scale.
        b.Dark = DangerOutline.Band(mesh, (DarkRimWidth + LightRimWidth) / scale, "danger rim (dark)");
        b.Light = DangerOutline.Band(mesh, LightRimWidth / scale, "danger rim (light)");
        return b;
    }

    private void DrawFlat(Mesh band, Matrix4x4 model, EColor color)
    {
        if (_meshes.TryGet(band, out var gpu)) DrawRim(gpu, model, color);
    }

    private void DrawGrown(Raylib_cs.Mesh gpu, Matrix4x4 model, float width, bool alongY, EColor color)
    {
        if (DangerOutline.Grown(model, width, alongY) is { } grown) DrawRim(gpu, grown, color);
    }

    /// <summary>One rim in its flat colour, counted in the frame's figures with the mesh it draws.</summary>
    private void DrawRim(Raylib_cs.Mesh gpu, Matrix4x4 model, EColor color)
    {
        _single.SetUnlit(true);
        DrawOne(gpu, model, color);
    }
}
