using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Shadowline.Engine;
using RColor = Raylib_cs.Color;

namespace Shadowline.Desktop.UI;

internal enum UiOp : byte { Fill, Label, Focus }

/// <summary>One thing the UI draws: a filled or textured rectangle (<see cref="Text"/> names the texture),
/// a label (its text, pixel size and alignment) or the focus frame (<see cref="Size"/> is the UI scale).</summary>
internal readonly record struct UiCommand(UiOp Op, UiRect Rect, RColor Color, string? Text, float Size, TextAlign Align)
{
    /// <summary>Draws the same pixels as <paramref name="o"/>. Written out so comparing boxes nothing.</summary>
    public bool Same(in UiCommand o) =>
        Op == o.Op && Rect == o.Rect && Size == o.Size && Align == o.Align
        && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
        && string.Equals(Text, o.Text, StringComparison.Ordinal);
}

/// <summary>
/// The UI kept in a layer of its own: most frames show the same menus and labels, and laying out and
/// drawing dozens of quads and glyphs costs software GL as much as the world does. Each frame the
/// elements are laid out and noted; only when what they would draw differs from what the layer holds
/// is the layer redrawn. Then it goes over the frame in one quad. The layer holds premultiplied colour
/// and coverage, so putting it over the world blends just as drawing each element there would. Only
/// the tiles something was drawn in are put over, so a few labels do not cost a whole screen of blending.
/// </summary>
internal sealed partial class UiDrawer
{
    private UiCommand[] _commands = new UiCommand[128];
    private int _count;
    private UiCommand[] _layerCommands = new UiCommand[128];
    private int _layerCount = -1; // nothing drawn yet
    // The world frame whose layout Unchanged made: drawing in that same frame uses it instead of laying out again.
    private long _laidOutInFrame = -1;
    private RenderTexture2D _layer;
    // What is put over the frame: a copy of the layer in a texture no framebuffer draws into. A software
    // driver waits for everything it still has to draw before it samples a texture that is a framebuffer's
    // (here: the whole world of this frame, ~1 ms on the frame thread); a plain texture it samples at once.
    private Texture2D _shown;
    private int _layerW, _layerH;
    private (int, int) _refused;

    // Which tiles of the layer hold anything, marked while it is redrawn.
    private const int Tile = 32;
    private bool[] _tiles = [];
    private int _tilesX, _tilesY;
    private bool _marking;
    private float _toPixelsX, _toPixelsY;
    private static readonly RColor Clear = new(0, 0, 0, 0), Opaque = new(255, 255, 255, 255);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Add(in UiCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count++] = command;
    }

    /// <summary>Draws what <see cref="Record"/> noted into the current target, in order.</summary>
    public void Replay()
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Op)
            {
                case UiOp.Fill: DrawFill(c.Rect, c.Color, c.Text); Cover(c.Rect, 0); break;
                case UiOp.Label: DrawLabel(c.Text!, c.Rect, c.Size, c.Color, c.Align); break;
                case UiOp.Focus: DrawFocus(c.Rect, c.Size); Cover(c.Rect, 0); break;
            }
        }
    }

    /// <summary>
    /// Lays the UI out in <paramref name="refW"/>×<paramref name="refH"/> units and puts it over
    /// <paramref name="frame"/> (<paramref name="frameW"/>×<paramref name="frameH"/> pixels), redrawing the
    /// layer first when anything in it changed. Call outside any texture mode.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawOver(World world, RenderTexture2D frame, int frameW, int frameH, int refW, int refH)
    {
        if (_laidOutInFrame != world.Time.frameCount) Record(world, refW, refH);
        _laidOutInFrame = -1;
        if (_count == 0) return;
        bool resized = frameW != _layerW || frameH != _layerH;
        if (resized && ((frameW, frameH) == _refused || !FitLayer(frameW, frameH)))
        {
            // No layer to be had: draw straight over the frame, as before there was one.
            Raylib.BeginTextureMode(frame);
            Rendering.FrameBlend.Begin();
            ReplayScaled(frameW, frameH, refW, refH);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            return;
        }
        if (resized || RecordDiffersFromLayer())
        {
            Raylib.BeginTextureMode(_layer);
            Raylib.ClearBackground(Clear);
            // Colour weighted by its alpha, alpha summed as coverage: premultiplied.
            Rendering.FrameBlend.Begin();
            Array.Clear(_tiles);
            (_toPixelsX, _toPixelsY, _marking) = (frameW / (float)refW, frameH / (float)refH, true);
            ReplayScaled(frameW, frameH, refW, refH);
            _marking = false;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            KeepRecordAsLayer();
            if (_shown.Id != 0) Rendering.GlCalls.CopyToTexture(_layer.Id, _shown.Id, frameW, frameH);
        }
        var source = _shown.Id != 0 ? _shown : _layer.Texture;
        Raylib.BeginTextureMode(frame);
        Rendering.FrameBlend.Begin(Rlgl.ONE);
        _composite.BeginCopy();
        for (int ty = 0; ty < _tilesY; ty++)
        {
            int row = ty * _tilesX;
            for (int tx = 0; tx < _tilesX; tx++)
            {
                if (!_tiles[row + tx]) continue;
                int end = tx;
                while (end + 1 < _tilesX && _tiles[row + end + 1]) end++;
                int x = tx * Tile, y = ty * Tile;
                int w = Math.Min((end + 1) * Tile, frameW) - x, h = Math.Min(y + Tile, frameH) - y;
                // Render textures are stored bottom-up (and so is the copy): a negative height flips the layer upright.
                Raylib.DrawTextureRec(source, new Rectangle(x, frameH - y - h, w, -h), new Vector2(x, y), Opaque);
                tx = end;
            }
        }
        _composite.End();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>While the layer is redrawn, marks the tiles under <paramref name="r"/> (reference units) grown by <paramref name="margin"/>.</summary>
    private void Cover(UiRect r, float margin)
    {
        if (!_marking) return;
        // A pixel more all round: edges fall between pixels and blend into their neighbours.
        int x0 = (int)MathF.Floor((r.x - margin) * _toPixelsX) - 1, x1 = (int)MathF.Ceiling((r.x + r.width + margin) * _toPixelsX) + 1;
        int y0 = (int)MathF.Floor((r.y - margin) * _toPixelsY) - 1, y1 = (int)MathF.Ceiling((r.y + r.height + margin) * _toPixelsY) + 1;
        int tx0 = Math.Max(0, x0 / Tile), tx1 = Math.Min(_tilesX - 1, x1 / Tile);
        int ty0 = Math.Max(0, y0 / Tile), ty1 = Math.Min(_tilesY - 1, y1 / Tile);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++) _tiles[ty * _tilesX + tx] = true;
    }

    private void ReplayScaled(int frameW, int frameH, int refW, int refH)
    {
        // The UI lays out in reference units; the matrix scales them to this frame's pixels.
        bool scaled = frameW != refW || frameH != refH;
        if (scaled)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(frameW / (float)refW, frameH / (float)refH, 1f);
        }
        Replay();
        if (scaled) Rlgl.PopMatrix();
    }

    /// <summary>Whether the UI laid out now draws exactly what its layer holds at that size: nothing to redraw.</summary>
    public bool Unchanged(World world, int frameW, int frameH, int refW, int refH)
    {
        if (frameW != _layerW || frameH != _layerH) return false;
        Record(world, refW, refH);
        _laidOutInFrame = world.Time.frameCount;
        return !RecordDiffersFromLayer();
    }

    /// <summary>True when the last <see cref="Record"/> would draw anything other than what the layer shows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool RecordDiffersFromLayer()
    {
        if (_layerCount != _count) return true;
        for (int i = 0; i < _count; i++)
            if (!_commands[i].Same(_layerCommands[i])) return true;
        return false;
    }

    /// <summary>Notes that the layer now shows the last <see cref="Record"/>.</summary>
    internal void KeepRecordAsLayer()
    {
        if (_layerCommands.Length < _count) _layerCommands = new UiCommand[_commands.Length];
        Array.Copy(_commands, _layerCommands, _count);
        _layerCount = _count;
    }

    private bool FitLayer(int w, int h)
    {
        // In the frame's colour order, as its copy is: a copy between two orders is a slow pass on the frame thread.
        var fresh = Rendering.GlCalls.LoadTarget(w, h, depth: false);
        if (!Rendering.GlCalls.IsMade(fresh))
        {
            Log.Warn($"The graphics driver cannot make a {w}x{h} UI layer; the UI is drawn straight into the frame.");
            _refused = (w, h);
            return false;
        }
        DisposeLayer();
        _layer = fresh;
        (_layerW, _layerH) = (w, h);
        _shown = Rendering.GlCalls.CanCopyToTexture ? Rendering.GlCalls.LoadFrameOrderTexture(w, h) : default;
        _layerCount = -1;
        (_tilesX, _tilesY) = ((w + Tile - 1) / Tile, (h + Tile - 1) / Tile);
        _tiles = new bool[_tilesX * _tilesY];
        return true;
    }

    private void DisposeLayer()
    {
        if (_layerW > 0) Raylib.UnloadRenderTexture(_layer);
        if (_shown.Id != 0) Raylib.UnloadTexture(_shown);
        _shown = default;
        _layerW = _layerH = 0;
    }
}
