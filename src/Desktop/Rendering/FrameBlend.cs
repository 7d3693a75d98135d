using Raylib_cs;

namespace Shadowline.Desktop.Rendering;

/// <summary>How everything is blended into the frame: colour over what is there, alpha adding up to
/// opaque, so the frame never turns see-through. The UI layer passes ONE for its premultiplied colour.</summary>
internal static class FrameBlend
{
    public static void Begin(int sourceColour = Rlgl.SRC_ALPHA)
    {
        Rlgl.SetBlendFactorsSeparate(sourceColour, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
