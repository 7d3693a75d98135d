/*
 * Checks the Windows icon at three points: the file kept in the repository, the reader that parses
 * it, and the published executable. The first test has the app write a fresh icon and compares it
 * with the committed one as decoded pixels. The second feeds WindowsIcon.Read damaged bytes and
 * expects an exact message. The last publishes for win-x64, walks the executable's resource tree
 * with PeIcons, and expects the committed images there byte for byte.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Shadowline.Desktop.Tests;

/// <summary>The Windows icon: the file the build embeds is our drawing at every size, and the published
/// executable carries it in its resources.</summary>
public class WindowsIconTests
{
    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, so the tests do
    /// not depend on the current directory. Running out of parents throws.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Shadowline.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Shadowline.slnx above the test folder");
    }

    private static string CommittedIcon => Path.Combine(RepoRoot(), "packaging", "windows", WindowsIcon.FileName);

    [Fact]
    public void The_embedded_ico_is_the_drawing_at_every_size_and_write_icons_writes_it()
    {
        var dir = AppProcess.TempDir();
        var run = AppProcess.Run(["--write-icons", dir]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // Read gives the images keyed by size, each as PNG bytes that can be saved and loaded on
        // their own.
        var written = WindowsIcon.Read(File.ReadAllBytes(Path.Combine(dir, WindowsIcon.FileName)), "the written icon");
        var committed = WindowsIcon.Read(File.ReadAllBytes(CommittedIcon), CommittedIcon);
        // The keys are sorted before comparing, so WindowsIcon.Sizes has to be in ascending order.
        // A missing or extra size fails here, before the pixels are looked at.
        Assert.Equal(WindowsIcon.Sizes, committed.Keys.Order());
        Assert.Equal(WindowsIcon.Sizes, written.Keys.Order());
        foreach (int size in WindowsIcon.Sizes)
        {
            // Compared as pixels, not bytes: another zlib may pack the same picture differently.
            string a = Path.Combine(dir, $"w{size}.png"), b = Path.Combine(dir, $"c{size}.png");
            File.WriteAllBytes(a, written[size]);
            File.WriteAllBytes(b, committed[size]);
            Png pw = Png.Load(a), pc = Png.Load(b);
            Assert.Equal((size, size), (pc.Width, pc.Height));
            int worst = 0;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var (p, q) = (pw[x, y], pc[x, y]);
                    // Keeps the largest difference seen in any channel, alpha included, so one
                    // wrong pixel is enough to fail the size.
                    worst = Math.Max(worst, Math.Max(Math.Abs(pw.Alpha(x, y) - pc.Alpha(x, y)), Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)))));
                }
            Assert.True(worst <= 2, $"{CommittedIcon} at {size} px differs from the drawing by {worst} levels: write it again with --write-icons DIR and copy {WindowsIcon.FileName} there");
        }
    }

    /// <summary>
    /// The first case is shorter than the 6-byte header. The second announces two images but has no
    /// 16-byte entries after the header. The third has one complete entry claiming 100 bytes from
    /// offset 22, but the file itself is only 22 bytes long.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "no icon header")]
    [InlineData(new byte[] { 0, 0, 1, 0, 2, 0 }, "its directory is cut short")]
    [InlineData(new byte[] { 0, 0, 1, 0, 1, 0, 16, 16, 0, 0, 1, 0, 32, 0, 100, 0, 0, 0, 22, 0, 0, 0 }, "image 1 lies outside the file")]
    public void A_damaged_icon_file_is_named_with_its_fault(byte[] bytes, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => WindowsIcon.Read(bytes, "x.ico"));
        Assert.Equal($"x.ico is not a PNG icon file: {fault}", e.Message);
    }

    /// <summary>RT_ICON (3) images and the RT_GROUP_ICON (14) directories in a PE file's resources.</summary>
    private static (List<byte[]> Icons, List<byte[]> Groups) PeIcons(byte[] pe)
    {
        // The DOS header keeps the position of the PE signature at 0x3C.
        int at = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.True(pe.AsSpan(at, 4).SequenceEqual("PE\0\0"u8), "not a PE file");
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 6)), optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 20));
        // The optional header follows the 4-byte signature and the 20-byte file header.
        int opt = at + 24;
        bool plus = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(opt)) == 0x20B;
        // The data directories start at 112 in a 64-bit image (magic 0x20B) and at 96 in a 32-bit
        // one. Each takes 8 bytes and resources are number 2, hence the 2 * 8.
        int resourceRva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(opt + (plus ? 112 : 96) + 2 * 8));
        Assert.True(resourceRva != 0, "the executable has no resources");
        // Turns an address in the loaded image into a position in the file, using the 40-byte
        // section headers. With a section at address 0x5000 stored at 0x1200, address 0x5010
        // becomes 0x1210.
        int Offset(int rva)
        {
            for (int i = 0; i < sections; i++)
            {
                var s = pe.AsSpan(opt + optionalSize + 40 * i);
                int size = Math.Max(BinaryPrimitives.ReadInt32LittleEndian(s[8..]), BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
                int va = BinaryPrimitives.ReadInt32LittleEndian(s[12..]), raw = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
                if (rva >= va && rva < va + size) return rva - va + raw;
            }
            throw new InvalidDataException($"RVA {rva:x} is in no section");
        }
        int root = Offset(resourceRva);
        // Lists one resource directory: a 16-byte header whose last two fields count the named and
        // the numbered entries, then 8 bytes for each entry. A named entry has its top bit set, so
        // its Id is negative and cannot equal a type number.
        IEnumerable<(int Id, int Target)> Entries(int dir)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(dir + 14));
            for (int i = 0; i < n; i++)
                yield return (BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(dir + 16 + 8 * i)), BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(dir + 20 + 8 * i)));
        }
        // Resources nest in three levels: type, name, language. The top bit of a target marks a
        // subdirectory and is masked off. Directory positions count from the resource root, but
        // the data entry at the end holds an image address, which is why only that one goes
        // through Offset.
        List<byte[]> Of(int type)
        {
            var found = new List<byte[]>();
            foreach (var (id, t) in Entries(root))
            {
                if (id != type) continue;
                foreach (var (_, names) in Entries(root + (t & 0x7FFFFFFF)))
                    foreach (var (_, leaf) in Entries(root + (names & 0x7FFFFFFF)))
                    {
                        int rva = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(root + leaf)), size = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(root + leaf + 4));
                        found.Add(pe.AsSpan(Offset(rva), size).ToArray());
                    }
            }
            return found;
        }
        return (Of(3), Of(14));
    }

    [SkippableFact]
    public void The_published_windows_executable_carries_the_icon()
    {
        var dir = AppProcess.TempDir();
        // The project path below is relative, so the publish must start in the repository root.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        // As packaging/publish.sh builds it, into a folder of its own.
        foreach (var a in (string[])["publish", "src/Desktop/Desktop.csproj", "-c", "Release", "-r", "win-x64", "-o", Path.Combine(dir, "out"),
            "-p:DebugType=embedded", "--artifacts-path", Path.Combine(dir, "artifacts"), "-v", "quiet", "-nologo"])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Error output is read in the background while standard output is read to its end; reading
        // them one after the other could block both processes on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(600_000), "the publish took over 10 minutes");
        string output = stdout + stderr.Result;
        // Without the network and a cached Windows runtime pack the publish cannot run here at all.
        Skip.If(p.ExitCode != 0 && output.Contains("NU1"), $"the win-x64 runtime pack cannot be restored here: {output.Trim()}");
        // A failure that is not the skipped restore problem still fails the test, with the whole
        // output as its message.
        Assert.True(p.ExitCode == 0, output);

        var (icons, groups) = PeIcons(File.ReadAllBytes(Path.Combine(dir, "out", "Shadowline.Desktop.exe")));
        var expected = WindowsIcon.Read(File.ReadAllBytes(CommittedIcon), CommittedIcon);
        var group = Assert.Single(groups);
        // The group directory holds its image count at offset 4, as the icon file does.
        Assert.Equal(WindowsIcon.Sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4)));
        // Sorting the hex strings makes the order of the resources irrelevant. Bytes can be
        // compared here because the build embeds the committed file itself, with no new
        // compression.
        Assert.Equal(expected.Values.Select(Convert.ToHexString).Order(), icons.Select(Convert.ToHexString).Order());
    }
}
