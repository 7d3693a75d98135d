using Raylib_cs;

namespace Shadowline.Desktop.UI;

/// <summary>
/// The UI font as a mipmapped atlas, its mip levels made on the CPU before the upload. Asking the GL
/// driver for them after the upload took 100-200 ms on software GL, the largest part of a start; the
/// CPU makes them in a few milliseconds. That CPU part needs no window, so it runs on a worker while
/// the window opens (<see cref="Prepare"/>); only the upload waits for the window.
/// </summary>
internal static unsafe class FontAtlas
{
    // The padding around each glyph in the atlas, as the library's own font loader uses.
    private const int GlyphPadding = 4;

    /// <summary>A font's glyphs and its mipmapped atlas image, not yet uploaded.</summary>
    internal sealed class Prepared
    {
        public required int Size, Count;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Image Atlas;
    }

    /// <summary>Starts making the atlas on a worker; its result is null when the file cannot be used.</summary>
    public static Task<Prepared?> Prepare(string path, int size, int[] codepoints) => Task.Run(() => Make(path, size, codepoints));

    private static Prepared? Make(string path, int size, int[] codepoints)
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
        return new Prepared { Size = size, Count = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>The font with its texture uploaded (call with a window open); false when it cannot be used.</summary>
    public static bool Upload(Prepared? prepared, out Font font)
    {
        font = default;
        if (prepared is null) return false;
        font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        Raylib.UnloadImage(prepared.Atlas);
        if (Raylib.IsFontValid(font)) return true;
        Raylib.UnloadFont(font);
        font = default;
        return false;
    }
}
