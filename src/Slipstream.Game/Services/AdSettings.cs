using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Services;

/// <summary>
/// How the local advertising provider behaves. Read from configuration: the "ads" object of config.json
/// ({"ads": {"fill_rate": 0}} never fills) or SLIPSTREAM_ADS_FILL_RATE and its neighbours in the environment.
/// Values out of range are reported and brought into range.
/// </summary>
public sealed record AdSettings
{
    public const string FillRateKey = "ads_fill_rate";
    public const string FailureRateKey = "ads_failure_rate";
    public const string LoadSecondsKey = "ads_load_seconds";
    public const string VideoSecondsKey = "ads_video_seconds";
    public const string InterstitialSecondsKey = "ads_interstitial_seconds";
    public const string SkipAfterSecondsKey = "ads_skip_after_seconds";

    /// <summary>Longest wait or advert the settings accept, seconds.</summary>
    public const float MaximumSeconds = 120f;

    /// <summary>Chance that a load fills, 0 (never) to 1 (always).</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Chance that a ready advert fails to play when shown, 0 to 1.</summary>
    public double FailureRate { get; init; }

    /// <summary>Real seconds from a load to knowing whether it filled.</summary>
    public float LoadSeconds { get; init; } = 2f;

    /// <summary>Length of a video, seconds.</summary>
    public float VideoSeconds { get; init; } = 15f;

    /// <summary>Length of an interstitial, seconds.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds after which the skip button appears.</summary>
    public float SkipAfterSeconds { get; init; } = 5f;

    public static AdSettings Read(GameConfig config)
    {
        var defaults = new AdSettings();
        return new AdSettings
        {
            FillRate = Fraction(config, FillRateKey, defaults.FillRate),
            FailureRate = Fraction(config, FailureRateKey, defaults.FailureRate),
            LoadSeconds = Seconds(config, LoadSecondsKey, defaults.LoadSeconds),
            VideoSeconds = Seconds(config, VideoSecondsKey, defaults.VideoSeconds),
            InterstitialSeconds = Seconds(config, InterstitialSecondsKey, defaults.InterstitialSeconds),
            SkipAfterSeconds = Seconds(config, SkipAfterSecondsKey, defaults.SkipAfterSeconds),
        };
    }

    private static double Fraction(GameConfig config, string key, double fallback)
        => InRange(key, config.GetDouble(key, fallback), 0.0, 1.0);

    private static float Seconds(GameConfig config, string key, float fallback)
        => (float)InRange(key, config.GetDouble(key, fallback), 0.0, MaximumSeconds);

    private static double InRange(string key, double value, double low, double high)
    {
        double kept = Math.Clamp(value, low, high);
        if (kept != value)
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Configuration: {key} is {value}, outside {low} to {high}; using {kept}."));
        return kept;
    }
}
