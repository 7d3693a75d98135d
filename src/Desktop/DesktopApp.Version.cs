// The build's version (stamped by the project file) and the packaging helpers that need no window.
using System.Reflection;
using Shadowline.Engine;

namespace Shadowline.Desktop;

internal static partial class DesktopApp
{
    /// <summary>The informational version without the source hash the SDK appends ("1.0.0+abc…" → "1.0.0").</summary>
    public static string Version
    {
        get
        {
            var v = typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>The log's first line of a run: which build, on what.</summary>
    private static void LogStart() =>
        Log.Info($"Shadowline {Version} starting ({System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version})");

    private static int WriteIcons(string dir)
    {
        try
        {
            IconArt.WriteAll(dir);
            Console.Out.WriteLine($"shadowline: icons written to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"shadowline: cannot write the icons into {dir}: {e.Message}");
            return 1;
        }
    }
}
