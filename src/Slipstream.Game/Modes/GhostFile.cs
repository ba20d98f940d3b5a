using System.Numerics;
using System.Text;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Modes;

/// <summary>
/// A ghost on disk: "SGHO", the format version, place, car, distance, sample count, then seven floats a sample
/// (position, rotation), little-endian. A file that is not exactly that (a newer version, cut short, a value out of
/// range) is ignored with a log line; nothing about it is fatal.
/// </summary>
public static class GhostFile
{
    public const int Version = 1;
    private static readonly byte[] Magic = "SGHO"u8.ToArray();
    private const int HeaderBytes = 4 + 4 * 5;
    private const int SampleBytes = 7 * 4;
    private const float FarthestUnits = 1_000_000f;

    public static void Write(string path, GhostRun run)
    {
        using var stream = new MemoryStream(HeaderBytes + run.Count * SampleBytes);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(run.Environment);
            w.Write(run.Car);
            w.Write(run.Kilometres);
            w.Write(run.Count);
            for (int i = 0; i < run.Count; i++)
            {
                Vector3 p = run.Positions[i];
                Quaternion q = run.Rotations[i];
                w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W);
            }
        }
        // Written aside and moved over the old one, so a failed write never leaves half a ghost.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, stream.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The ghost in <paramref name="path"/>, or null (with a warning) when there is none that can be used.</summary>
    public static GhostRun? Read(string path, int environment, int carCount)
    {
        if (!File.Exists(path)) return null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            string? problem = Problem(bytes, environment, carCount, out GhostRun? run);
            if (problem is null) return run;
            Log.Warning($"Ghost: {path} {problem}; it is ignored.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost: {path} cannot be read ({e.Message}); it is ignored.");
        }
        return null;
    }

    private static string? Problem(byte[] bytes, int environment, int carCount, out GhostRun? run)
    {
        run = null;
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return "is not a ghost file";
        using var r = new BinaryReader(new MemoryStream(bytes, 4, bytes.Length - 4));
        int version = r.ReadInt32();
        if (version != Version) return $"has format version {version}, this game reads {Version}";
        int env = r.ReadInt32(), car = r.ReadInt32();
        float km = r.ReadSingle();
        int count = r.ReadInt32();
        if (env != environment) return $"belongs to place {env}, not {environment}";
        if (car < 0 || car >= carCount) return $"names car {car}, which does not exist";
        if (!float.IsFinite(km) || km < 0f || km > FarthestUnits) return "holds an impossible distance";
        if (count < 1 || count > GhostRun.MostSamples) return $"holds {count} samples (1 to {GhostRun.MostSamples} are allowed)";
        if (bytes.Length != HeaderBytes + count * SampleBytes) return "is cut short or has bytes left over";
        var positions = new Vector3[count];
        var rotations = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (!Finite(p) || MathF.Abs(p.X) > FarthestUnits || MathF.Abs(p.Y) > FarthestUnits || MathF.Abs(p.Z) > FarthestUnits) return $"has a position out of range at sample {i}";
            float length = q.Length();
            if (!float.IsFinite(length) || length < 0.5f || length > 1.5f) return $"has a broken rotation at sample {i}";
            positions[i] = p;
            rotations[i] = Quaternion.Normalize(q);
        }
        run = new GhostRun(env, car, km, positions, rotations, count);
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
