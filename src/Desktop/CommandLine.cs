/*
 * Turns the argument list into either one immutable options record or one line of error text.
 * Parse first looks for help and version anywhere in the list, then walks the arguments once,
 * checking each value as it is read, and only afterwards tests which options and commands go
 * together, so their order on the line is free. The names typed are kept beside the record during
 * that walk, because a default and a typed default look the same in the record. CommandRefuses has
 * the last word for commands other than plain play. The first problem found ends parsing, and
 * ToSoak and ToAutoplay then hand the relevant values to the headless commands.
 */
using System.Globalization;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop;

/// <summary>What the executable was asked to do. A new command (e.g. shots) gets a member here, a word in
/// <see cref="CommandLine.Parse"/>, a line in the usage text and a handler slot in <see cref="GameBootstrap"/>.</summary>
internal enum DesktopCommand { Play, Help, Validate, Analytics, Autoplay, Shots, Tour, Version, Soak, Replay, Rims }

/// <summary>The parsed command line, the one place options are read. Commands that live in the game
/// get their own record from it (<see cref="ToAutoplay"/>). Nothing here touches a window or the disk.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Index 0 is the shop, 1–26 the levels.</summary>
    public const int LastBuildIndex = 26;

    /// <summary>
    /// Play is the value when no command word is given; Parse has no word for it, so "play" itself
    /// is refused as unknown.
    /// </summary>
    public DesktopCommand Command { get; init; } = DesktopCommand.Play;
    /// <summary>Build index to start in; null starts in the launch scene.</summary>
    public int? Level { get; init; }
    /// <summary>
    /// Null when the option is absent, and handed on as null by ToSoak and ToAutoplay. Parse also
    /// uses its presence to decide whether a headless run may reset progress.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Only the request is stored. Parse lets it through for plain play, and for autoplay and soak
    /// when DataDir is set too; with --replay it is refused.
    /// </summary>
    public bool ResetProgress { get; init; }
    /// <summary>Render <see cref="Frames"/> frames, save the last one here as PNG and exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Shared by screenshot runs and ToSoak, so a soak without --frames asks for 1 frame. Parse
    /// keeps a typed value within 1 to 1,000,000.
    /// </summary>
    public int Frames { get; init; } = 1;
    /// <summary>Hold the primary pointer through a screenshot run.</summary>
    public bool Hold { get; init; }
    /// <summary>Pace a screenshot run at 60 frames a second, so its sounds play as they would in the game.</summary>
    public bool Realtime { get; init; }
    /// <summary>Run the render benchmark for this many frames.</summary>
    public int? BenchRenderFrames { get; init; }
    /// <summary>A built-in scene (<see cref="FixtureScenes.Names"/>) instead of the game.</summary>
    public string? Scene { get; init; }
    /// <summary>How many levels the autoplay command plays; null leaves its default.</summary>
    public int? Levels { get; init; }
    /// <summary>Autoplay: write every level's figures to this CSV file and print them as a table.</summary>
    public string? ReportPath { get; init; }
    /// <summary>Autoplay: draw demand and time per level into this PNG.</summary>
    public string? ReportPngPath { get; init; }
    /// <summary>The date the daily-reward calendar takes for today; null follows the clock.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>The house ad network: off makes every load fail (no fill).</summary>
    public bool AdsOn { get; init; } = true;
    /// <summary>The share of ad loads that bring an ad, 0 to 1.</summary>
    public double AdFill { get; init; } = 1;
    /// <summary>Real seconds an ad load takes.</summary>
    public double AdLatency { get; init; } = 1;

    /// <summary>Show frames through the driver's swap only, never from the presenting thread (--present swap).</summary>
    public bool SwapOnly { get; init; }
    /// <summary>The render benchmark's window size in points, instead of the window's first size (--bench-window).</summary>
    public (int Width, int Height)? BenchWindow { get; init; }

    /// <summary>Write the icon PNGs (64 and 256 px) into this folder and exit (packaging).</summary>
    public string? WriteIconsDir { get; init; }
    /// <summary>Write the run's replay here when it ends (--record).</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this replay file (--replay in the window, or the replay command headless).</summary>
    public string? ReplayPath { get; init; }
    /// <summary>The analytics command: draw the funnel into this PNG file too.</summary>
    public string? PngPath { get; init; }
    /// <summary>Autoplay: where the replay of a failed run goes.</summary>
    public string? ReplayDir { get; init; }

    // New options go here as typed properties, and in CommandLine: IsKnown, Expects, the switch
    // in Parse and the usage text.

    /// <summary>Seeds the soak command's world and choices.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The soak command's record: frames, seed and data folder.</summary>
    public SoakOptions ToSoak() => new(Frames, Seed, DataDir);

    /// <summary>The autoplay command's record: its data folder and level count.</summary>
    public AutoplayOptions ToAutoplay() => new(DataDir, Levels ?? Autoplay.DefaultLevels, ReplayDir, ReportPath, ReportPngPath);
}

/// <summary>The outcome of parsing: options, or one message and the exit code to leave with.</summary>
internal readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Belongs to the type and not to one result, so all failed parses share the same code whatever
    /// their message.
    /// </summary>
    public const int UsageExitCode = 2;
    /// <summary>
    /// Parse sets exactly one of the two members, so true means Error is null and false means Error
    /// holds the message. A default ParseResult is the exception: it is not Ok and has no message
    /// either.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>
/// Holds no mutable state: what one parse learns lives in Parse's locals, so calls do not affect
/// each other.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand, so names, ranges and defaults here do not follow the code: a changed
    /// default in DesktopOptions or a changed limit in Parse needs its line here changed too. The
    /// indentation of the closing quotes is cut from each line, so moving them shifts the whole
    /// text.
    /// </summary>
    public const string Usage = """
        usage: shadowline [options]
               shadowline validate | analytics | autoplay | shots | tour | rims | soak [options] | replay FILE

        options:
          --level N            start in build index N (0 is the shop, 1-26 the levels)
          --data-dir DIR       keep progress, logs and screenshots in DIR
          --reset-progress     delete the saved progress in the data folder before starting
          --screenshot PATH    render frames with a fixed 1/60 s step, save the last as PNG, exit
          --frames N           how many frames a screenshot run renders (default 1), or soak plays
          --seed S             soak: the seed of its world and its random play (default 1)
          --hold               hold the pointer through a screenshot run
          --realtime           pace a screenshot run at 60 frames a second (its sounds play as in the game)
          --scene NAME         play a built-in scene instead of the game (demo, test-card, stress, empty,
                               grounding, grounding-lit, marks)
          --bench-render N     measure rendering over N frames and print the figures (the stress and empty
                               scenes; with --level L also that level while walking)
          --bench-window WxH   with --bench-render: measure in a window of that size (1280x720: a landscape
                               window, the frame letterboxed in it)
          --levels N           autoplay: how many levels to play from launch (default 3)
          --report FILE        autoplay: each level's won, time, deaths, revives and demand as CSV,
                               also printed as a table
          --report-png FILE    autoplay: demand and time per level as a chart
          --today YYYY-MM-DD   run the daily-reward calendar as if on that date
          --ads off|on         the house ad network; off: no ad ever loads (default on)
          --ad-fill P          share of ad loads that bring an ad, 0 to 1 (default 1)
          --ad-latency S       seconds an ad takes to load, 0 to 600 (default 1)
          --present auto|swap  auto: with software GL on X11 a thread of its own shows each frame while the
                               next is drawn; swap: always the driver's own buffer swap (default auto)
          --write-icons DIR    write the window icon as PNGs (64, 256 px) and shadowline.ico into DIR, exit
          --version            show the version
          --record FILE        write the run's replay to FILE when it ends
          --replay FILE        play a replay in the window, then print its hash
          --replay-dir DIR     autoplay: write the replay of a failed run into DIR
          --png FILE           analytics: also draw the funnel as a chart into FILE
          --help               show this text

        commands:
          validate             load every scene of the build list and report each error
          analytics            the funnel per level from the local record (starts, completions, failures,
                               skips, completion rate, where players drop)
          autoplay             play headless from launch (a fresh store unless --data-dir is given)
          shots                render every fixed camera shot of every level into shots.png in the data folder
          tour                 render every scene at its start, halfway and exit into one contact
                               sheet PNG in the data folder
          rims                 measure the contrast of each danger outline against its ground, both palettes
          soak                 play the campaign headless for --frames N with random input; report key=value lines
          replay FILE          play a replay headless and print its hash and whether it matches

        keys: hold the left mouse button, Space or gamepad A to walk; Esc pause;
              F11 or Alt+Enter fullscreen; F2 screenshot into the data folder
        """;

    /// <summary>
    /// Expects the arguments without the program's own name, since the first entry is already read
    /// as a command or option. lastBuildIndex is both the upper limit of --level and the number its
    /// error text shows, so a caller with another build list gets a matching message. Bad input
    /// comes back as a ParseResult with an Error, not as an exception.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, int lastBuildIndex = DesktopOptions.LastBuildIndex)
    {
        // The record cannot be changed in place; each accepted option replaces o with a copy that
        // differs in one property.
        var o = new DesktopOptions();
        // Option names as typed, without any "=value" part. It catches repeats during the loop,
        // and afterwards tells "--frames 1" from no --frames at all, which o.Frames cannot, being
        // 1 in both cases.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Needed apart from o.Command so that the same command twice, as in "shots shots", is
        // refused like two different ones.
        bool commandGiven = false;
        // Runs before any checking, so "--level 99 --help" shows the help and not the error about
        // 99. The scan does not know which arguments are values: "--data-dir --help" is a request
        // for help as well. Because it comes before the version scan, help wins when both are
        // given.
        foreach (var a in args)
            if (a is "--help" or "-h") return new(new DesktopOptions { Command = DesktopCommand.Help }, null);
        // Returns fresh options, so whatever else was typed is dropped unchecked. Neither --help
        // nor --version is in IsKnown, as the main loop is not reached with them; "--version=1"
        // does get there and is an unknown option.
        foreach (var a in args)
            if (a == "--version") return new(new DesktopOptions { Command = DesktopCommand.Version }, null);

        // An index loop, because an option or the replay command may take the following argument
        // as its value and move i past it.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];

            // Anything without a leading dash that was not consumed as a value must be a command,
            // so a stray "3" or an empty argument ends as an unknown command. A lone "-" goes on
            // to the option branch and fails there.
            if (!arg.StartsWith('-'))
            {
                // The match is exact and case-sensitive: "Tour" falls to null and is refused
                // below.
                DesktopCommand? cmd = arg switch
                {
                    "validate" => DesktopCommand.Validate,
                    "analytics" => DesktopCommand.Analytics,
                    "autoplay" => DesktopCommand.Autoplay,
                    "shots" => DesktopCommand.Shots,
                    "tour" => DesktopCommand.Tour,
                    "rims" => DesktopCommand.Rims,
                    "soak" => DesktopCommand.Soak,
                    "replay" => DesktopCommand.Replay,
                    _ => null,
                };
                if (cmd is null) return Fail($"unknown command '{arg}' (commands: validate, analytics, autoplay, shots, tour, rims, soak, replay)");
                // o.Command still holds the earlier command here, so "tour shots" reports 'shots'
                // after 'tour'.
                if (commandGiven) return Fail($"only one command at a time, got '{arg}' after '{o.Command.ToString().ToLowerInvariant()}'");
                commandGiven = true;
                o = o with { Command = cmd.Value };
                if (cmd == DesktopCommand.Replay)
                {
                    // The bounds test must come first, as the other two read args[i + 1]. A
                    // leading dash is taken for an option and not a file, so "replay --seed" fails
                    // here; a file named -x can be given as ./-x.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith('-') || string.IsNullOrWhiteSpace(args[i + 1])) return Fail("replay needs the replay file to play");
                    // Moving i past the file keeps the loop from reading it again, which would
                    // report it as an unknown command.
                    o = o with { ReplayPath = args[++i] };
                }
                continue;
            }

            // Both "--level 3" and "--level=3".
            string name = arg;
            // Null means no "=" form was used; an empty string means "--level=" was typed. The
            // difference matters below: the empty value is kept and fails its own check, while
            // null makes the next argument the value.
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first "=", so "--data-dir=a=b" gives the value "a=b". With eq > 2
            // there is at least one character of name after the dashes; "--=3" has eq 2, stays
            // whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Tested before a value is taken, so the message names the mistyped option and not
            // something about its value.
            if (!IsKnown(name)) return Fail($"unknown option '{name}' (see --help)");
            // Uses the split name, so "--level=3 --level 4" counts as a repeat. Without this the
            // later value would silently win.
            if (!seen.Add(name)) return Fail($"{name} is given twice");

            // A new option without a value must be added to this list, or it would swallow the
            // argument after it.
            bool takesValue = name is not ("--reset-progress" or "--hold" or "--realtime");
            if (!takesValue && inline is not null) return Fail($"{name} takes no value, got '{inline}'");
            string? value = inline;
            if (takesValue && value is null)
            {
                // A following argument that starts with two dashes and has more after them is
                // taken for the next option: "--level --hold" reports a missing number. A single
                // dash passes, which lets "--seed -5" work. A value that does start with two
                // dashes can be given in the "=" form.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail($"{name} needs {Expects(name, lastBuildIndex)}");
                value = args[++i];
            }

            // One case per option: check the value, then set its property.
            switch (name)
            {
                case "--level":
                    // Both ends are allowed: with the default limit, 0 and 26 pass and 27 fails.
                    if (!TryInt(value!, 0, lastBuildIndex, out int level)) return Fail($"--level needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { Level = level };
                    break;
                case "--data-dir":
                    // Catches "--data-dir=" and a quoted blank. Whether the folder exists is not
                    // looked at; the text is stored as typed.
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--data-dir needs a folder path, got an empty one");
                    o = o with { DataDir = value };
                    break;
                case "--reset-progress": o = o with { ResetProgress = true }; break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot needs a file path, got an empty one");
                    o = o with { ScreenshotPath = value };
                    break;
                case "--frames":
                    // TryInt refuses 0, so an accepted run has at least one frame.
                    if (!TryInt(value!, 1, 1_000_000, out int frames)) return Fail($"--frames needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--hold": o = o with { Hold = true }; break;
                case "--realtime": o = o with { Realtime = true }; break;
                case "--seed":
                    // Parsed directly, as TryInt takes digits only and a seed may be negative. The
                    // whole int range is accepted; a number beyond it makes TryParse return false.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return Fail($"--seed needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--bench-render":
                    if (!TryInt(value!, 1, 1_000_000, out int bench)) return Fail($"--bench-render needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { BenchRenderFrames = bench };
                    break;
                case "--levels":
                    // Expects spells the upper limit out as 1000, so a change to
                    // Autoplay.MaxLevels needs that text changed with it.
                    if (!TryInt(value!, 1, Autoplay.MaxLevels, out int levels)) return Fail($"--levels needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { Levels = levels };
                    break;
                case "--report":
                case "--report-png":
                    if (string.IsNullOrWhiteSpace(value)) return Fail($"{name} needs {Expects(name, lastBuildIndex)}, got an empty one");
                    // The two labels share one check, and name decides which of the paths is set.
                    o = name == "--report" ? o with { ReportPath = value } : o with { ReportPngPath = value };
                    break;
                case "--today":
                    // The exact format and invariant culture make the result independent of the
                    // machine's regional settings. Month and day need two digits, and a day that
                    // is not in the calendar, such as February 30, fails too.
                    if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var today))
                        return Fail($"--today needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { Today = today };
                    break;
                case "--ads":
                    // Only the two lower-case words pass, so the comparison on the next line can
                    // treat anything but "on" as off.
                    if (value is not ("on" or "off")) return Fail($"--ads needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { AdsOn = value == "on" };
                    break;
                case "--bench-window":
                    if (!TrySize(value!, out var size)) return Fail($"--bench-window needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { BenchWindow = size };
                    break;
                case "--present":
                    if (value is not ("auto" or "swap")) return Fail($"--present needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    // "auto" leaves the flag false, the same as not giving the option.
                    o = o with { SwapOnly = value == "swap" };
                    break;
                case "--ad-fill":
                    if (!TryNumber(value!, 0, 1, out double fill)) return Fail($"--ad-fill needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { AdFill = fill };
                    break;
                case "--ad-latency":
                    if (!TryNumber(value!, 0, 600, out double latency)) return Fail($"--ad-latency needs {Expects(name, lastBuildIndex)}, got '{value}'");
                    o = o with { AdLatency = latency };
                    break;
                case "--write-icons":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--write-icons needs a folder path, got an empty one");
                    o = o with { WriteIconsDir = value };
                    break;
                case "--record":
                case "--replay":
                case "--replay-dir":
                case "--png":
                    if (string.IsNullOrWhiteSpace(value)) return Fail($"{name} needs {Expects(name, lastBuildIndex)}, got an empty one");
                    // The last arm stands for --replay-dir. A further label added to this group
                    // needs an arm of its own, or its value would land in ReplayDir.
                    o = name switch
                    {
                        "--record" => o with { RecordPath = value },
                        "--replay" => o with { ReplayPath = value },
                        "--png" => o with { PngPath = value },
                        _ => o with { ReplayDir = value },
                    };
                    break;
                case "--scene":
                    // Checked against the list of names here, so a mistyped scene is reported with
                    // the valid choices while the command line is still being read.
                    if (!FixtureScenes.Names.Contains(value!)) return Fail($"--scene needs one of {string.Join(", ", FixtureScenes.Names)}, got '{value}'");
                    o = o with { Scene = value };
                    break;
            }
        }

        // The combination checks start here, after the loop, because "--frames 10 --screenshot
        // a.png" must pass though the screenshot path is not yet known when --frames is read. The
        // first rule broken gives the message, so their order decides what is reported.
        if (seen.Contains("--frames") && o.ScreenshotPath is null && o.Command != DesktopCommand.Soak) return Fail("--frames only applies with --screenshot PATH or the soak command");
        // Asks seen and not o.Seed, so that a typed "--seed 1", equal to the default, is refused
        // with other commands as well.
        if (seen.Contains("--seed") && o.Command != DesktopCommand.Soak) return Fail("--seed only applies to the soak command");
        if (o.Hold && o.ScreenshotPath is null) return Fail("--hold only applies with --screenshot PATH");
        if (o.Realtime && o.ScreenshotPath is null) return Fail("--realtime only applies with --screenshot PATH");
        if (o.BenchRenderFrames is not null && o.ScreenshotPath is not null) return Fail("--bench-render and --screenshot cannot be combined");
        if (o.BenchWindow is not null && o.BenchRenderFrames is null) return Fail("--bench-window only applies with --bench-render N");
        // A level stays allowed beside the benchmark, while a scene does not; that is why only
        // Scene is tested.
        if (o.BenchRenderFrames is not null && o.Scene is not null) return Fail("--bench-render picks its own scenes; drop --scene (--level L adds that level)");
        if (o.Scene is not null && o.Level is not null) return Fail("--scene and --level cannot be combined");
        if (o.Levels is not null && o.Command != DesktopCommand.Autoplay) return Fail("--levels only applies to the autoplay command");
        // The ?? gives whichever path is set, so one test covers both options.
        if ((o.ReportPath ?? o.ReportPngPath) is not null && o.Command != DesktopCommand.Autoplay) return Fail("--report and --report-png only apply to the autoplay command");
        if (o.ReportPath is not null && o.ReportPath == o.ReportPngPath) return Fail("--report and --report-png need two different files");
        if (o.Today is not null && o.Command != DesktopCommand.Play) return Fail("--today only applies when playing");
        // A recording needs the game itself in the window: screenshot runs, benchmarks, built-in
        // scenes and all commands but play are turned away.
        if (o.RecordPath is not null && (o.Command != DesktopCommand.Play || o.ScreenshotPath is not null || o.BenchRenderFrames is not null || o.Scene is not null))
            return Fail("--record only applies when playing the game in the window");
        // ReplayPath cannot answer this, since the replay command fills it too; only seen tells
        // the option from the command.
        if (seen.Contains("--replay"))
        {
            if (o.Command != DesktopCommand.Play) return Fail("--replay plays in the window; the replay command plays headless");
            // The ad options are looked up in seen because their properties have defaults:
            // "--replay f --ads on" leaves AdsOn at its usual true and must still be refused.
            if (o.RecordPath is not null || o.Level is not null || o.Today is not null || o.Scene is not null || o.ScreenshotPath is not null || o.BenchRenderFrames is not null || o.ResetProgress
                || seen.Contains("--ads") || seen.Contains("--ad-fill") || seen.Contains("--ad-latency"))
                return Fail("--replay takes its level, date, ads and save from the file; drop the other play options");
        }
        if (o.PngPath is not null && o.Command != DesktopCommand.Analytics) return Fail("--png only applies to the analytics command");
        if (o.ReplayDir is not null && o.Command != DesktopCommand.Autoplay) return Fail("--replay-dir only applies to the autoplay command");
        // Comes last, so the more specific messages above win: "tour --hold" is told about
        // --screenshot, while "tour --level 3" passes those checks and is refused here.
        if (CommandRefuses(o, seen) is string refused) return Fail(refused);
        return new(o, null);
    }

    /// <summary>An option the command cannot honour, said in one line; null when every option applies.</summary>
    private static string? CommandRefuses(DesktopOptions o, HashSet<string> seen)
    {
        // Plain play is the case these options are made for; its own conflicts were settled in
        // Parse.
        if (o.Command == DesktopCommand.Play) return null;
        // Gives the word the user typed, as each command's word is its enum member in lower case.
        // A new command should keep to that, or the messages will name something that cannot be
        // typed.
        string command = o.Command.ToString().ToLowerInvariant();
        bool headlessPlay = o.Command is DesktopCommand.Autoplay or DesktopCommand.Soak;
        // Autoplay and soak may reset only a folder the user named. "soak --reset-progress" is
        // told to add --data-dir, "soak --reset-progress --data-dir d" passes, and "shots
        // --reset-progress" is refused with or without a folder.
        if (o.ResetProgress && !(headlessPlay && o.DataDir is not null))
            return headlessPlay
                ? $"--reset-progress with {command} needs --data-dir: without one {command} plays on a fresh store and keeps nothing"
                : $"--reset-progress does not apply to {command}: it never changes the saved progress";
        // The array's order decides which option is named when several do not fit: "tour --ads on
        // --level 3" reports --level. Looking in seen also catches values typed equal to their
        // default, such as "--ads on".
        foreach (var name in (string[])["--level", "--screenshot", "--scene", "--bench-render", "--bench-window", "--ads", "--ad-fill", "--ad-latency"])
            if (seen.Contains(name)) return $"{name} only applies when playing, not to {command}";
        return null;
    }

    /// <summary>
    /// The gate in front of the switch in Parse, which has no default case: a name listed here
    /// without a case there would be accepted and do nothing, and one with a case but not listed
    /// here is refused as unknown.
    /// </summary>
    private static bool IsKnown(string name) => name is "--level" or "--data-dir" or "--reset-progress" or "--screenshot"
        or "--frames" or "--hold" or "--realtime" or "--bench-render" or "--scene" or "--levels" or "--today" or "--report" or "--report-png"
        or "--ads" or "--ad-fill" or "--ad-latency" or "--write-icons" or "--seed" or "--present" or "--bench-window"
        or "--record" or "--replay" or "--replay-dir" or "--png";

    /// <summary>
    /// Completes the sentence "... needs ..." both when a value is missing and when most bad values
    /// are refused, so each entry must read as a noun phrase. An option left out here still works
    /// but is described only as "a value".
    /// </summary>
    private static string Expects(string name, int lastBuildIndex) => name switch
    {
        "--level" => $"a number between 0 and {lastBuildIndex}",
        "--data-dir" or "--write-icons" => "a folder path",
        "--screenshot" or "--report" or "--report-png" => "a file path",
        "--frames" or "--bench-render" => "a whole number of frames, 1 or more",
        "--levels" => "a number of levels between 1 and 1000",
        "--seed" => "a whole number",
        "--today" => "a date written YYYY-MM-DD",
        "--scene" => $"one of {string.Join(", ", FixtureScenes.Names)}",
        "--ads" => "on or off",
        "--present" => "auto or swap",
        "--bench-window" => $"a window size written WxH, each side {MinBenchSide} to {MaxBenchSide}",
        "--ad-fill" => "a share between 0 and 1",
        "--ad-latency" => "a number of seconds between 0 and 600",
        "--record" or "--replay" or "--png" => "a file path",
        "--replay-dir" => "a folder path",
        _ => "a value",
    };

    /// <summary>
    /// Used by TrySize and by the text in Expects, so the limits and the message change together.
    /// Both ends are allowed.
    /// </summary>
    private const int MinBenchSide = 200, MaxBenchSide = 8192;

    /// <summary>
    /// Width and height are digits around a lower-case x, each checked against the same limits.
    /// "1280x720" gives (1280, 720).
    /// </summary>
    private static bool TrySize(string s, out (int Width, int Height) size)
    {
        // The out value must be set before the early return; on failure it stays (0, 0) and the
        // caller does not use it.
        size = default;
        int x = s.IndexOf('x');
        // The split is at the first x, so in "1280x720x2" the second part is "720x2" and fails.
        // The x < 0 test has to come first, as slicing with -1 would throw.
        if (x < 0 || !TryInt(s[..x], MinBenchSide, MaxBenchSide, out int w) || !TryInt(s[(x + 1)..], MinBenchSide, MaxBenchSide, out int h)) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "-1", "+3", " 3" and "1,000" all fail, as does a number
    /// too large for an int. Both limits are inclusive. On a range failure value still holds the
    /// parsed number, so callers must go by the returned bool.
    /// </summary>
    private static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Takes digits with an optional point, in every locale: "0.5" passes, while "0,5", "-0.5" and
    /// "5e-1" fail. The limits are inclusive, and a NaN would be refused because its comparisons
    /// are false.
    /// </summary>
    private static bool TryNumber(string s, double min, double max, out double value) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Leaves Options null, which is what makes Ok false. The program's name is put in front here,
    /// so messages passed in should not carry it.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, "shadowline: " + message);
}
