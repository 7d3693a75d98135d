using Raylib_cs;

namespace Shadowline.Desktop.UI;

/// <summary>
/// The UI font as a mipmapped atlas. Rasterizing the glyphs and shrinking the atlas into its mip levels
/// is plain CPU work, so it runs on a worker while the world is built and the window opens; only the
/// upload waits for the window. (Asking the GL driver for the mip levels instead took 100-200 ms on
/// software GL, the largest part of a start.)
/// </summary>
internal static unsafe class FontAtlas
{
    // The padding around each glyph in the atlas, as the library's own font loader uses.
    private const int GlyphPadding = 4;

    private sealed class Prepared(string path, int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public string Path { get; } = path;
        public int Size { get; } = size;
        public int[] Codepoints { get; } = codepoints;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    private static Task<Prepared?>? _pending;

    /// <summary>Starts preparing the font (once); <see cref="Load"/> takes the result when it asks for the same.</summary>
    public static void Prepare(string path, int size, int[] codepoints) =>
        _pending ??= Task.Run(() => Rasterize(path, size, codepoints));

    /// <summary>The font with its texture uploaded (call with a window open); false when the file cannot be used.</summary>
    public static bool Load(string path, int size, int[] codepoints, out Font font)
    {
        var pending = _pending;
        _pending = null;
        var p = pending?.GetAwaiter().GetResult();
        if (p is not null && (p.Path != path || p.Size != size || !p.Codepoints.AsSpan().SequenceEqual(codepoints)))
        {
            Free(p);
            p = null;
        }
        p ??= Rasterize(path, size, codepoints);
        if (p is null)
        {
            font = default;
            return false;
        }
        font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
            Recs = p.Recs,
            Glyphs = p.Glyphs,
        };
        Raylib.UnloadImage(p.Atlas);
        if (Raylib.IsFontValid(font)) return true;
        Raylib.UnloadFont(font);
        font = default;
        return false;
    }

    private static Prepared? Rasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        Raylib.ImageMipmaps(&atlas);
        return new Prepared(path, size, codepoints, glyphs, recs, atlas);
    }

    private static void Free(Prepared p)
    {
        Raylib.UnloadFontData(p.Glyphs, p.Codepoints.Length);
        Raylib.MemFree(p.Recs);
        Raylib.UnloadImage(p.Atlas);
    }
}
