/*
 * Keeps each value boxed in one dictionary, where its runtime type serves as its kind. Setting a
 * key replaces a value of another kind, and reading it as the wrong kind gives the default.
 * Entries turns the boxes back into typed records.
 */
namespace Shadowline.Engine;

/// <summary>Preferences that live only in memory; for tests and tools.</summary>
public sealed class MemoryPreferences : IPreferences, IPreferenceEntries
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        // An unchanged value returns early, which spares boxing it again.
        if (_values.TryGetValue(key, out var v) && v is int i && i == value) return;
        _values[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        // Equals counts NaN as equal to NaN, which == does not, so a repeated NaN returns early
        // too.
        if (_values.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return;
        _values[key] = value;
    }

    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }

    public List<PreferenceEntry> Entries()
    {
        var list = new List<PreferenceEntry>(_values.Count);
        foreach (var (k, v) in _values)
            list.Add(v switch { int i => PreferenceEntry.Of(k, i), float f => PreferenceEntry.Of(k, f), _ => PreferenceEntry.Of(k, (string)v) });
        // Dictionary order is not guaranteed, so sorting makes the list repeatable; ordinal order
        // puts "B" before "a".
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
