using System.Reflection;

namespace Shadowline.Engine;

/// <summary>Which build this is: the engine assembly's informational version (the version and, from a git
/// checkout, the commit it was built from). Replays, crash reports, the log and analytics carry it.</summary>
public static class BuildInfo
{
    private static readonly string VersionText = Read();

    /// <summary>For example "1.0.0+3f2a9c1…"; "unknown" when the assembly carries no version.</summary>
    public static string Version => VersionText;

    private static string Read()
    {
        var asm = typeof(BuildInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info)) return info;
        return asm.GetName().Version?.ToString() ?? "unknown";
    }
}
