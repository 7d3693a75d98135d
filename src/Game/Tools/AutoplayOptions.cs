namespace Shadowline.Game.Tools;

/// <summary>What the autoplay command was asked for, already checked by the host's command line.</summary>
/// <param name="DataDir">Record the run in this folder like a player's; null plays on a fresh in-memory store.</param>
/// <param name="Levels">How many levels to play from launch (1 to <see cref="Autoplay.MaxLevels"/>).</param>
/// <param name="ReplayDir">Where the replay of a failed run goes; null: the data folder's replays folder.</param>
public sealed record AutoplayOptions(string? DataDir = null, int Levels = Autoplay.DefaultLevels, string? ReplayDir = null);
