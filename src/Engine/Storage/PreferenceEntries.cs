namespace Shadowline.Engine;

public enum PreferenceKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored preference, as a replay's starting save and the world hash see it.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, int Int, float Float, string Text)
{
    public static PreferenceEntry Of(string key, int value) => new(key, PreferenceKind.Int, value, 0, "");
    public static PreferenceEntry Of(string key, float value) => new(key, PreferenceKind.Float, 0, value, "");
    public static PreferenceEntry Of(string key, string value) => new(key, PreferenceKind.String, 0, 0, value);

    public void SetInto(IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        switch (Kind)
        {
            case PreferenceKind.Int: prefs.SetInt(Key, Int); break;
            case PreferenceKind.Float: prefs.SetFloat(Key, Float); break;
            default: prefs.SetString(Key, Text); break;
        }
    }
}

/// <summary>A store that can list what it holds (for a replay's starting save and the world hash).</summary>
public interface IPreferenceEntries
{
    /// <summary>Every stored key with its value, sorted by key (ordinal).</summary>
    List<PreferenceEntry> Entries();
}

public static class PreferenceEntries
{
    /// <summary>What <paramref name="prefs"/> holds; empty for a store that cannot list itself.</summary>
    public static List<PreferenceEntry> Of(IPreferences prefs) => prefs is IPreferenceEntries e ? e.Entries() : [];

    /// <summary>A memory store holding exactly <paramref name="entries"/>.</summary>
    public static MemoryPreferences ToMemory(IEnumerable<PreferenceEntry> entries)
    {
        var m = new MemoryPreferences();
        foreach (var e in entries) e.SetInto(m);
        return m;
    }
}
