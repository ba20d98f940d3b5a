using System.Text.Json;
using Slipstream.Game.Core;

namespace Slipstream.Game.Content;

/// <summary>Reads the authored values of <see cref="TuningProperties"/> from Content/tuning.json.</summary>
public static class TuningLoader
{
    public const string FileName = "tuning.json";

    /// <summary>Loads the file into a new tuning object; a broken file logs an error naming the field and yields the defaults.</summary>
    public static TuningProperties LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in tuning values");
            return new TuningProperties();
        }
    }

    /// <summary>Loads and validates; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static TuningProperties Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var f = new JsonFields(file, "", doc.RootElement);
        var t = new TuningProperties
        {
            MinimumScoringSpeed = f.Int("minimumSpeedForGainScore", 0, ContentFiles.FastestKmh),
            HighSpeedThreshold = f.Int("minimumSpeedForHighSpeed", 0, ContentFiles.FastestKmh),
            GoldPerKilometre = f.Int("totalDistanceMoneyMP", 0, 100000),
            GoldPerNearMiss = f.Int("totalNearMissMoneyMP", 0, 100000),
            GoldPerHighSpeedSecond = f.Int("totalOverspeedMoneyMP", 0, 100000),
            GoldPerOncomingSecond = f.Int("totalOppositeDirectionMP", 0, 100000),
            // Traffic is built on its own layer; the file names it and may not move it.
            TrafficLayerMask = DrivingLayers.Bit(f.Int("trafficCarsLayer", DrivingLayers.Traffic, DrivingLayers.Traffic)),
            CountingClip = f.String("countingPointsAudioClip"),
            LabelSlideClip = f.String("labelSlideAudioClip"),
        };
        return t;
    }
}
