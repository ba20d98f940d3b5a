using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Storage;

/// <summary>
/// The profile as game code sees it: typed values by key in the running game's <see cref="ProfileStore"/>
/// (<see cref="Runtime.Profile"/>). The executable opens the player's store and hands it to <see cref="Use"/> before it
/// makes the host; tests give each case a store of their own the same way. A host that was handed none starts with a
/// fresh store in memory, so nothing here ever needs a null check and no host sees an earlier one's profile.
/// A missing key, or one holding another type, reads 0, 0f or "" (or the fallback given).
/// </summary>
public static class Profile
{
    /// <summary>The store in use. The caller that opened it owns it and disposes it.</summary>
    public static ProfileStore Current => EngineState.Current.Profile;

    /// <summary>
    /// Makes <paramref name="store"/> the profile of the running game, or, while none runs, of the next host made.
    /// The previous store is left open.
    /// </summary>
    public static void Use(ProfileStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        EngineState.Current.Profile = store;
    }

    public static int GetInt(string key) => Current.GetInt(key);
    public static int GetInt(string key, int fallback) => Current.GetInt(key, fallback);
    public static float GetFloat(string key) => Current.GetFloat(key);
    public static float GetFloat(string key, float fallback) => Current.GetFloat(key, fallback);
    public static string GetString(string key) => Current.GetString(key);
    public static string GetString(string key, string fallback) => Current.GetString(key, fallback);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string? value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
}
