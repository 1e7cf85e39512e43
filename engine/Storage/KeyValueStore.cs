namespace Engine;

/// <summary>The engine's key-value preference store (one file in the persistent data folder).</summary>
public static class KeyValueStore
{
    private static Storage.KeyValueFile F => EngineRuntime.Require().Prefs;

    public static int GetInt(string key, int defaultValue = 0) => F.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => F.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => F.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => F.SetInt(key, value);
    public static void SetFloat(string key, float value) => F.SetFloat(key, value);
    public static void SetString(string key, string value) => F.SetString(key, value);
    public static bool HasKey(string key) => F.HasKey(key);
    public static void DeleteKey(string key) => F.DeleteKey(key);
    public static void DeleteAll() => F.DeleteAll();

    /// <summary>Writes the store to disk at the end of this frame (once, however often it is asked for).</summary>
    public static void RequestSave() => F.RequestSave();

    /// <summary>Writes the store to disk now.</summary>
    public static void Save() => F.Save();
}
