namespace Shadowline.Engine;

/// <summary>What one calendar day gives: a unit text, an amount and the name of its picture.</summary>
public sealed record DailyReward(string unit, int amount, string picture);

/// <summary>Where the calendar stands today.</summary>
/// <param name="ClaimedDays">days of the running streak already claimed (0 to the calendar's length)</param>
/// <param name="DueDay">the day that can be claimed today, or null when today's claim is done (or the clock stands before the last claim)</param>
/// <param name="NextDay">the day the next claim will be, shown as what tomorrow brings when nothing is due</param>
public readonly record struct DailyRewardStatus(int ClaimedDays, int? DueDay, int NextDay);

/// <summary>
/// The daily-reward calendar: one claim per local calendar day, days counted from 1. Claiming raises
/// <see cref="onClaim"/> with the claimed day; the reward of a day is its record.
/// </summary>
public interface IDailyRewardCalendar
{
    event Action<int>? onClaim;

    /// <summary>Number of days (records) of the calendar.</summary>
    int DayCount { get; }

    /// <summary>The record of day <paramref name="day"/> (1 to <see cref="DayCount"/>).</summary>
    DailyReward GetReward(int day);

    /// <summary>The calendar as of today's date.</summary>
    DailyRewardStatus Status { get; }

    /// <summary>Claims today's day if one is due: stores it, then raises <see cref="onClaim"/>. False when nothing is due
    /// or the claim could not be kept (then nothing is credited).</summary>
    bool TryClaim();

    /// <summary>Whether the calendar opens by itself on the first launch of a day with a claim due.</summary>
    bool OpensOnLaunch { get; }

    /// <summary>True the first time it is asked in a run; the launch opening happens once per run at most.</summary>
    bool TakeLaunchOpening();
}
