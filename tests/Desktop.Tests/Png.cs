using Raylib_cs;

namespace Shadowline.Desktop.Tests;

/// <summary>An RGBA picture read back from a PNG (decoded by Raylib, which needs no window for it).</summary>
internal sealed unsafe class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public static Png Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.True(img.Width > 0, $"{path} did not decode");
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Png(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Whether the file decodes as a picture yet (a screenshot being written does not).</summary>
    public static bool TryLoad(string path)
    {
        var img = Raylib.LoadImage(path);
        bool ok = img.Width > 0;
        if (ok) Raylib.UnloadImage(img);
        return ok;
    }

    public int Alpha(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>Centre of the pixels that pass the test, and how many there were.</summary>
    public (float X, float Y, int Count) Centroid(Func<(int R, int G, int B), bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y])) { sx += x; sy += y; n++; }
        return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
    }
}
