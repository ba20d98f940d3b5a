using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// The shown traffic cars: what a car's neighbours read of it (where it is, how fast it goes, which way it faces, how
/// long it is) lives in one compact array, each car writes its own entry as it moves, and the cars are kept sorted
/// along the road in strips across it, so a car looks only at the cars near its own lane and stretch of road. The strips are built afresh at the first look of a frame (and again after a car is shown, hidden
/// or re-placed); a look widens its window by how far any car can have moved since, so it finds every car the plain
/// scan over all of them would (it may meet a few more, which its own test then rejects).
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

    /// <summary>What the other cars read of a shown car, at its slot.</summary>
    private struct CarState
    {
        public float X, Z, Speed, ForwardZ, HalfLength;
        /// <summary>Its strip and its place in it at the last build.</summary>
        public int Strip, Index;
    }

    /// <summary>A car's place in a strip: where it was along the road when the strips were built (the sort key).</summary>
    private readonly record struct Entry(float Z, int Slot);

    private static readonly List<TrafficCar> Shown = new();
    /// <summary>Room for this many shown cars, and for a quarter of them in one strip, made up front (more grows the arrays).</summary>
    private const int Room = 256;

    private static CarState[] _states = new CarState[Room];
    /// <summary>The shown cars' slots sorted along the road, kept from frame to frame so sorting again is nearly free.</summary>
    private static int[] _order = new int[Room];
    private static readonly Entry[][] Strips = MakeStrips();
    private static readonly int[] StripLengths = new int[StripCount];
    private static long _builtFrame = -1;
    private static long _cameraFrame = -1;
    private static float _cameraZ;
    private static bool _stale = true;
    /// <summary>How far a car can have moved along and across the road since the strips were built.</summary>
    private static float _slack, _sideSlack;

    /// <summary>The cars a look found, reused by every look (read it before the next one).</summary>
    public static List<TrafficCar> Found { get; } = new();

    internal static void ResetStatics()
    {
        foreach (TrafficCar car in Shown) car.Slot = -1;
        Shown.Clear();
        _states = new CarState[Room];
        _order = new int[Room];
        Array.Clear(StripLengths);
        Found.Clear();
        _builtFrame = _cameraFrame = -1;
        _cameraZ = 0f;
        _stale = true;
        _slack = _sideSlack = 0f;
    }

    public static void Add(TrafficCar car)
    {
        int slot = Shown.Count;
        Shown.Add(car);
        car.Slot = slot;
        if (slot == _states.Length)
        {
            Array.Resize(ref _states, slot * 2);
            Array.Resize(ref _order, slot * 2);
        }
        _order[slot] = slot; // sorted into place at the next build
        _stale = true;
    }

    public static void Remove(TrafficCar car)
    {
        int slot = car.Slot;
        if (slot < 0) return;
        int last = Shown.Count - 1;
        // The last car takes the free slot, in the list, the state array and the order along the road.
        TrafficCar moved = Shown[last];
        Shown[slot] = moved;
        moved.Slot = slot;
        _states[slot] = _states[last];
        Shown.RemoveAt(last);
        car.Slot = -1;
        int write = 0;
        for (int i = 0; i <= last; i++)
        {
            int s = _order[i];
            if (s == slot) continue;
            _order[write++] = s == last ? slot : s;
        }
        _stale = true;
    }

    /// <summary>A shown car was put somewhere else (re-placed by the pool).</summary>
    public static void Moved() => _stale = true;

    /// <summary>A shown car moved itself: its neighbours read the new place and speed at once.</summary>
    public static void Moved(int slot, float x, float z, float speed)
    {
        ref CarState state = ref _states[slot];
        state.X = x;
        state.Z = z;
        state.Speed = speed;
    }

    /// <summary>
    /// The stretch of road, from <paramref name="from"/> to <paramref name="to"/>, within <paramref name="behind"/> behind
    /// and <paramref name="ahead"/> ahead of the camera this frame (the whole road without a camera); looked up once a frame.
    /// </summary>
    public static void NearCamera(float behind, float ahead, out float from, out float to)
    {
        long frame = Clock.FrameCount;
        if (_cameraFrame != frame)
        {
            _cameraFrame = frame;
            _cameraZ = Camera.Main is { } camera ? camera.Transform.Position.Z : float.NaN;
        }
        bool none = float.IsNaN(_cameraZ);
        from = none ? float.NegativeInfinity : _cameraZ - behind;
        to = none ? float.PositiveInfinity : _cameraZ + ahead;
    }

    /// <summary>
    /// The pace the slowest car close ahead allows a car at <paramref name="slot"/>: the fastest speed from which braking
    /// still stops the closing before the gap shrinks to the one it keeps, or its own <paramref name="cruise"/> if none
    /// is slower. <paramref name="hardLimit"/> is the speed of a car already too close to brake behind (a car just placed
    /// behind another matches it at once), else the largest float. Ahead means within
    /// <see cref="TrafficCar.LookAhead"/> and within a lane's half-width of <paramref name="laneX"/> (the lane aimed for)
    /// or of where the car is now.
    /// </summary>
    public static float PaceAhead(int slot, float x, float z, float forwardZ, float laneX, float cruise, out float hardLimit)
    {
        if (_stale || _builtFrame != Clock.FrameCount) Build();
        float target = cruise;
        hardLimit = float.MaxValue;
        float halfLength = _states[slot].HalfLength;
        float zMin = forwardZ >= 0f ? z : z - TrafficCar.LookAhead, zMax = forwardZ >= 0f ? z + TrafficCar.LookAhead : z;
        int first = Strip(MathF.Min(laneX, x) - TrafficCar.SameLaneHalfWidth - _sideSlack);
        int last = Strip(MathF.Max(laneX, x) + TrafficCar.SameLaneHalfWidth + _sideSlack);
        float from = zMin - _slack, to = zMax + _slack;
        ref CarState self = ref _states[slot];
        for (int s = first; s <= last; s++)
        {
            Entry[] strip = Strips[s];
            int length = StripLengths[s];
            // In its own strip the window holds the car's own entry (its place then lies within the slack of where it
            // is now), so it starts there instead of searching.
            int start;
            if (s == self.Strip)
            {
                start = self.Index;
                while (start > 0 && strip[start - 1].Z >= from) start--;
            }
            else start = FirstAtOrAfter(strip, length, from);
            for (int i = start; i < length && strip[i].Z <= to; i++)
            {
                int other = strip[i].Slot;
                if (other == slot) continue;
                ref CarState o = ref _states[other];
                float ahead = (o.Z - z) * forwardZ;
                if (ahead <= 0f || ahead > TrafficCar.LookAhead) continue;
                if (MathF.Abs(o.X - laneX) > TrafficCar.SameLaneHalfWidth && MathF.Abs(o.X - x) > TrafficCar.SameLaneHalfWidth) continue;
                float otherSpeed = o.ForwardZ * forwardZ > 0f ? o.Speed : 0f;
                float gap = ahead - (halfLength + o.HalfLength);
                // The fastest speed from which braking still stops the closing before the gap shrinks to the wanted one.
                float wanted = TrafficCar.KeepGap + TrafficCar.Headway * otherSpeed;
                float allowed = gap >= wanted
                    ? otherSpeed + MathF.Sqrt(2f * TrafficCar.Braking * (gap - wanted))
                    : MathF.Max(0f, otherSpeed - 0.5f * (wanted - gap)); // too close: drop back
                if (allowed < target) target = allowed;
                if (gap <= TrafficCar.KeepGap && otherSpeed < hardLimit) hardLimit = otherSpeed;
            }
        }
        return target;
    }

    /// <summary>
    /// Whether no shown car but the one at <paramref name="slot"/> (-1 for a hidden car) is within a lane's half-width of
    /// <paramref name="laneX"/> and 14 along the road of <paramref name="z"/>.
    /// </summary>
    public static bool LaneClear(int slot, float laneX, float z)
    {
        if (_stale || _builtFrame != Clock.FrameCount) Build();
        const float Reach = 14f;
        int first = Strip(laneX - TrafficCar.SameLaneHalfWidth - _sideSlack), last = Strip(laneX + TrafficCar.SameLaneHalfWidth + _sideSlack);
        float from = z - Reach - _slack, to = z + Reach + _slack;
        for (int s = first; s <= last; s++)
        {
            Entry[] strip = Strips[s];
            int length = StripLengths[s];
            for (int i = FirstAtOrAfter(strip, length, from); i < length && strip[i].Z <= to; i++)
            {
                int other = strip[i].Slot;
                if (other == slot) continue;
                ref CarState o = ref _states[other];
                if (MathF.Abs(o.X - laneX) < TrafficCar.SameLaneHalfWidth && MathF.Abs(o.Z - z) < Reach) return false;
            }
        }
        return true;
    }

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
            Entry[] strip = Strips[s];
            int length = StripLengths[s];
            for (int i = FirstAtOrAfter(strip, length, from); i < length && strip[i].Z <= to; i++) Found.Add(Shown[strip[i].Slot]);
        }
        return Found;
    }

    /// <summary>The shown cars, in slot order (the pool's landing test looks at these alone).</summary>
    public static List<TrafficCar> All => Shown;

    private static void Build()
    {
        int count = Shown.Count;
        float fastest = 0f;
        for (int i = 0; i < count; i++)
        {
            TrafficCar car = Shown[i];
            var at = car.Transform.Position;
            ref CarState state = ref _states[i];
            state.X = at.X;
            state.Z = at.Z;
            state.Speed = car.Speed;
            state.ForwardZ = car.Forward.Z;
            state.HalfLength = car.TriggerHalfSize.Z;
            fastest = MathF.Max(fastest, car.Speed);
        }
        // The order of the last build is nearly right (cars pass one another now and then): an insertion sort.
        for (int i = 1; i < count; i++)
        {
            int slot = _order[i];
            float z = _states[slot].Z;
            int j = i - 1;
            while (j >= 0 && _states[_order[j]].Z > z)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = slot;
        }
        Array.Clear(StripLengths);
        for (int i = 0; i < count; i++)
        {
            int slot = _order[i];
            ref CarState state = ref _states[slot];
            int s = Strip(state.X);
            if (StripLengths[s] == Strips[s].Length) Array.Resize(ref Strips[s], Strips[s].Length * 2);
            state.Strip = s;
            state.Index = StripLengths[s];
            Strips[s][StripLengths[s]++] = new Entry(state.Z, slot);
        }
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

    private static int FirstAtOrAfter(Entry[] strip, int length, float z)
    {
        int lo = 0, hi = length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (strip[mid].Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static Entry[][] MakeStrips()
    {
        var strips = new Entry[StripCount][];
        for (int i = 0; i < strips.Length; i++) strips[i] = new Entry[Room / 4];
        return strips;
    }
}
