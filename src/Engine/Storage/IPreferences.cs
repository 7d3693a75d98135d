/*
 * Defines the contract of a key-value store and a static shortcut to it. Each static call asks for
 * the current world, takes that world's preferences and forwards its arguments unchanged, so the
 * shortcut holds no state and follows a change of world.
 */
namespace Shadowline.Engine;

/// <summary>Int, float and string values by key. Reads never touch the disk.</summary>
public interface IPreferences
{
    /// <summary>
    /// In both the memory and the SQLite store a key has one value of one kind: after SetFloat("a",
    /// 2f), GetInt("a", 7) returns 7, not 2, although HasKey("a") is true.
    /// </summary>
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes everything set so far durable now.</summary>
    void Save();
}

/// <summary>The current world's preferences.</summary>
public static class Preferences
{
    private static IPreferences P => World.Require().Preferences;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void Save() => P.Save();
}
