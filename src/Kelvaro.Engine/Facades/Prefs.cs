/*
 * Forwards each call to the Prefs object of EngineRuntime.Current, looked up anew every time, so
 * nothing is cached here and a change of runtime takes effect at the next call. Values are int,
 * float or string under a string key, and the getters hand the caller's default on to the store.
 */
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>The preference store of the running engine.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => EngineRuntime.Current.Prefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => EngineRuntime.Current.Prefs.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => EngineRuntime.Current.Prefs.GetString(key, defaultValue);

    public static bool HasKey(string key) => EngineRuntime.Current.Prefs.HasKey(key);

    public static void SetInt(string key, int value) => EngineRuntime.Current.Prefs.SetInt(key, value);

    public static void SetFloat(string key, float value) => EngineRuntime.Current.Prefs.SetFloat(key, value);

    public static void SetString(string key, string value) => EngineRuntime.Current.Prefs.SetString(key, value);

    public static void DeleteKey(string key) => EngineRuntime.Current.Prefs.DeleteKey(key);
}
