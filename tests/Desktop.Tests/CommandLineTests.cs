/*
 * Checks how the desktop program reads its command line and how it refuses to start.
 * CommandLineTests mostly calls CommandLine.Parse in this process and compares the error text or
 * the whole options record, then the autoplay, soak and ad records made from it. Where exit codes,
 * output streams or files on disk matter, it runs the real executable through AppProcess.
 * StartupTests sits between the two: it calls DesktopApp in this process with a world factory of
 * its own and catches stderr in a string. Exit code 2 stands for a refused argument, 1 for a start
 * that failed or a command that is not provided.
 */
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Pairs of arguments and the start of the expected message; a row may leave off the tail, as
    /// the --frames 3 row does with "or the soak command". Rows that hold two faults also fix which
    /// one is reported: "--level --hold" must complain about the missing level number, not about
    /// --hold lacking --screenshot. A changed range, command list or scene list changes the texts
    /// here too.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--level", "x"], "shadowline: --level needs a number between 0 and 26, got 'x'" },
        { ["--level", "27"], "shadowline: --level needs a number between 0 and 26, got '27'" },
        { ["--level", "-1"], "shadowline: --level needs a number between 0 and 26, got '-1'" },
        { ["--level=3.5"], "shadowline: --level needs a number between 0 and 26, got '3.5'" },
        { ["--level"], "shadowline: --level needs a number between 0 and 26" },
        { ["--level", "--hold"], "shadowline: --level needs a number between 0 and 26" },
        { ["--data-dir"], "shadowline: --data-dir needs a folder path" },
        { ["--data-dir", ""], "shadowline: --data-dir needs a folder path, got an empty one" },
        { ["--screenshot", "a.png", "--frames", "0"], "shadowline: --frames needs a whole number of frames, 1 or more, got '0'" },
        { ["--screenshot", "a.png", "--frames", "many"], "shadowline: --frames needs a whole number of frames, 1 or more, got 'many'" },
        { ["--frames", "3"], "shadowline: --frames only applies with --screenshot PATH" },
        { ["--hold"], "shadowline: --hold only applies with --screenshot PATH" },
        { ["--realtime"], "shadowline: --realtime only applies with --screenshot PATH" },
        { ["--hold=yes", "--screenshot", "a.png"], "shadowline: --hold takes no value, got 'yes'" },
        { ["--fullscreen"], "shadowline: unknown option '--fullscreen' (see --help)" },
        { ["-x"], "shadowline: unknown option '-x' (see --help)" },
        { ["play"], "shadowline: unknown command 'play' (commands: validate, analytics, autoplay, shots, tour, rims, soak, replay)" },
        { ["replay"], "shadowline: replay needs the replay file to play" },
        { ["replay", "--data-dir", "d"], "shadowline: replay needs the replay file to play" },
        { ["--record"], "shadowline: --record needs a file path" },
        { ["--record", "r.replay", "--scene", "demo"], "shadowline: --record only applies when playing the game in the window" },
        { ["--record", "r.replay", "--screenshot", "a.png"], "shadowline: --record only applies when playing the game in the window" },
        { ["autoplay", "--record", "r.replay"], "shadowline: --record only applies when playing the game in the window" },
        { ["--replay", "r.replay", "--level", "3"], "shadowline: --replay takes its level, date, ads and save from the file; drop the other play options" },
        { ["--replay", "r.replay", "--ad-fill", "0.5"], "shadowline: --replay takes its level, date, ads and save from the file; drop the other play options" },
        { ["validate", "--replay", "r.replay"], "shadowline: --replay plays in the window; the replay command plays headless" },
        { ["--replay-dir", "d"], "shadowline: --replay-dir only applies to the autoplay command" },
        { ["validate", "analytics"], "shadowline: only one command at a time, got 'analytics' after 'validate'" },
        { ["--level", "1", "--level", "2"], "shadowline: --level is given twice" },
        { ["--scene", "castle"], "shadowline: --scene needs one of demo, test-card, stress, empty, grounding, grounding-lit, marks, got 'castle'" },
        { ["--scene", "demo", "--level", "2"], "shadowline: --scene and --level cannot be combined" },
        { ["--bench-render", "100", "--screenshot", "a.png"], "shadowline: --bench-render and --screenshot cannot be combined" },
        { ["--bench-render", "0"], "shadowline: --bench-render needs a whole number of frames, 1 or more, got '0'" },
        { ["--bench-render", "100", "--scene", "stress"], "shadowline: --bench-render picks its own scenes; drop --scene (--level L adds that level)" },
        { ["autoplay", "--levels", "none"], "shadowline: --levels needs a number of levels between 1 and 1000, got 'none'" },
        { ["--levels", "3"], "shadowline: --levels only applies to the autoplay command" },
        { ["--today", "2026-02-30"], "shadowline: --today needs a date written YYYY-MM-DD, got '2026-02-30'" },
        { ["--today", "23.12.2026"], "shadowline: --today needs a date written YYYY-MM-DD, got '23.12.2026'" },
        { ["validate", "--today", "2026-12-23"], "shadowline: --today only applies when playing" },
        { ["--ads", "maybe"], "shadowline: --ads needs on or off, got 'maybe'" },
        { ["--ads"], "shadowline: --ads needs on or off" },
        { ["--ad-fill", "1.5"], "shadowline: --ad-fill needs a share between 0 and 1, got '1.5'" },
        { ["--ad-fill", "-0.1"], "shadowline: --ad-fill needs a share between 0 and 1, got '-0.1'" },
        { ["--ad-fill=half"], "shadowline: --ad-fill needs a share between 0 and 1, got 'half'" },
        { ["--ad-latency", "601"], "shadowline: --ad-latency needs a number of seconds between 0 and 600, got '601'" },
        { ["--ad-latency", "NaN"], "shadowline: --ad-latency needs a number of seconds between 0 and 600, got 'NaN'" },
        { ["--ads", "on", "--ads", "off"], "shadowline: --ads is given twice" },
        { ["--present", "fast"], "shadowline: --present needs auto or swap, got 'fast'" },
        { ["--bench-render", "10", "--bench-window", "1280"], "shadowline: --bench-window needs a window size written WxH, each side 200 to 8192, got '1280'" },
        { ["--bench-render", "10", "--bench-window", "1280x-720"], "shadowline: --bench-window needs a window size written WxH, each side 200 to 8192, got '1280x-720'" },
        { ["--bench-render", "10", "--bench-window", "100x720"], "shadowline: --bench-window needs a window size written WxH, each side 200 to 8192, got '100x720'" },
        { ["--bench-window", "1280x720"], "shadowline: --bench-window only applies with --bench-render N" },
        // Options a command cannot honour are refused rather than ignored.
        { ["validate", "--reset-progress"], "shadowline: --reset-progress does not apply to validate: it never changes the saved progress" },
        { ["analytics", "--reset-progress"], "shadowline: --reset-progress does not apply to analytics: it never changes the saved progress" },
        { ["autoplay", "--reset-progress"], "shadowline: --reset-progress with autoplay needs --data-dir: without one autoplay plays on a fresh store and keeps nothing" },
        { ["validate", "--level", "3"], "shadowline: --level only applies when playing, not to validate" },
        { ["autoplay", "--ads", "off"], "shadowline: --ads only applies when playing, not to autoplay" },
        { ["analytics", "--screenshot", "a.png"], "shadowline: --screenshot only applies when playing, not to analytics" },
        { ["--seed", "3"], "shadowline: --seed only applies to the soak command" },
        { ["soak", "--seed", "x"], "shadowline: --seed needs a whole number, got 'x'" },
        { ["soak", "--reset-progress"], "shadowline: --reset-progress with soak needs --data-dir" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_give_one_message_naming_the_fault(string[] args, string message)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        // A prefix match, so a message may go on after the text in the table; the next check still
        // keeps it to a single line.
        Assert.StartsWith(message, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    // Autoplay's options are read by the one command line too; the game's command gets the checked record.
    [Theory]
    [InlineData(new[] { "--levels" }, "--levels needs a number")]
    [InlineData(new[] { "--levels", "0" }, "--levels needs a number of levels between 1 and 1000, got '0'")]
    [InlineData(new[] { "--levels", "two" }, "got 'two'")]
    [InlineData(new[] { "--levels", "1", "--levels", "2" }, "--levels is given twice")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a folder path")]
    [InlineData(new[] { "--data-dir", "--levels", "1" }, "--data-dir needs a folder path")]
    [InlineData(new[] { "--report" }, "--report needs a file path")]
    [InlineData(new[] { "--report-png", "" }, "--report-png needs a file path, got an empty one")]
    [InlineData(new[] { "--report", "a", "--report-png", "a" }, "--report and --report-png need two different files")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "levels" }, "unknown command 'levels'")]
    public void Bad_autoplay_options_give_one_message(string[] args, string message)
    {
        // The command word is put in front here, so the rows hold just what follows it. The row
        // "levels" therefore arrives as a second bare word, and must be reported as unknown rather
        // than as one command too many.
        var r = CommandLine.Parse(["autoplay", .. args]);
        Assert.False(r.Ok);
        Assert.StartsWith("shadowline: ", r.Error);
        // The rows are fragments that may sit anywhere in the message, which is why the program's
        // prefix is checked separately above.
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Autoplay_gets_its_own_record_with_the_default_level_count()
    {
        // The first two values are the data folder and the level count. Without --data-dir the
        // folder stays null, and without --levels the count comes from Autoplay.DefaultLevels, so
        // changing that constant does not break this test.
        Assert.Equal(new AutoplayOptions("d", 7), CommandLine.Parse(["autoplay", "--data-dir", "d", "--levels=7"]).Options!.ToAutoplay());
        Assert.Equal(new AutoplayOptions(null, Autoplay.DefaultLevels), CommandLine.Parse(["autoplay"]).Options!.ToAutoplay());
        Assert.Equal(new AutoplayOptions(null, 27, ReportPath: "r.csv", ReportPngPath: "r.png"),
            CommandLine.Parse(["autoplay", "--levels", "27", "--report", "r.csv", "--report-png=r.png"]).Options!.ToAutoplay());
        // Outside autoplay the report options are an error, so Options is not touched here, just
        // Error.
        Assert.Contains("--report and --report-png only apply to the autoplay command", CommandLine.Parse(["--report", "r.csv"]).Error);
    }

    [Fact]
    public void Good_options_fill_the_record()
    {
        // Mixes "--name value" with "--name=value" on purpose, since both spellings must fill the
        // same record. Level 26 is the highest one accepted.
        var o = CommandLine.Parse(["--level", "26", "--data-dir=/tmp/x", "--reset-progress", "--screenshot", "out.png", "--frames", "90", "--hold"]).Options!;
        // Comparing whole records also catches an option that spills into a property it should not
        // touch, which checks on single properties would miss.
        Assert.Equal(new DesktopOptions
        {
            Level = 26, DataDir = "/tmp/x", ResetProgress = true, ScreenshotPath = "out.png", Frames = 90, Hold = true,
        }, o);
        // No arguments at all is valid and means plain play with the defaults.
        Assert.Equal(new DesktopOptions(), CommandLine.Parse([]).Options);
        Assert.Equal(new DateOnly(2026, 12, 23), CommandLine.Parse(["--today", "2026-12-23"]).Options!.Today);
        Assert.Equal(new DesktopOptions { BenchRenderFrames = 100, Level = 19 }, CommandLine.Parse(["--bench-render", "100", "--level", "19"]).Options);
        Assert.Equal(new DesktopOptions { SwapOnly = true }, CommandLine.Parse(["--present", "swap"]).Options);
        // Writing out the default must equal leaving the option away: auto gives the same record
        // as no --present, while swap sets SwapOnly.
        Assert.Equal(new DesktopOptions(), CommandLine.Parse(["--present=auto"]).Options);
        Assert.Equal(new DesktopOptions { BenchRenderFrames = 60, BenchWindow = (1280, 720) }, CommandLine.Parse(["--bench-render", "60", "--bench-window", "1280x720"]).Options);
    }

    [Theory]
    [InlineData(new string[0], true, 1.0, 1.0)]
    [InlineData(new[] { "--ads", "off" }, false, 1.0, 1.0)]
    [InlineData(new[] { "--ads=on", "--ad-fill", "0.25", "--ad-latency=2.5" }, true, 0.25, 2.5)]
    [InlineData(new[] { "--ad-fill", "0", "--ad-latency", "0" }, true, 0.0, 0.0)]
    public void Ad_options_reach_the_house_network(string[] args, bool on, double fill, double latency)
    {
        var o = CommandLine.Parse(args).Options!;
        // WorldClock is expected to be true in these rows although no option sets it;
        // GameWiring.AdOptions adds it. The last row shows that 0 is a legal fill and latency and
        // is not replaced by the default of 1.
        Assert.Equal(new HouseAdOptions { Enabled = on, Fill = fill, LatencySeconds = latency, WorldClock = true }, GameWiring.AdOptions(o));
    }

    [Theory]
    [InlineData("validate", nameof(DesktopCommand.Validate))]
    [InlineData("analytics", nameof(DesktopCommand.Analytics))]
    [InlineData("autoplay", nameof(DesktopCommand.Autoplay))]
    [InlineData("shots", nameof(DesktopCommand.Shots))]
    public void Commands_parse_with_options(string command, string expectedName)
    {
        var expected = Enum.Parse<DesktopCommand>(expectedName);
        // The command stands after an option and its value, so the parser must take "d" as the
        // folder and still see the next word as the command.
        var o = CommandLine.Parse(["--data-dir", "d", command]).Options!;
        Assert.Equal(expected, o.Command);
        Assert.Equal("d", o.DataDir);
    }

    [Theory]
    [InlineData(new[] { "--record", "run.replay", "--level", "2" }, nameof(DesktopCommand.Play), "run.replay", null, null)]
    [InlineData(new[] { "--replay=run.replay" }, nameof(DesktopCommand.Play), null, "run.replay", null)]
    [InlineData(new[] { "replay", "run.replay", "--data-dir", "d" }, nameof(DesktopCommand.Replay), null, "run.replay", null)]
    [InlineData(new[] { "autoplay", "--replay-dir", "out" }, nameof(DesktopCommand.Autoplay), null, null, "out")]
    public void Replay_options_parse(string[] args, string commandName, string? record, string? replay, string? replayDir)
    {
        var command = Enum.Parse<DesktopCommand>(commandName);
        var o = CommandLine.Parse(args).Options!;
        // "--replay FILE" and "replay FILE" fill the same ReplayPath; the command alone tells them
        // apart, Play for the window and Replay for the headless run. Comparing the four values
        // together also shows that the paths not given stay null.
        Assert.Equal((command, record, replay, replayDir), (o.Command, o.RecordPath, o.ReplayPath, o.ReplayDir));
        // The folder has to survive the conversion too, as autoplay works from its own record and
        // not from the desktop options.
        if (command == DesktopCommand.Autoplay) Assert.Equal(replayDir, o.ToAutoplay().ReplayDir);
    }

    [Fact]
    public void Soak_gets_its_frames_seed_and_folder()
    {
        // A seed may be negative, so "-7" must be read as the value of --seed and not as an
        // unknown option. --frames is allowed here without --screenshot because soak has a use for
        // it.
        var o = CommandLine.Parse(["soak", "--frames", "500", "--seed", "-7", "--data-dir", "d"]).Options!;
        Assert.Equal(new SoakOptions(500, -7, "d"), o.ToSoak());
    }

    [Fact]
    public void Help_wins_over_everything_else()
    {
        // "--level x" alone is an error, but with --help anywhere after it the parse must succeed,
        // or Options would be null here.
        Assert.Equal(DesktopCommand.Help, CommandLine.Parse(["--level", "x", "--help"]).Options!.Command);
    }

    [Fact]
    public void The_executable_validates_the_shipped_content_without_creating_a_data_folder()
    {
        // The path is only put together, never created, and its random part keeps it from matching
        // an existing folder. If it exists afterwards, the run made it.
        var unused = Path.Combine(Path.GetTempPath(), "shadowline-never-made-" + Guid.NewGuid().ToString("N")[..8]);
        var r = AppProcess.Run(["validate", "--data-dir", unused]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // The count matches levels 0 to 26, the range named in the --level messages; adding or
        // removing a scene means changing both.
        Assert.Contains("27 scene(s), no errors", r.Stdout);
        Assert.False(Directory.Exists(unused), "validate keeps nothing, so it makes no data folder");
    }

    [Fact]
    public void Autoplay_resets_the_progress_of_the_folder_it_was_given()
    {
        var dir = AppProcess.TempDir();
        try
        {
            // The store is closed before the child process starts, so the saved 7 is on disk and
            // the reset has something to delete.
            using (var p = new SqlitePreferences(dir)) p.SetInt("ActiveScene", 7);
            var r = AppProcess.Run(["autoplay", "--data-dir", dir, "--reset-progress", "--levels", "1"]);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            Assert.Contains("level 26: completed", r.Stdout); // the first-launch level: nothing was stored any more
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The real executable, no window needed: the message reaches stderr alone, with exit code 2.
    [Theory]
    [InlineData(new[] { "--frames", "3" }, "--frames only applies with --screenshot PATH or the soak command")]
    [InlineData(new[] { "--level", "x" }, "--level needs a number between 0 and 26, got 'x'")]
    public void The_executable_reports_a_bad_option_and_exits_with_2(string[] args, string message)
    {
        var r = AppProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        // The whole of stderr is compared, so an extra line such as a stack trace or a usage text
        // fails the test.
        Assert.Equal("shadowline: " + message, r.Stderr.Trim());
        Assert.Equal("", r.Stdout);
    }

    // Raylib cannot survive a failed window open, so each of these must be caught before it is asked.
    [SkippableTheory]
    [InlineData("unset", null, "shadowline: no display to open a window on")]
    [InlineData("unset", "wayland-9", "shadowline: DISPLAY is unset; the game draws through X11")]
    [InlineData("free", null, "shadowline: cannot connect to the X display ':{0}'")]
    [InlineData("inherit", "old-gl", "shadowline: the graphics driver offers no OpenGL 3.3")]
    public void Without_a_usable_display_the_app_exits_with_one_message(string display, string? extra, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display checks are for Linux");
        // The "inherit" row needs a working display, because the driver check comes after
        // connecting to it; without one the run would stop at an earlier message.
        Skip.If(display == "inherit" && DesktopApp.DisplayProblem() is not null, "needs a real display (run under xvfb-run -a)");
        if (display == "free")
        {
            int free = FreeDisplayNumber();
            // The placeholder in the expected message gets the same number as the child's DISPLAY:
            // 99 gives DISPLAY ":99" and the text "':99'".
            display = ":" + free;
            message = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, free);
        }
        // A data folder of its own: the player's may be in use by a running copy of the game (or must not be touched).
        var r = AppProcess.Run(["--scene", "test-card", "--screenshot", Path.Combine(AppProcess.TempDir(), "x.png"), "--data-dir", AppProcess.TempDir()], psi =>
        {
            if (display == "unset") psi.Environment.Remove("DISPLAY");
            else if (display != "inherit") psi.Environment["DISPLAY"] = display;
            // Removed first, so a Wayland session on the developer's machine cannot change which
            // message appears; the row with a Wayland name puts its own value back below. These
            // changes reach the child process only, not the test run.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            // The extra value has two roles: "old-gl" is a marker for this override, and any other
            // text is used as the Wayland display name.
            if (extra == "old-gl") psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1"; // a driver stuck at OpenGL 2.1
            else if (extra is not null) psi.Environment["WAYLAND_DISPLAY"] = extra;
        });
        // Bad options end with 2, so 1 also shows that the arguments were accepted and the display
        // was what stopped the run.
        Assert.Equal(1, r.ExitCode);
        Assert.StartsWith(message, r.Stderr.Trim());
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }

    /// <summary>A display number no X server on this machine holds: neither its socket nor its lock file exists.</summary>
    private static int FreeDisplayNumber()
    {
        // Either file is enough to count a number as taken, so a lock file whose socket is gone is
        // passed over as well. The lowest free number is returned.
        for (int n = 99; n < 1000; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("every X display number from 99 to 999 is taken");
    }

    [Fact]
    public void Reset_progress_deletes_the_store_and_its_journals_only()
    {
        var dir = AppProcess.TempDir();
        // The first three names make up the SQLite store: the database, its write-ahead log and
        // its shared-memory file. The log and the screenshot stand for the player's other files,
        // which a reset must leave alone.
        foreach (var f in (string[])["progress.db", "progress.db-wal", "progress.db-shm", "shadowline.log", "screenshot-1.png"])
            File.WriteAllText(Path.Combine(dir, f), "x");
        // The return value is the number of files deleted, here the database and its two
        // companions.
        Assert.Equal(3, DesktopPaths.ResetProgress(dir));
        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["screenshot-1.png", "shadowline.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // A second reset finds nothing to delete and returns 0 instead of failing on the missing
        // files.
        Assert.Equal(0, DesktopPaths.ResetProgress(dir));
    }
}

[Collection("Window")] // swaps the process's stderr for a moment
public class StartupTests
{
    [Fact]
    public void A_level_beyond_the_games_build_list_is_refused_before_any_window_opens()
    {
        // The record is built by hand, so the parser's fixed range of 0 to 26, which would accept
        // 3, plays no part. The limit under test is the one DesktopApp takes from the world it has
        // built.
        var options = new DesktopOptions { Level = 3, ScreenshotPath = "unused.png" };
        var ctx = new DesktopContext(options, AppProcess.TempDir(), new DesktopSignals());
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        World? built = null;
        // Keeping the world in a variable proves that the factory ran, so the refusal comes after
        // the world exists and not from an earlier check. Stderr is put back even if Run throws,
        // since Console.Error belongs to the whole process.
        try { code = DesktopApp.Run(ctx, _ => built = FixtureScenes.CreateWorld("empty")); }
        finally { Console.SetError(old); }
        Assert.Equal(2, code);
        // The "empty" fixture allows level 0 alone, which gives the odd-looking range "between 0
        // and 0".
        Assert.Equal("shadowline: --level needs a number between 0 and 0, got '3'", err.ToString().Trim());
        Assert.Null(World.Current); // the world was closed again
        Assert.NotNull(built);
    }

    [Fact]
    public void A_malformed_ad_unit_file_is_one_start_up_error_naming_the_file()
    {
        var dir = AppProcess.TempDir();
        // Only the interstitial is malformed, with 1 and 2 where 16 and 10 digits are needed. The
        // rewarded id has the right lengths, so the message must single out the other key.
        File.WriteAllText(Path.Combine(dir, AdUnitSettings.FileName), """{ "interstitial": "house-pub-1/2", "rewarded": "house-pub-1234567890123456/0000000002" }""");
        var ctx = new DesktopContext(new DesktopOptions { ScreenshotPath = "unused.png" }, AppProcess.TempDir(), new DesktopSignals());
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The load throws inside the world factory, so no world is returned; Run has to turn the
        // exception into one line and an exit code instead of letting it escape.
        try { code = DesktopApp.Run(ctx, _ => { AdUnitSettings.Load(dir); return new World(); }); }
        finally { Console.SetError(old); }
        Assert.Equal(1, code);
        // The message calls the file content/ads.json although the test's copy lies in a temporary
        // folder, so the text does not depend on that path.
        Assert.Equal("shadowline: the game could not start: content/ads.json: \"interstitial\" must look like house-pub-<16 digits>/<10 digits>, got 'house-pub-1/2'", err.ToString().Trim());
    }

    [Fact]
    public void A_command_the_game_does_not_provide_says_so()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The bootstrap fills in CreateWorld and nothing else. "validate" is a word the parser
        // knows, so this gets past the command line and fails for want of a handler, with 1 and
        // not the 2 of a bad option.
        try { code = DesktopApp.Start(["validate", "--data-dir", AppProcess.TempDir()], new GameBootstrap { CreateWorld = _ => new World() }); }
        finally { Console.SetError(old); }
        Assert.Equal(1, code);
        Assert.Equal("shadowline: 'validate' is not available yet", err.ToString().Trim());
    }
}
