namespace PadHop.Engine;

/// <summary>Facade over the current runtime's <see cref="PreferenceStore"/> (the file "prefs.json" in the data folder).</summary>
public static class Preferences
{
    private static PreferenceStore S => Runtime.Current.Prefs;

    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string? value) => S.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the values to disk now; false (with an error logged) when the disk refused.</summary>
    public static bool Save() => S.Save();
}
