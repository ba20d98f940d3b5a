using Slipstream.Engine.Time;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// The shown traffic cars in strips across the road, each strip sorted along it, so a car looks only at the cars near
/// its own lane and stretch of road instead of at every other car. Built afresh at the first look of a frame (and
/// again after a car is shown, hidden or re-placed); a look widens its window by how far any car can have moved since,
/// so it finds every car the plain scan over all of them would (it may hand back a few more, which the caller's own
/// test then rejects).
/// </summary>
internal static class TrafficLanes
{
    /// <summary>
    /// Width of a strip across the road: a lane's, with the strips' edges on the lanes' edges, so a car keeping to its
    /// lane looks into one strip.
    /// </summary>
    private const float StripWidth = HighwayLayout.LaneWidth;
    private const int StripCount = 14;
    /// <summary>Where the first strip starts (the strips cover x -24.5..24.5; a car further out counts in the end strip).</summary>
    private const float FirstStripX = -0.5f * StripCount * StripWidth;
    /// <summary>
    /// The fastest a lane change carries a car across the road (the eased drift over one lane at its steepest, 1.5
    /// times the mean); a car put somewhere else makes the strips be built again.
    /// </summary>
    private const float SideSpeed = 1.5f * HighwayLayout.LaneWidth / TrafficCar.ChangeSeconds;

    private readonly record struct Entry(float Z, TrafficCar Car);

    private static readonly List<TrafficCar> Shown = new();
    private static readonly List<Entry>[] Strips = MakeStrips();
    /// <summary>Made once: sorting with a comparer object would make a delegate on every sort.</summary>
    private static readonly Comparison<Entry> ByZ = static (a, b) => a.Z.CompareTo(b.Z);
    private static long _builtFrame = -1;
    private static bool _stale = true;
    /// <summary>How far a car can have moved along and across the road since the strips were built.</summary>
    private static float _slack, _sideSlack;

    /// <summary>The cars a look found, reused by every look (read it before the next one).</summary>
    public static List<TrafficCar> Found { get; } = new();

    internal static void ResetStatics()
    {
        Shown.Clear();
        foreach (List<Entry> strip in Strips) strip.Clear();
        Found.Clear();
        _builtFrame = -1;
        _stale = true;
        _slack = _sideSlack = 0f;
    }

    public static void Add(TrafficCar car)
    {
        Shown.Add(car);
        _stale = true;
    }

    public static void Remove(TrafficCar car)
    {
        Shown.Remove(car);
        _stale = true;
    }

    /// <summary>A shown car was put somewhere else (re-placed by the pool).</summary>
    public static void Moved() => _stale = true;

    /// <summary>
    /// Fills <see cref="Found"/> with the shown cars that may lie within x <paramref name="xMin"/>..<paramref name="xMax"/>
    /// and z <paramref name="zMin"/>..<paramref name="zMax"/>, in strip order and along each strip.
    /// </summary>
    public static List<TrafficCar> Near(float xMin, float xMax, float zMin, float zMax)
    {
        if (_stale || _builtFrame != Clock.FrameCount) Build();
        Found.Clear();
        int first = Strip(xMin - _sideSlack), last = Strip(xMax + _sideSlack);
        float from = zMin - _slack, to = zMax + _slack;
        for (int s = first; s <= last; s++)
        {
            List<Entry> strip = Strips[s];
            for (int i = FirstAtOrAfter(strip, from); i < strip.Count && strip[i].Z <= to; i++) Found.Add(strip[i].Car);
        }
        return Found;
    }

    private static void Build()
    {
        foreach (List<Entry> strip in Strips) strip.Clear();
        float fastest = 0f;
        for (int i = 0; i < Shown.Count; i++)
        {
            TrafficCar car = Shown[i];
            var at = car.Transform.Position;
            Strips[Strip(at.X)].Add(new Entry(at.Z, car));
            fastest = MathF.Max(fastest, car.Speed);
        }
        foreach (List<Entry> strip in Strips) strip.Sort(ByZ);
        // Each car moves along the road once a frame by at most its speed (cars only slow down within a frame); the
        // metre on top covers rounding.
        float dt = MathF.Max(Clock.FrameTime, 0f);
        _slack = fastest * dt + 1f;
        _sideSlack = SideSpeed * dt + 0.05f;
        _builtFrame = Clock.FrameCount;
        _stale = false;
    }

    private static int Strip(float x)
        => float.IsFinite(x) ? Math.Clamp((int)MathF.Floor((x - FirstStripX) / StripWidth), 0, StripCount - 1) : 0;

    private static int FirstAtOrAfter(List<Entry> strip, float z)
    {
        int lo = 0, hi = strip.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (strip[mid].Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static List<Entry>[] MakeStrips()
    {
        var strips = new List<Entry>[StripCount];
        for (int i = 0; i < strips.Length; i++) strips[i] = new List<Entry>(32);
        return strips;
    }
}
