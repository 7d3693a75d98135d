/*
 * Holds an immutable colour compared by value, channel by channel, with a few ready-made ones to
 * start from.
 */
namespace Shadowline.Engine;

/// <summary>A linear RGBA colour, each channel 0–1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Returns a copy and stores alpha as given, without clamping it to 0–1.
    /// </summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
}
