// The Windows executable's icon: the same drawing as the window's, in the sizes the shell asks for.
using System.Buffers.Binary;

namespace Shadowline.Desktop;

/// <summary>
/// Writes <see cref="IconArt"/> as a .ico file whose every image is a PNG (16 to 256 px). The Windows build
/// embeds the copy in packaging/windows, which <c>--write-icons DIR</c> writes (with the PNGs) for copying there;
/// a test keeps that copy matching the drawing.
/// </summary>
internal static class WindowsIcon
{
    public const string FileName = "shadowline.ico";
    public static readonly int[] Sizes = [16, 32, 48, 64, 256];

    private const int HeaderBytes = 6, EntryBytes = 16;

    public static byte[] Encode()
    {
        var images = Sizes.Select(s => IconArt.EncodePng(IconArt.Render(s), s, s)).ToArray();
        int offset = HeaderBytes + EntryBytes * images.Length;
        var ico = new byte[offset + images.Sum(i => i.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Length);
        for (int i = 0; i < images.Length; i++)
        {
            var e = span.Slice(HeaderBytes + EntryBytes * i, EntryBytes);
            e[0] = (byte)(Sizes[i] & 0xFF); // 256 is written as 0
            e[1] = (byte)(Sizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return ico;
    }

    /// <summary>The PNG images of a .ico file by their size; a readable error for anything that is not one.</summary>
    public static Dictionary<int, byte[]> Read(byte[] ico, string name)
    {
        InvalidDataException Bad(string what) => new($"{name} is not a PNG icon file: {what}");
        if (ico.Length < HeaderBytes || BinaryPrimitives.ReadUInt16LittleEndian(ico) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1)
            throw Bad("no icon header");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        if (ico.Length < HeaderBytes + EntryBytes * count) throw Bad("its directory is cut short");
        var images = new Dictionary<int, byte[]>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(HeaderBytes + EntryBytes * i, EntryBytes);
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), at = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            if (length <= 8 || at < 0 || (long)at + length > ico.Length) throw Bad($"image {i + 1} lies outside the file");
            var png = ico.AsSpan(at, length).ToArray();
            if (!png.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) throw Bad($"image {i + 1} is not a PNG");
            images[size] = png;
        }
        return images;
    }
}
