using System.Runtime.InteropServices;

namespace Shadowline.Desktop;

/// <summary>
/// While the audio device is looked for, ALSA's library prints a dozen lines of its own to stderr on
/// a machine without a sound card; the game says it in one line instead. Linux only; with no ALSA
/// library there is nothing to quiet.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(nint handler);

    // ALSA's handler is variadic; one that reads none of its arguments is safe to hand it.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Runs <paramref name="action"/> with ALSA's own error lines switched off.</summary>
    public static void Run(Action action)
    {
        bool quiet = OperatingSystem.IsLinux() && Set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try { action(); }
        finally { if (quiet) Set(0); }
    }

    private static bool Set(nint handler)
    {
        try { return snd_lib_error_set_handler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
