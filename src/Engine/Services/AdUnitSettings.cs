using System.Text.Json;
using System.Text.RegularExpressions;

namespace Shadowline.Engine;

/// <summary>A settings file that cannot be used; the message names the file and what is wrong.</summary>
public sealed class AdSettingsException(string message) : Exception(message);

/// <summary>
/// The two ad unit identifiers, read from <c>ads.json</c> in the content folder. Each has the form
/// "house-pub-" + 16-digit publisher number + "/" + 10-digit unit number; the two share the publisher.
/// </summary>
public sealed partial record AdUnitSettings(string Interstitial, string Rewarded)
{
    public const string FileName = "ads.json";
    public const string Prefix = "house-pub-";

    [GeneratedRegex(@"^house-pub-([0-9]{16})/([0-9]{10})$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitForm();

    /// <summary>Reads <see cref="FileName"/> from <paramref name="contentDir"/>.</summary>
    public static AdUnitSettings Load(string contentDir)
    {
        string path = Path.Combine(contentDir, FileName);
        string label = "content/" + FileName;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdSettingsException($"{label}: cannot be read: {e.Message}");
        }
        return Parse(text, label);
    }

    /// <summary>Checks the file's text; <paramref name="label"/> names the file in the error.</summary>
    public static AdUnitSettings Parse(string text, string label)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AdSettingsException($"{label}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AdSettingsException($"{label}: expected an object with \"interstitial\" and \"rewarded\"");
            string interstitial = Unit(doc.RootElement, "interstitial", label, out string pubA);
            string rewarded = Unit(doc.RootElement, "rewarded", label, out string pubB);
            if (pubA != pubB)
                throw new AdSettingsException($"{label}: \"interstitial\" and \"rewarded\" must share the publisher number, got {pubA} and {pubB}");
            return new AdUnitSettings(interstitial, rewarded);
        }
    }

    private static string Unit(JsonElement root, string key, string label, out string publisher)
    {
        if (!root.TryGetProperty(key, out var v))
            throw new AdSettingsException($"{label}: \"{key}\" is missing");
        string? id = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var m = id is null ? null : UnitForm().Match(id);
        if (m is null || !m.Success)
            throw new AdSettingsException($"{label}: \"{key}\" must look like {Prefix}<16 digits>/<10 digits>, got {(id is null ? v.GetRawText() : "'" + id + "'")}");
        publisher = m.Groups[1].Value;
        return id!;
    }
}
