namespace Shadowline.Desktop.Rendering;

/// <summary>
/// How many pixels the portrait frame is drawn with: the letterboxed frame's size on the screen in
/// real pixels (a high-DPI screen has more than its logical size), times the player's render scale.
/// The UI keeps its reference layout and is scaled into whatever this gives.
/// </summary>
internal static class FrameSize
{
    /// <summary>Below this the picture is mush anyway, and a zero-sized target would fail.</summary>
    public const int MinWidth = 90, MinHeight = 160;

    public static (int Width, int Height) For(Letterbox box, float pixelsPerPoint, float renderScale)
    {
        if (!float.IsFinite(pixelsPerPoint) || pixelsPerPoint <= 0) pixelsPerPoint = 1f;
        float scale = Game.GameSettings.ClampRenderScale(renderScale);
        int w = (int)MathF.Round(box.Width * pixelsPerPoint * scale);
        int h = (int)MathF.Round(box.Height * pixelsPerPoint * scale);
        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }
}
