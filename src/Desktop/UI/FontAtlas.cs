using Raylib_cs;

namespace Shadowline.Desktop.UI;

/// <summary>
/// The UI font as a mipmapped atlas, its mip levels made on the CPU before the upload. Asking the GL
/// driver for them after the upload took 100-200 ms on software GL, the largest part of a start; the
/// CPU makes them in a few milliseconds.
/// </summary>
internal static unsafe class FontAtlas
{
    // The padding around each glyph in the atlas, as the library's own font loader uses.
    private const int GlyphPadding = 4;

    /// <summary>The font with its texture uploaded (call with a window open); false when the file cannot be used.</summary>
    public static bool Load(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        Raylib.ImageMipmaps(&atlas);
        font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        if (Raylib.IsFontValid(font)) return true;
        Raylib.UnloadFont(font);
        font = default;
        return false;
    }
}
