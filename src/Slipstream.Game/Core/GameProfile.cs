using Slipstream.Engine.Storage;

namespace Slipstream.Game.Core;

/// <summary>
/// The game's one door to the profile store. Missing keys read 0, 0f or ""; a key holding another type reads the
/// default of the type asked for.
/// </summary>
public static class GameProfile
{
    public static int GetInt(string key) => Profile.GetInt(key);
    public static float GetFloat(string key) => Profile.GetFloat(key);
    public static string GetString(string key) => Profile.GetString(key);
    public static bool HasKey(string key) => Profile.HasKey(key);

    public static void SetInt(string key, int value) => Profile.SetInt(key, value);
    public static void SetFloat(string key, float value) => Profile.SetFloat(key, value);
    public static void SetString(string key, string value) => Profile.SetString(key, value);
}
