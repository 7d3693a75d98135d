using System.Globalization;
using System.Numerics;
using System.Text;

namespace Shadowline.Engine;

/// <summary>
/// A run as a replay needs it: how it started (build, seed, level, the calendar's day and last claim,
/// the ad network's settings, the stored preferences) and the input of every frame. <see cref="EndHash"/>
/// is the world hash the recording build saw at the end, when the run ended cleanly.
/// </summary>
public sealed record Recording
{
    public string Build { get; init; } = BuildInfo.Version;
    public int Seed { get; init; } = World.DefaultSeed;
    /// <summary>The build index asked for at launch; null starts where the save says.</summary>
    public int? Level { get; init; }
    /// <summary>The date the calendar took for today.</summary>
    public DateOnly? Today { get; init; }
    /// <summary>The calendar's last claim at the start (day and date), if any.</summary>
    public (int Day, DateOnly Date)? CalendarClaim { get; init; }
    /// <summary>Whether the calendar panel opened by itself when a claim was due.</summary>
    public bool CalendarOpensOnLaunch { get; init; }
    public bool AdsOn { get; init; } = true;
    public double AdFill { get; init; } = 1;
    public double AdLatency { get; init; } = 1;
    /// <summary>Frames of the run before the first one kept (a crash report's last-seconds ring); 0 for a whole run.</summary>
    public long DroppedFrames { get; init; }
    public IReadOnlyList<PreferenceEntry> StartingSave { get; init; } = [];
    public IReadOnlyList<InputFrame> Frames { get; init; } = [];
    public string? EndHash { get; init; }
}

/// <summary>A replay file that cannot be read; the message names the file, the line and what is wrong.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: UTF-8 text, one fact per line, floats as their 32-bit patterns in hex so they come
/// back bit for bit, strings percent-escaped. Version 2:
/// <code>
/// shadowline-replay 2
/// build 1.0.0%2Babc
/// seed 20261223
/// level 3            (or -)
/// today 2026-12-23   (or -)
/// calendar open 2 2026-12-22 (open|shut: whether the panel opens by itself; then the last claim, or -)
/// ads on 3f800000 3f800000   (on|off, fill, latency in seconds)
/// dropped 0
/// pref i Score 12 | pref f movespeed 402ccccd | pref s Text hello%20there
/// frames 2
/// 3c888889 1 44070000 44700000 0 1 0 0   (delta, held, x, y, menu keys, signals, navigation, key bound: code, -1 cancelled, 0 none)
/// …
/// end 0123456789abcdef   (when the run ended cleanly)
/// </code>
/// Version 1 is the same without the last two columns (its runs moved no focus by keys) and still plays.
/// </summary>
public static class ReplayFile
{
    public const string Magic = "shadowline-replay";
    public const int FormatVersion = 2;
    /// <summary>The oldest version this build still reads.</summary>
    public const int OldestVersion = 1;
    private const string DateFormat = "yyyy-MM-dd";

    public static void Write(string path, Recording r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside and moved into place, so a crash while writing never leaves half a file under the name.
        var temp = full + ".tmp";
        using (var w = new StreamWriter(temp, false, new UTF8Encoding(false)))
        {
            w.NewLine = "\n";
            Write(w, r);
        }
        File.Move(temp, full, overwrite: true);
    }

    public static void Write(TextWriter w, Recording r)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(r);
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine($"{Magic} {FormatVersion}");
        w.WriteLine($"build {Escape(r.Build)}");
        w.WriteLine($"seed {r.Seed.ToString(inv)}");
        w.WriteLine($"level {(r.Level is int l ? l.ToString(inv) : "-")}");
        w.WriteLine($"today {(r.Today is DateOnly d ? d.ToString(DateFormat, inv) : "-")}");
        w.WriteLine($"calendar {(r.CalendarOpensOnLaunch ? "open" : "shut")} {(r.CalendarClaim is var (day, date) ? $"{day.ToString(inv)} {date.ToString(DateFormat, inv)}" : "-")}");
        w.WriteLine($"ads {(r.AdsOn ? "on" : "off")} {Bits((float)r.AdFill)} {Bits((float)r.AdLatency)}");
        w.WriteLine($"dropped {r.DroppedFrames.ToString(inv)}");
        foreach (var e in r.StartingSave)
        {
            string value = e.Kind switch
            {
                PreferenceKind.Int => e.Int.ToString(inv),
                PreferenceKind.Float => Bits(e.Float),
                _ => Escape(e.Text),
            };
            char kind = e.Kind switch { PreferenceKind.Int => 'i', PreferenceKind.Float => 'f', _ => 's' };
            w.WriteLine($"pref {kind} {Escape(e.Key)} {value}");
        }
        w.WriteLine($"frames {r.Frames.Count.ToString(inv)}");
        foreach (var f in r.Frames)
            w.WriteLine($"{Bits(f.Delta)} {(f.Held ? 1 : 0)} {Bits(f.Pointer.X)} {Bits(f.Pointer.Y)} {((int)f.Keys).ToString(inv)} {((int)f.Signals).ToString(inv)} {((int)f.Nav).ToString(inv)} {f.Bound.ToString(inv)}");
        if (r.EndHash is not null) w.WriteLine($"end {r.EndHash}");
    }

    /// <summary>Reads a replay file; anything wrong is one <see cref="ReplayFormatException"/> naming it.</summary>
    public static Recording Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot read the replay {path}: {e.Message}");
        }
        return Parse(lines, path);
    }

    public static Recording Parse(IReadOnlyList<string> lines, string name)
    {
        var p = new Parser(lines, name);
        var head = p.Next("the first line");
        if (head.Length != 2 || head[0] != Magic) throw p.Fail($"is not a replay file (it should start with '{Magic} {FormatVersion}')");
        if (!int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version)) throw p.Fail($"the format version '{head[1]}' is not a number");
        if (version is < OldestVersion or > FormatVersion) throw p.Fail($"is format version {version}; this build reads versions {OldestVersion} to {FormatVersion}");
        int values = version == 1 ? 6 : 8;

        string build = Unescape(p.Field("build", 1)[0], p);
        int seed = p.Int(p.Field("seed", 1)[0], "seed");
        var lv = p.Field("level", 1)[0];
        int? level = lv == "-" ? null : p.Int(lv, "level");
        if (level < 0) throw p.Fail($"the level {level} is not a build index");
        var td = p.Field("today", 1)[0];
        DateOnly? today = td == "-" ? null : p.Date(td, "today");
        var cal = p.Field("calendar", 2, 3);
        if (cal[0] is not ("open" or "shut")) throw p.Fail($"the calendar should be 'open' or 'shut', got '{cal[0]}'");
        (int, DateOnly)? claim = cal.Length == 2 && cal[1] == "-" ? null
            : cal.Length == 3 ? (p.Int(cal[1], "calendar day"), p.Date(cal[2], "calendar date"))
            : throw p.Fail("the calendar line needs a day and a date after open|shut, or '-'");
        var ads = p.Field("ads", 3);
        if (ads[0] is not ("on" or "off")) throw p.Fail($"ads should be 'on' or 'off', got '{ads[0]}'");
        float fill = p.Float(ads[1], "ad fill"), latency = p.Float(ads[2], "ad latency");
        if (!(fill >= 0 && fill <= 1)) throw p.Fail($"the ad fill {fill.ToString(CultureInfo.InvariantCulture)} is not a share between 0 and 1");
        if (!(latency >= 0 && latency <= 600)) throw p.Fail($"the ad latency {latency.ToString(CultureInfo.InvariantCulture)} is not between 0 and 600 s");
        long dropped = p.Long(p.Field("dropped", 1)[0], "dropped");

        var prefs = new List<PreferenceEntry>();
        string[] t;
        while ((t = p.Next("the frames line"))[0] == "pref")
        {
            if (t.Length != 4) throw p.Fail("a pref line needs a kind, a key and a value");
            string key = Unescape(t[2], p);
            prefs.Add(t[1] switch
            {
                "i" => PreferenceEntry.Of(key, p.Int(t[3], $"value of '{key}'")),
                "f" => PreferenceEntry.Of(key, p.Float(t[3], $"value of '{key}'")),
                "s" => PreferenceEntry.Of(key, Unescape(t[3], p)),
                _ => throw p.Fail($"a pref kind is i, f or s, got '{t[1]}'"),
            });
        }
        if (t[0] != "frames" || t.Length != 2) throw p.Fail($"expected 'frames N', got '{string.Join(' ', t)}'");
        int count = p.Int(t[1], "frame count");
        if (count < 0) throw p.Fail("the frame count is negative");

        var frames = new InputFrame[count];
        for (int i = 0; i < count; i++)
        {
            if (p.AtEnd) throw p.Fail($"ends after {i} of {count} frames (the file is cut short)");
            var f = p.Next("a frame");
            if (f.Length != values) throw p.Fail($"frame {i + 1} needs {values} values, has {f.Length}");
            float delta = p.Float(f[0], $"frame {i + 1}'s delta");
            if (!(delta >= 0) || float.IsInfinity(delta)) throw p.Fail($"frame {i + 1}'s delta is not a time");
            if (f[1] is not ("0" or "1")) throw p.Fail($"frame {i + 1}'s held should be 0 or 1, got '{f[1]}'");
            int nav = values == 8 ? p.Int(f[6], $"frame {i + 1}'s navigation") : 0;
            if (nav is < 0 or > byte.MaxValue) throw p.Fail($"frame {i + 1}'s navigation {nav} is not between 0 and 255");
            int bound = values == 8 ? p.Int(f[7], $"frame {i + 1}'s bound key") : 0;
            if (bound is < InputFrame.BindingCancelled or > InputFrame.MaxKeyCode) throw p.Fail($"frame {i + 1}'s bound key {bound} is not a key code (0 to {InputFrame.MaxKeyCode}, or -1)");
            frames[i] = new InputFrame(delta, f[1] == "1", new Vector2(p.Float(f[2], $"frame {i + 1}'s x"), p.Float(f[3], $"frame {i + 1}'s y")),
                (UiKey)p.Int(f[4], $"frame {i + 1}'s keys"), (FrameSignals)p.Int(f[5], $"frame {i + 1}'s signals"), (UiNav)nav, (short)bound);
        }
        string? end = null;
        if (!p.AtEnd)
        {
            var e = p.Next("the end line");
            if (e.Length != 2 || e[0] != "end" || e[1].Length != 16 || !ulong.TryParse(e[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                throw p.Fail($"expected 'end' and a 16-digit hash after the last frame, got '{string.Join(' ', e)}'");
            end = e[1];
            if (!p.AtEnd) throw p.Fail("has lines after the end line");
        }
        return new Recording
        {
            Build = build, Seed = seed, Level = level, Today = today, CalendarClaim = claim, CalendarOpensOnLaunch = cal[0] == "open",
            AdsOn = ads[0] == "on", AdFill = fill, AdLatency = latency, DroppedFrames = dropped,
            StartingSave = prefs, Frames = frames, EndHash = end,
        };
    }

    private static string Bits(float v) => BitConverter.SingleToUInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
    private static string Escape(string s) => s.Length == 0 ? "%" : Uri.EscapeDataString(s);

    private static string Unescape(string s, Parser p)
    {
        if (s == "%") return "";
        try { return Uri.UnescapeDataString(s); }
        catch (UriFormatException) { throw p.Fail($"'{s}' is not an escaped text"); }
    }

    private sealed class Parser(IReadOnlyList<string> lines, string name)
    {
        private int _line; // lines read so far; the last read is line _line

        public bool AtEnd
        {
            get
            {
                while (_line < lines.Count && lines[_line].Trim().Length == 0 && AllBlankFrom(_line)) _line++;
                return _line >= lines.Count;
            }
        }

        private bool AllBlankFrom(int i)
        {
            for (; i < lines.Count; i++) if (lines[i].Trim().Length > 0) return false;
            return true;
        }

        public string[] Next(string what)
        {
            if (_line >= lines.Count) { _line++; throw Fail($"ends where {what} should be (the file is cut short)"); }
            return lines[_line++].Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } t ? t : throw Fail($"has an empty line where {what} should be");
        }

        public string[] Field(string key, int min, int? max = null)
        {
            var t = Next($"the '{key}' line");
            int n = t.Length - 1;
            if (t[0] != key) throw Fail($"expected the '{key}' line, got '{t[0]}'");
            if (n < min || n > (max ?? min)) throw Fail($"the '{key}' line has {n} value(s), expected {(max is null ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")}");
            return t[1..];
        }

        public int Int(string s, string what) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw Fail($"the {what} '{s}' is not a whole number");

        public long Long(string s, string what) =>
            long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : throw Fail($"the {what} '{s}' is not a whole number 0 or more");

        public float Float(string s, string what) =>
            s.Length == 8 && uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint b)
                ? BitConverter.UInt32BitsToSingle(b) : throw Fail($"the {what} '{s}' is not 8 hex digits");

        public DateOnly Date(string s, string what) =>
            DateOnly.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : throw Fail($"the {what} '{s}' is not a date written YYYY-MM-DD");

        public ReplayFormatException Fail(string what) => new($"replay {name} line {Math.Max(_line, 1)}: {what}");
    }
}
