using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The few GL calls Raylib does not wrap, found through the pointers Raylib's own loader filled in (or
/// the system's GL library). Each does nothing where its entry point is missing.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint PolygonOffsetFill = 0x8037;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, void> _enable, _disable;
    private static delegate* unmanaged<float, float, void> _polygonOffset;
    private static delegate* unmanaged<uint, byte*> _getString;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<uint, int, void> _pixelStore;
    private static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _copyTexSubImage2D;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        _flush = (delegate* unmanaged<void>)Find("glFlush");
        _enable = (delegate* unmanaged<uint, void>)Find("glEnable");
        _disable = (delegate* unmanaged<uint, void>)Find("glDisable");
        _polygonOffset = (delegate* unmanaged<float, float, void>)Find("glPolygonOffset");
        _getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        _getError = (delegate* unmanaged<uint>)Find("glGetError");
        _pixelStore = (delegate* unmanaged<uint, int, void>)Find("glPixelStorei");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Find("glReadPixels");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        _copyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)Find("glCopyTexSubImage2D");
        _genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
    }

    /// <summary>Whether <see cref="CopyToTexture"/> can work here.</summary>
    public static bool CanCopyToTexture
    {
        get
        {
            Look();
            return _bindTexture != null && _copyTexSubImage2D != null && _bindFramebuffer != null;
        }
    }

    /// <summary>Copies the bottom-left <paramref name="width"/>×<paramref name="height"/> of a framebuffer into a texture of that size, row for row.</summary>
    public static void CopyToTexture(uint framebuffer, uint texture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(0);
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        _bindTexture(Texture2D, texture);
        _copyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        _bindTexture(Texture2D, 0);
        _bindFramebuffer(ReadFramebuffer, 0);
    }

    private const uint Renderer = 0x1F01, PackInvert = 0x8758, Bgra = 0x80E1, UnsignedByte = 0x1401, ReadFramebuffer = 0x8CA8, Texture2D = 0x0DE1;

    /// <summary>Whether the current context draws on the CPU (Mesa's software rasterisers), and the driver's name.</summary>
    public static bool IsSoftware(out string renderer)
    {
        Look();
        renderer = _getString == null ? "" : Marshal.PtrToStringUTF8((nint)_getString(Renderer)) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether <see cref="ReadFrame"/> works here: it needs the driver to hand rows over top first.</summary>
    public static bool CanReadFrames()
    {
        Look();
        if (_getError == null || _pixelStore == null || _readPixels == null || _bindFramebuffer == null) return false;
        while (_getError() != 0) { }
        _pixelStore(PackInvert, 1);
        bool ok = _getError() == 0;
        _pixelStore(PackInvert, 0);
        return ok;
    }

    /// <summary>Copies framebuffer <paramref name="framebuffer"/>'s pixels into <paramref name="into"/>, top row first, as B, G, R, A bytes.</summary>
    public static void ReadFrame(uint framebuffer, int width, int height, byte* into)
    {
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        _pixelStore(PackInvert, 1);
        _readPixels(0, 0, width, height, Bgra, UnsignedByte, into);
        // Left on, it would turn every later texture read (a saved screenshot) upside down as well.
        _pixelStore(PackInvert, 0);
        _bindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>
    /// A render target of <paramref name="width"/>×<paramref name="height"/>, its colour kept in B, G, R, A order where
    /// the driver allows it (see <see cref="LoadFrameOrderTexture"/>): <see cref="ReadFrame"/> then copies its rows as
    /// they are, where a target in Raylib's R, G, B, A order has every pixel's bytes swapped on the frame thread (with
    /// software GL about 0.8 ms a frame at 540×960), and copies between such targets stay plain. Without
    /// <paramref name="depth"/> it has no depth buffer (2D layers): nothing to allocate and clear for it. Drawing into
    /// it and sampling it are as with Raylib's own target, which it falls back to where the calls are missing or the
    /// driver refuses.
    /// </summary>
    public static RenderTexture2D LoadTarget(int width, int height, bool depth)
    {
        Look();
        if (!CanMakeTextures) return Raylib.LoadRenderTexture(width, height);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        var target = new RenderTexture2D { Id = fbo, Texture = LoadFrameOrderTexture(width, height) };
        Rlgl.FramebufferAttach(fbo, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            uint id = Rlgl.LoadTextureDepth(width, height, true);
            // As Raylib describes its own target's depth buffer.
            target.Depth = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (Rlgl.FramebufferComplete(fbo)) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>An empty <paramref name="width"/>×<paramref name="height"/> texture no framebuffer draws into, its colour
    /// kept in B, G, R, A order where the driver allows it: the order of the frame and of the window, which software GL
    /// then copies to and from without swapping each pixel (else R, G, B, A, as Raylib makes one).</summary>
    public static Texture2D LoadFrameOrderTexture(int width, int height)
    {
        Look();
        uint id = CanMakeTextures ? LoadBgraTexture(width, height) : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        return Rgba8(id, width, height);
    }

    private static bool CanMakeTextures => _genTextures != null && _texImage2D != null && _texParameteri != null && _bindTexture != null;

    private static Texture2D Rgba8(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Whether <see cref="LoadTarget"/> made a target (Raylib's own check also asks for a depth buffer).</summary>
    public static bool IsMade(in RenderTexture2D target) => target.Id != 0 && target.Texture.Id != 0;

    private static uint LoadBgraTexture(int width, int height)
    {
        const uint Rgba = 0x1908, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
        const int Nearest = 0x2600, ClampToEdge = 0x812F;
        uint texture;
        _genTextures(1, &texture);
        Rlgl.ActiveTextureSlot(0);
        _bindTexture(Texture2D, texture);
        // An unsized internal format with the data's order: the driver keeps the texture in that order when it can.
        _texImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        _texParameteri(Texture2D, MinFilter, Nearest);
        _texParameteri(Texture2D, MagFilter, Nearest);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        return texture;
    }

    /// <summary>
    /// Hands what has been drawn so far to the driver without waiting for it. A driver that rasterises on
    /// threads of its own (software GL) then starts on the first part of the frame while this thread is
    /// still submitting the rest, instead of only when the frame is shown; for a graphics card a few
    /// flushes a frame cost next to nothing.
    /// </summary>
    public static void Flush()
    {
        Look();
        if (_flush == null) return;
        Rlgl.DrawRenderBatchActive();
        _flush();
    }

    /// <summary>While on, what is drawn wins the depth test against a surface it lies exactly on (a mark
    /// painted on the floor), instead of the two fighting pixel by pixel.</summary>
    public static void LayOver(bool on)
    {
        Look();
        if (_enable == null || _disable == null || _polygonOffset == null) return;
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            _polygonOffset(-1f, -2f);
            _enable(PolygonOffsetFill);
        }
        else _disable(PolygonOffsetFill);
    }

    private static nint Find(string name)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)
            && *(nint*)slot is var loaded and not 0)
            return loaded;
        foreach (var library in SystemLibraries())
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var fn))
                return fn;
        return 0;
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];
}
