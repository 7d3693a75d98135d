namespace Shadowline.Desktop;

/// <summary>
/// The window icon's pixels, drawn on a worker while the world is built and the window opens: drawing
/// the large icon takes longer than either, and the window needs it only once it is up.
/// </summary>
internal static class WindowIcon
{
    private static Task<byte[]>? _pixels;

    public static int Size => IconArt.Sizes[^1];

    /// <summary>Starts drawing (once); cheap to call again.</summary>
    public static void StartDrawing() => _pixels ??= Task.Run(() => IconArt.Render(Size));

    /// <summary>The RGBA8 pixels, waiting for the drawing if it is still going.</summary>
    public static byte[] Pixels()
    {
        StartDrawing();
        return _pixels!.GetAwaiter().GetResult();
    }
}
