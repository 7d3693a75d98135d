using System.Buffers.Binary;
using System.Diagnostics;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// A virtual display of the test's own whose desktop asks for a pixel density (the Xft.dpi resource the
/// window library reads its content scale from), with its screen readable as pixels (Xvfb's -fbdir file).
/// Xvfb picks a free display number itself, so none is assumed free.
/// </summary>
internal sealed class ScaledDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string _dir;
    public string Name { get; }

    public static string? Problem()
    {
        if (LiveWindow.Problem() is { } p) return p;
        foreach (var tool in new[] { "Xvfb", "xprop" })
            if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed";
        return null;
    }

    /// <param name="serverOptions">More of Xvfb's options, such as an extension to leave out.</param>
    public ScaledDisplay(int dpi, int width = 1280, int height = 1024, params string[] serverOptions)
    {
        _dir = AppProcess.TempDir();
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -noreset: the server keeps the resource property when the last client goes.
        foreach (var a in (string[])["-displayfd", "1", "-noreset", "-nolisten", "tcp", "-fbdir", _dir, "-screen", "0", $"{width}x{height}x24", .. serverOptions]) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _ = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(15_000) || number.Result is not { Length: > 0 } n) throw new InvalidOperationException("Xvfb did not say its display number");
        Name = ":" + n.Trim();
        var set = new ProcessStartInfo("xprop") { RedirectStandardError = true };
        set.Environment["DISPLAY"] = Name;
        foreach (var a in (string[])["-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi:\t{dpi}\n"]) set.ArgumentList.Add(a);
        using var p = Process.Start(set)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xprop could not set Xft.dpi: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>The screen's pixel at (x, y) now.</summary>
    public (int R, int G, int B) Pixel(int x, int y)
    {
        // An XWD file: a big-endian header, the colour map, then 32-bit pixels stored B, G, R, unused.
        var d = File.ReadAllBytes(Path.Combine(_dir, "Xvfb_screen0"));
        uint U(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int header = (int)U(0), bytesPerLine = (int)U(12), colours = (int)U(19);
        Assert.Equal(32u, U(11));
        int at = header + colours * 12 + y * bytesPerLine + x * 4;
        return (d[at + 2], d[at + 1], d[at]);
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
