/*
 * Forwards static calls to the preference store of the current engine context and keeps no values
 * itself. Setters and deletes change the store's values in memory. Save then writes them at once,
 * while SaveAtEndOfFrame only marks a request that the store serves when the frame ends.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Static view of the current context's preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on each call, so a context switch takes effect at the next one.
    /// </summary>
    private static PreferenceStore S => EngineContext.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>See <see cref="PreferenceStore.GetFloat(string, float, float, float)"/>.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max) => S.GetFloat(key, defaultValue, min, max);
    /// <summary>See <see cref="PreferenceStore.GetInt(string, int, int, int)"/>.</summary>
    public static int GetInt(string key, int defaultValue, int min, int max) => S.GetInt(key, defaultValue, min, max);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static void SaveAtEndOfFrame() => S.SaveAtEndOfFrame();
    /// <summary>
    /// Add and remove each act on the store current at that moment, so unsubscribe under the same
    /// context as you subscribed.
    /// </summary>
    public static event Action Cleared { add => S.Cleared += value; remove => S.Cleared -= value; }
}
