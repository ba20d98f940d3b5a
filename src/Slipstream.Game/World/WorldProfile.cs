using Slipstream.Engine.Storage;

namespace Slipstream.Game.World;

/// <summary>The road, traffic and pickups' one door to the profile store.</summary>
public static class WorldProfile
{
    public static bool HasKey(string key) => Profile.HasKey(key);
    public static int GetInt(string key) => Profile.GetInt(key);
    public static void SetInt(string key, int value) => Profile.SetInt(key, value);
    public static string GetString(string key) => Profile.GetString(key);
    public static void SetString(string key, string value) => Profile.SetString(key, value);

    /// <summary>Text stored for a moment: the invariant round-trip form.</summary>
    public static string WriteDate(DateTime moment) => ProfileDates.Write(moment);

    /// <summary>Reads text written by <see cref="WriteDate"/> or older culture text; false when unreadable.</summary>
    public static bool TryReadDate(string? text, out DateTime moment) => ProfileDates.TryRead(text, out moment);
}
