using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Shadowline.Tests.Shared;

/// <summary>
/// Seeded damage to the files the game reads from outside: truncation, bit flips, huge numbers,
/// values of the wrong type, deep nesting and long strings for JSON; truncation, bit flips and
/// rows holding huge numbers, wrong types and long strings for SQLite files. Each case says what it did,
/// so a failure can be replayed from its seed and number.
/// </summary>
internal sealed class FileMutator(int seed)
{
    public const int LongString = 1 << 20;
    public const int DeepNesting = 100_000;
    private static readonly string[] JsonKinds = ["truncation", "bit flips", "huge number", "wrong type", "deep nesting", "long string"];
    private static readonly string[] Huge = ["1e400", "-1e400", "99999999999999999999999999", "2147483648", "-2147483649", "1.7976931348623157e309", "0.0000000000000000000000000000000000000000001e-400"];
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Random _r = new(seed);

    /// <summary><paramref name="count"/> damaged copies of a JSON text, the kinds taken in turn.</summary>
    public IEnumerable<(string kind, byte[] bytes)> Json(string text, int count)
    {
        var original = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < count; i++)
        {
            string kind = JsonKinds[i % JsonKinds.Length];
            yield return ($"{kind} #{i}", kind switch
            {
                "truncation" => original[.._r.Next(original.Length)],
                "bit flips" => Flip(original, 1 + _r.Next(4)),
                _ => Encoding.UTF8.GetBytes(Tree(text, kind)),
            });
        }
    }

    private byte[] Flip(byte[] original, int bits)
    {
        var b = (byte[])original.Clone();
        for (int i = 0; i < bits && b.Length > 0; i++) b[_r.Next(b.Length)] ^= (byte)(1 << _r.Next(8));
        return b;
    }

    /// <summary>Replaces one random value of the tree; raw replacements go in through a placeholder.</summary>
    private string Tree(string text, string kind)
    {
        var root = JsonNode.Parse(text, documentOptions: Lenient)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[_r.Next(nodes.Count)];
        const string Marker = "\"\u0001fuzz\u0001\"";
        string raw = kind switch
        {
            "huge number" => Huge[_r.Next(Huge.Length)],
            "deep nesting" => new string('[', DeepNesting) + new string(']', DeepNesting),
            "long string" => JsonSerializer.Serialize(new string('x', LongString)),
            _ => WrongType(target),
        };
        // Prefer numbers for the huge ones: that is where they do harm.
        if (kind == "huge number")
        {
            var numbers = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            if (numbers.Count > 0) target = numbers[_r.Next(numbers.Count)];
        }
        Replace(target, JsonValue.Create("\u0001fuzz\u0001"));
        return root.ToJsonString().Replace(Marker, raw, StringComparison.Ordinal);
    }

    private string WrongType(JsonNode n) => (n.GetValueKind(), _r.Next(3)) switch
    {
        (JsonValueKind.Number, 0) => "\"12\"",
        (JsonValueKind.Number, 1) => "[1, 2]",
        (JsonValueKind.String, 0) => "42",
        (JsonValueKind.String, 1) => "{ \"a\": 1 }",
        (JsonValueKind.Array, 0) => "\"list\"",
        (JsonValueKind.Array, 1) => "{}",
        (JsonValueKind.Object, 0) => "[]",
        (JsonValueKind.Object, 1) => "7",
        (JsonValueKind.True or JsonValueKind.False, _) => "\"yes\"",
        _ => "null",
    };

    private static void Collect(JsonNode n, List<JsonNode> into)
    {
        if (n.Parent is not null) into.Add(n);
        if (n is JsonObject o) foreach (var p in o) { if (p.Value is not null) Collect(p.Value, into); }
        else if (n is JsonArray a) foreach (var c in a) { if (c is not null) Collect(c, into); }
    }

    private static void Replace(JsonNode target, JsonNode with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

    private static readonly string[] SqliteKinds = ["truncation", "bit flips", "huge number", "wrong type", "long string"];

    /// <summary>Damages the SQLite file at <paramref name="path"/> (closed) in place; returns what it did.</summary>
    public string Sqlite(string path, int i)
    {
        string kind = SqliteKinds[i % SqliteKinds.Length];
        switch (kind)
        {
            case "truncation":
            {
                var b = File.ReadAllBytes(path);
                File.WriteAllBytes(path, b[.._r.Next(b.Length)]);
                break;
            }
            case "bit flips":
                File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 1 + _r.Next(8)));
                break;
            default:
                kind += " in " + Cell(path, kind);
                break;
        }
        SqliteConnection.ClearAllPools();
        return $"{kind} #{i}";
    }

    /// <summary>Writes a bad value into a random cell of a random table.</summary>
    private string Cell(string path, string kind)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        var tables = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var r = c.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return "no table";
        var table = tables[_r.Next(tables.Count)];
        var columns = new List<string>();
        using (var c = db.CreateCommand())
        {
            c.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        var column = columns[_r.Next(columns.Count)];
        object value = kind switch
        {
            "huge number" => _r.Next(3) switch { 0 => long.MaxValue, 1 => long.MinValue, _ => 1e300 },
            "long string" => new string('x', LongString),
            _ => _r.Next(3) switch { 0 => "not a number", 1 => new byte[] { 0, 255, 7 }, _ => 2.5 },
        };
        using (var c = db.CreateCommand())
        {
            // Constraint failures (NOT NULL, CHECK, the key) leave the file as it was: that case then damages nothing.
            c.CommandText = $"UPDATE OR IGNORE \"{table}\" SET \"{column}\" = $v WHERE rowid IN (SELECT rowid FROM \"{table}\" ORDER BY random() LIMIT 1)";
            c.Parameters.AddWithValue("$v", value);
            try { c.ExecuteNonQuery(); }
            catch (SqliteException) { }
        }
        return $"{table}.{column}";
    }
}
