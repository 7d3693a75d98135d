// The log's first lines and Raylib's own messages, so one file tells what machine a report came from.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>The log's last lines, kept from the start for a crash report.</summary>
    internal static readonly LogTail Tail = new();

    private static string? _glRenderer, _glVersion;

    /// <summary>The first lines of a run's log: what build on what system, and where its files go.</summary>
    internal static void LogStartup(string dataDir)
    {
        Log.FirstLine($"Shadowline {BuildInfo.Version}");
        Log.FirstLine($"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}); .NET {Environment.Version} ({RuntimeInformation.FrameworkDescription})");
        Log.FirstLine($"Data folder: {dataDir}");
    }

    /// <summary>Once the window is open: the GL renderer and version Raylib reported, and the window's size.</summary>
    private static void LogWindow() =>
        Log.FirstLine($"GL renderer: {_glRenderer ?? "unknown"}; GL version: {_glVersion ?? "unknown"}; window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}; desktop scale {Raylib.GetWindowScaleDPI().X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)})");

    /// <summary>Sends Raylib's messages to our log: warnings and errors always, its start-up lines while the window
    /// opens (they name the GL driver). Called before the first Raylib call.</summary>
    internal static unsafe void RouteRaylibLog()
    {
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
            // Raylib lists the device as "    > Renderer: …" and "    > Version:  …" under "GL: OpenGL device information".
            var trimmed = text.AsSpan().TrimStart();
            if (trimmed.StartsWith("> Renderer:", StringComparison.Ordinal)) _glRenderer = trimmed["> Renderer:".Length..].Trim().ToString();
            else if (trimmed.StartsWith("> Version:", StringComparison.Ordinal) && _glVersion is null) _glVersion = trimmed["> Version:".Length..].Trim().ToString();
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Log.Warn("raylib: " + text); break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error("raylib: " + text); break;
                default: WriteQuiet("raylib: " + text); break;
            }
        }
        catch (Exception e)
        {
            // An exception must not cross back into native code.
            WriteQuiet($"raylib: a message could not be read: {e.Message}");
        }
    }

    /// <summary>Info from Raylib goes to the file and listeners only, not the console.</summary>
    private static void WriteQuiet(string line)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try { Log.Info(line); }
        finally { Log.ToConsole = console; }
    }
}
