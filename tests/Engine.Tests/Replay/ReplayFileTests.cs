/*
 * Checks the text form of a Recording by writing Sample, reading it back and damaging it in
 * between. Lines turns a recording into the line array that Parse takes, and both the round-trip
 * tests and the damage table start from it. Each Damage row pairs a function that spoils those
 * lines with a fragment the single error message must contain. The remaining tests cover files in
 * format version 1 and a path that does not exist.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Replay;

public class ReplayFileTests
{
    /// <summary>
    /// The values are picked to be easy to lose in text: negative zero, the smallest positive
    /// float, spaces, a percent sign, a non-ASCII letter and an empty string. The first frame's
    /// delta of 1/60 is written as 3c888889, which the damage rows use to find that line, so
    /// changing it would leave those rows without effect.
    /// </summary>
    private static readonly Recording Sample = new()
    {
        Build = "1.2.3+abc def",
        Seed = -42,
        Level = 7,
        Today = new DateOnly(2026, 12, 23),
        CalendarClaim = (3, new DateOnly(2026, 12, 22)),
        CalendarOpensOnLaunch = true,
        AdsOn = false,
        AdFill = 0.25,
        AdLatency = 1.5,
        StartingSave =
        [
            PreferenceEntry.Of("Score", 12),
            PreferenceEntry.Of("movespeed", -0f),
            PreferenceEntry.Of("name with spaces", "a b%c\u00e9"),
            PreferenceEntry.Of("empty", ""),
        ],
        Frames =
        [
            new(1f / 60f, true, new Vector2(540.25f, 960f), UiKey.Enter | UiKey.S, FrameSignals.Focused),
            new(0f, false, new Vector2(float.Epsilon, -3f), UiKey.None, FrameSignals.Pause | FrameSignals.FullscreenOff, UiNav.Down | UiNav.PadSubmit | UiNav.Back, 87),
            new(0f, false, Vector2.Zero, UiKey.None, FrameSignals.None, UiNav.None, InputFrame.BindingCancelled),
        ],
        EndHash = "0123456789abcdef",
    };

    /// <summary>
    /// Empty entries are dropped so that the line break after the last line does not become an
    /// extra line, which Parse would reject as text after the end.
    /// </summary>
    private static string[] Lines(Recording r)
    {
        var w = new StringWriter();
        ReplayFile.Write(w, r);
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Every_field_comes_back_bit_for_bit()
    {
        var back = ReplayFile.Parse(Lines(Sample), "t");
        Assert.Equal(Sample.Build, back.Build);
        Assert.Equal((Sample.Seed, Sample.Level, Sample.Today, Sample.CalendarClaim, Sample.CalendarOpensOnLaunch, Sample.AdsOn),
            (back.Seed, back.Level, back.Today, back.CalendarClaim, back.CalendarOpensOnLaunch, back.AdsOn));
        // Both numbers are exact in single precision, so casting to float hides no rounding.
        Assert.Equal((0.25f, 1.5f), ((float)back.AdFill, (float)back.AdLatency));
        Assert.Equal(Sample.StartingSave, back.StartingSave);
        // Ordinary equality treats -0 and 0 as the same value, so only comparing the bits shows
        // that the sign survived.
        Assert.True(BitConverter.SingleToInt32Bits(back.StartingSave[1].Float) == BitConverter.SingleToInt32Bits(-0f), "-0 stays -0");
        Assert.Equal(Sample.Frames, back.Frames);
        Assert.Equal(Sample.EndHash, back.EndHash);
    }

    [Fact]
    public void A_run_without_end_hash_and_level_reads_as_such()
    {
        // The copy clears the optional parts and leaves Sample untouched for the other tests.
        var r = Sample with { EndHash = null, Level = null, Today = null, CalendarClaim = null, Frames = [] };
        var back = ReplayFile.Parse(Lines(r), "t");
        Assert.Null(back.EndHash);
        Assert.Null(back.Level);
        Assert.Null(back.CalendarClaim);
        Assert.Empty(back.Frames);
    }

    /// <summary>
    /// The functions find their line by its first word or by the first frame's delta, and the line
    /// numbers expected follow the written order: header, build, seed, level. Removing the last two
    /// lines takes away the end line and the third frame, hence "2 of 3 frames". Among the hex
    /// values, ff800000 is negative infinity, 7fc00000 is NaN and 3f800000 is 1. They are
    /// well-formed floats, so those rows reach the range checks and not the digit check.
    /// </summary>
    public static TheoryData<Func<List<string>, List<string>>, string> Damage => new()
    {
        { l => [], "line 1: ends where the first line should be" },
        { l => ["hello world", .. l.Skip(1)], "line 1: is not a replay file" },
        { l => ["shadowline-replay 3", .. l.Skip(1)], "line 1: is format version 3; this build reads versions 1 to 2" },
        { l => ["shadowline-replay 0", .. l.Skip(1)], "line 1: is format version 0; this build reads versions 1 to 2" },
        { l => l.Select(s => s.StartsWith("3c888889") ? s[..s.LastIndexOf(' ')] : s).ToList(), "frame 1 needs 8 values, has 7" },
        { l => l.Select(s => s.StartsWith("3c888889") ? "3c888889 1 00000000 00000000 0 0 256 0" : s).ToList(), "frame 1's navigation 256 is not between 0 and 255" },
        { l => l.Select(s => s.StartsWith("3c888889") ? "3c888889 1 00000000 00000000 0 0 0 2000" : s).ToList(), "frame 1's bound key 2000 is not a key code (0 to 1023, or -1)" },
        { l => l.Take(l.Count - 2).ToList(), "ends after 2 of 3 frames (the file is cut short)" },
        { l => l.Select(s => s.StartsWith("seed") ? "seed many" : s).ToList(), "line 3: the seed 'many' is not a whole number" },
        { l => l.Select(s => s.StartsWith("3c888889") ? s.Replace(" 1 ", " 7 ") : s).ToList(), "frame 1's held should be 0 or 1, got '7'" },
        { l => l.Select(s => s.StartsWith("3c888889") ? "3c88 1 0 0 0 0 0 0" : s).ToList(), "the frame 1's delta '3c88' is not 8 hex digits" },
        { l => l.Select(s => s.StartsWith("3c888889") ? "ff800000 1 00000000 00000000 0 0 0 0" : s).ToList(), "frame 1's delta is not a time" },
        { l => l.Select(s => s.StartsWith("today") ? "today 23.12.2026" : s).ToList(), "the today '23.12.2026' is not a date written YYYY-MM-DD" },
        { l => l.Select(s => s.StartsWith("pref i") ? "pref x Score 1" : s).ToList(), "a pref kind is i, f or s, got 'x'" },
        { l => [.. l.Take(l.Count - 1), "end nothex"], "expected 'end' and a 16-digit hash" },
        { l => [.. l, "more"], "has lines after the end line" },
        { l => l.Select(s => s.StartsWith("ads") ? "ads on 7fc00000 3f800000" : s).ToList(), "the ad fill NaN is not a share between 0 and 1" },
        { l => l.Select(s => s.StartsWith("level") ? "level -3" : s).ToList(), "line 4: the level -3 is not a build index" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_gives_one_message_naming_the_fault(Func<List<string>, List<string>> damage, string expected)
    {
        // Each row writes the sample afresh, so damage from one row cannot reach another. The name
        // passed to Parse must open the message.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(damage(Lines(Sample).ToList()), "run.replay"));
        Assert.StartsWith("replay run.replay line ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_version_1_file_still_reads_its_frames_without_navigation_or_bound_keys()
    {
        // Written before the navigation column: six values a frame.
        string[] v1 =
        [
            "shadowline-replay 1", "build 1.0.0", "seed 5", "level 2", "today -", "calendar shut -", "ads on 3f800000 3f800000", "dropped 0",
            "frames 2", "3c888889 1 44070000 44700000 16 1", "3c888889 0 44070000 44700000 0 3", "end 0123456789abcdef",
        ];
        // The floats are stored as their bits: 44070000 is 540 and 44700000 is 960. The last two
        // columns are the keys and the signals, so 16 reads as Enter and 3 as Focused with Pause.
        var back = ReplayFile.Parse(v1, "old.replay");
        Assert.Equal(
            [new(1f / 60f, true, new Vector2(540f, 960f), UiKey.Enter, FrameSignals.Focused), new(1f / 60f, false, new Vector2(540f, 960f), UiKey.None, FrameSignals.Focused | FrameSignals.Pause)],
            back.Frames);
        Assert.Equal(2, back.Level);

        // A version-1 line count in a newer file is a damaged file, not an old one.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(["shadowline-replay 2", .. v1.Skip(1)], "mixed.replay"));
        Assert.Equal("replay mixed.replay line 10: frame 1 needs 8 values, has 6", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The random part of the name keeps the path from matching an existing file.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.replay");
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.Contains(path, e.Message);
    }
}
