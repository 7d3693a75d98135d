using System.Diagnostics;

namespace Shadowline.Tests.Shared;

/// <summary>
/// A real filesystem of a few hundred KB (tmpfs), mounted for one test and removed after it.
/// Mounting needs root (or the right capability); without it the test is skipped with the reason.
/// </summary>
internal sealed class TinyDisk : IDisposable
{
    public string Dir { get; }
    private readonly string _filler;
    private bool _mounted;

    private TinyDisk(string dir)
    {
        Dir = dir;
        _filler = Path.Combine(dir, "filler.bin");
    }

    /// <summary>Mounts one (read-only with <paramref name="readOnly"/>), or returns null with the reason it could not.</summary>
    public static TinyDisk? TryMount(int kilobytes, out string? whyNot, bool readOnly = false)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) { whyNot = "tmpfs mounts are a Linux test"; return null; }
        var disk = new TinyDisk(Directory.CreateTempSubdirectory("shadowline-tinydisk-").FullName);
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k{(readOnly ? ",ro" : "")}", "tmpfs", disk.Dir);
        if (code != 0)
        {
            Directory.Delete(disk.Dir);
            whyNot = $"cannot mount a tmpfs here (mount says: {error.Trim()}); run the tests as root to check a full disk";
            return null;
        }
        disk._mounted = true;
        return disk;
    }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var f = new FileStream(_filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) { f.Write(block); f.Flush(); }
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(_filler);

    public void Dispose()
    {
        if (_mounted) Run("umount", "-l", Dir);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    private static (int, string) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, err);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }
}
