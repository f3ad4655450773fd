/*
 * Forwards each call to the preference store of whichever engine is current at that moment and
 * keeps no state here, so a change made through it stays in memory until that store writes its
 * file.
 */
namespace Keel.Engine;

/// <summary>The current engine's stored preferences, for scripts and host code without an engine at hand.</summary>
public static class Preferences
{
    private static StoredPreferences Store => Engine.Current.Preferences;

    /// <summary>
    /// A key stored as text gives the default, not a parsed number.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
