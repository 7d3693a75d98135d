/*
 * Holds the tag strings as constants, so that code and scene files agree on one spelling; changing
 * a value here means changing it in the scenes that use it.
 */
namespace Shadowline.Game;

/// <summary>The tags the game's code tests; scene files set the same strings.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string Circle = "Circle";
    public const string Obstacle = "Obstacle";
    public const string Exit = "Exit";
    public const string Destroy = "Destroy";
    public const string Destroy11 = "Destroy11";
    public const string Wall = "Wall";
    public const string Wall4 = "Wall4";
    /// <summary>
    /// The value has a hyphen, which a C# name can't contain, hence the underscore.
    /// </summary>
    public const string Wall6_2 = "Wall6-2";
    public const string Wall18 = "Wall18";
    public const string Wall21 = "Wall21";
    /// <summary>
    /// Lower case here, unlike Wall or Exit; ordinary C# string comparison is case-sensitive.
    /// </summary>
    public const string Door = "door";
    public const string Door4 = "door4";
    public const string Door6 = "door6";
    public const string Final = "Final";
    public const string Final14 = "Final14";
    public const string Cube24 = "Cube24";
    public const string Cube25 = "Cube25";
    public const string Cube10 = "cube10";
    public const string Cube10_2 = "cube10-2";
    public const string Cube16 = "Cube16";
    public const string Cube18 = "Cube18";
    public const string Guard = "Guard";
}
