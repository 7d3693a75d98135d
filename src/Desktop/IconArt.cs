using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Shadowline.Desktop;

/// <summary>
/// The game's icon, drawn in code so any size comes out sharp: a night-blue tile, a guard's gold view
/// cone sweeping across it and the hero's dark figure stepping out of it. The window uses it at
/// start; <c>--write-icons DIR</c> writes the PNGs the Linux package installs.
/// </summary>
internal static class IconArt
{
    public static readonly int[] Sizes = [64, 256];

    /// <summary>RGBA8 pixels, rows top to bottom, each sample averaged over 4×4 subpixels.</summary>
    public static byte[] Render(int size)
    {
        var px = new byte[size * size * 4];
        const int Sub = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Sub; sy++)
                    for (int sx = 0; sx < Sub; sx++)
                        sum += Sample(new Vector2((x + (sx + 0.5f) / Sub) / size, (y + (sy + 0.5f) / Sub) / size));
                var c = sum / (Sub * Sub);
                int i = (y * size + x) * 4;
                // Premultiplied while summing; store straight alpha.
                float a = c.W;
                px[i] = ToByte(a > 0 ? c.X / a : 0);
                px[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                px[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // One subpixel, premultiplied RGBA, in a 0..1 square with y down.
    private static Vector4 Sample(Vector2 p)
    {
        // Rounded tile.
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - 0.18f);
        float tile = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - 0.18f;
        if (tile > 0) return Vector4.Zero;
        var night = Vector3.Lerp(new Vector3(0.11f, 0.16f, 0.25f), new Vector3(0.04f, 0.06f, 0.10f), p.Y);
        var color = night;

        // The view cone: a wedge from the top-right corner pointing down-left.
        var apex = new Vector2(0.88f, 0.12f);
        var d = p - apex;
        float ang = MathF.Atan2(d.Y, -d.X); // 0 along -x, growing towards +y
        float dist = d.Length();
        if (ang > 0.25f && ang < 1.25f && dist < 0.95f)
        {
            float fade = 1f - dist / 0.95f;
            color = Vector3.Lerp(color, new Vector3(1f, 0.82f, 0.25f), 0.35f + 0.55f * fade);
        }
        // The cone's bright edge lines.
        if (dist < 0.95f && (MathF.Abs(ang - 0.25f) < 0.02f || MathF.Abs(ang - 1.25f) < 0.02f)) color = new Vector3(1f, 0.93f, 0.6f);

        // The hero: head and body, with a pale rim so it reads on gold and on night alike.
        float head = (p - new Vector2(0.36f, 0.40f)).Length() - 0.085f;
        float body = Capsule(p, new Vector2(0.36f, 0.56f), new Vector2(0.36f, 0.74f), 0.105f);
        float hero = MathF.Min(head, body);
        if (hero < 0.018f) color = new Vector3(0.92f, 0.95f, 1f);
        if (hero < 0) color = new Vector3(0.05f, 0.06f, 0.09f);
        return new Vector4(color, 1f);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>An RGBA8 PNG of the pixels.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(byte[] bytes, uint crc)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>Writes shadowline-64.png and shadowline-256.png into <paramref name="dir"/>, and the Windows icon (shadowline.ico).</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (int s in Sizes) File.WriteAllBytes(Path.Combine(dir, $"shadowline-{s}.png"), EncodePng(Render(s), s, s));
        File.WriteAllBytes(Path.Combine(dir, WindowsIcon.FileName), WindowsIcon.Encode());
    }
}

/// <summary>Where the first window goes and how big it is, from the monitor it opens on.</summary>
internal static class WindowPlacement
{
    public const float HeightShare = 0.85f;
    // Leaves room for a panel or a dock across the narrow side too.
    private const float WidthShare = 0.95f;
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>A portrait 9:16 window about 85% of the monitor's height, never wider or taller than it.</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (DesktopApp.DefaultWindowWidth, DesktopApp.DefaultWindowHeight);
        float h = monitorHeight * HeightShare;
        float w = h * 9f / 16f;
        if (w > monitorWidth * WidthShare) { w = monitorWidth * WidthShare; h = w * 16f / 9f; }
        return (Math.Max(MinWidth, (int)w), Math.Max(MinHeight, (int)h));
    }

    /// <summary>A remembered rectangle, shrunk to fit the monitor and moved back onto it if it went off.</summary>
    public static (int X, int Y, int Width, int Height) Fit((int X, int Y, int Width, int Height) r, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = Math.Clamp(r.Width, MinWidth, Math.Max(MinWidth, monitorWidth));
        int h = Math.Clamp(r.Height, MinHeight, Math.Max(MinHeight, monitorHeight));
        int x = Math.Clamp(r.X, monitorX, Math.Max(monitorX, monitorX + monitorWidth - w));
        int y = Math.Clamp(r.Y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - h));
        return (x, y, w, h);
    }
}
