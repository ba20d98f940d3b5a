namespace Slipstream.Game.Core;

/// <summary>
/// The game's one door to the profile store. Missing keys read 0, 0f or ""; a key holding another type reads the
/// default of the type asked for. Kept in one place so the backing store can change without touching callers.
/// </summary>
public static class GameProfile
{
    private static Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Starts from an empty profile (a fresh installation; each test).</summary>
    public static void UseFresh() => _values = new Dictionary<string, object>(StringComparer.Ordinal);

    public static int GetInt(string key) => _values.TryGetValue(key, out object? v) && v is int i ? i : 0;
    public static float GetFloat(string key) => _values.TryGetValue(key, out object? v) && v is float f ? f : 0f;
    public static string GetString(string key) => _values.TryGetValue(key, out object? v) && v is string s ? s : "";
    public static bool HasKey(string key) => _values.ContainsKey(key);

    public static void SetInt(string key, int value) => _values[key] = value;
    public static void SetFloat(string key, float value) => _values[key] = value;
    public static void SetString(string key, string value) => _values[key] = value ?? "";
}
