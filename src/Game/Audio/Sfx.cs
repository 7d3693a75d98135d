namespace Shadowline.Game;

/// <summary>The game's one-shot effects: each name is a file in content/sounds/effects.</summary>
public static class Sfx
{
    public const string FootstepConcrete = "footstep_concrete";
    public const string FootstepGrass = "footstep_grass";
    public const string Alert = "alert_sting";
    public const string Catch = "catch_thud";
    public const string Shot = "shot_echo";
    public const string BossHit = "boss_hit";
    public const string BossDeath = "boss_death";
    public const string Door = "door_swing";
    public const string LevelComplete = "level_complete";
    public const string Coin = "coin_count";
    public const string Click = "button_click";
    public const string AdTick = Shadowline.Engine.AdCard.TickSound; // the house-ad card plays it itself, each second of its countdown
    public const string DailyClaim = "daily_claim";
    /// <summary>Under the camera shake when the device is asked to vibrate.</summary>
    public const string Rumble = "rumble";

    /// <summary>The step effect for a scene's surface ("footstep_" plus its name).</summary>
    public static string Footstep(string surface) => surface == "grass" ? FootstepGrass : FootstepConcrete;
}

/// <summary>The loops: one ambience per kind of level and the menu theme, files in content/sounds/loops.
/// A scene names its loop in its <see cref="Shadowline.Engine.LevelAudio"/>.</summary>
public static class Loops
{
    public const string Yard = "ambient_yard";
    public const string Rooftop = "ambient_rooftop";
    public const string Lab = "ambient_lab";
    public const string Harbour = "ambient_harbour";
    public const string Menu = "menu_theme";
}
