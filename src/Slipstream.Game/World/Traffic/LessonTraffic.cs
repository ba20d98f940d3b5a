using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Art;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// The guided first run's own traffic: ten scripted cars, placed by index in small batches around the player, and
/// the road works of the brake lesson. They drive at one group speed, which follows the player's speed through a
/// lesson's slow motion, so the scene waits for the player; oncoming cars keep their own pace. Two cars have a
/// part to play: car 6 brakes for the road works and car 7, stuck behind it, pulls out into the player's lane.
/// </summary>
public sealed class LessonTraffic : Component
{
    public const int CarCount = 10;
    public const int BrakingCar = 6;
    public const int CutInCar = 7;
    /// <summary>Speeds in world units per second (× 1.75 for km/h).</summary>
    public const float CruiseSpeed = 25f;
    public const float OncomingSpeed = 30f;
    public const float CrawlSpeed = 6f;
    /// <summary>How fast the cut-in car crosses into the player's lane, and how much faster than the player it then drives away.</summary>
    public const float CutInSideSpeed = 5f;
    public const float CutInLead = 15f;
    /// <summary>The road works stand this far ahead of the player when they appear, in the right lane.</summary>
    public const float RoadWorksAhead = 100f;
    /// <summary>Where the two oncoming cars of the start come back, ahead of the player, for the second lesson.</summary>
    public const float ComeBackAhead = 200f;

    private const int PlayerLane = 2, RightLane = 3;

    /// <summary>
    /// The cars by index: lane (into <see cref="HighwayLayout.LaneX"/>), distance ahead (of the start for cars 0-2, placed
    /// on the first frame; of the player for the later batches), body and paint. Lanes 0 and 1 are oncoming; the
    /// oncoming cars keep to the far lane, clear of a player who strays over the middle.
    /// </summary>
    private static readonly (int Lane, float Ahead, TrafficShape Shape, string Paint)[] Placements =
    [
        (0, 230f, TrafficShape.Hatchback, "sky blue"),
        (0, 340f, TrafficShape.Van, "white"),
        (PlayerLane, 100f, TrafficShape.Saloon, "dark red"),   // the first lesson's car: pass it on the right
        (RightLane, 120f, TrafficShape.Suv, "silver"),          // the second: back to the left past it
        (RightLane, 175f, TrafficShape.Taxi, "yellow"),
        (0, 300f, TrafficShape.Estate, "dark blue"),
        (RightLane, 120f, TrafficShape.Pickup, "white"),        // brakes for the road works
        (RightLane, 108f, TrafficShape.Coupe, "orange"),        // stuck behind it, pulls out in front of the player
        (RightLane, 120f, TrafficShape.Lorry, "dark blue"),     // the boost takes the player past it
        (0, 260f, TrafficShape.Minibus, "white"),
    ];

    private readonly SceneObject?[] _cars = new SceneObject?[CarCount];
    private readonly TrafficCar?[] _looks = new TrafficCar?[CarCount];
    private readonly float[] _speeds = new float[CarCount];
    private Template[] _templates = [];
    private bool _cuttingIn;
    private bool _cutInDone;
    private bool _braking;
    private bool _holdingPlace;
    private float _blink;

    /// <summary>The common speed of the placed cars going the player's way.</summary>
    public float GroupSpeed { get; private set; } = CruiseSpeed;

    public SceneObject? RoadWorks { get; private set; }

    /// <summary>The player's car (its body), once the lesson has it.</summary>
    public Engine.Physics.RigidBody? Player { get; set; }

    /// <summary>The placed car of an index, or null.</summary>
    public SceneObject? Car(int index) => index >= 0 && index < CarCount && _cars[index].IsAlive() ? _cars[index] : null;

    protected override void OnFirstFrame()
    {
        // Outside the very first run the lesson brings no traffic of its own.
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            Object.SetActive(false);
            return;
        }
        _templates = new Template[CarCount];
        for (int i = 0; i < CarCount; i++)
        {
            var kind = new TrafficKindData("lesson " + Placements[i].Shape, Placements[i].Shape, 1, 0f, 0f, [Placements[i].Paint]);
            _templates[i] = TrafficTemplates.For(kind);
        }
        Place(0, 3, 0f);
    }

    /// <summary>Places cars <paramref name="from"/> to <paramref name="to"/> - 1 ahead of the player (cars 0-2: of the start).</summary>
    public void Place(int from, int to) => Place(from, to, PlayerZ);

    private void Place(int from, int to, float fromZ)
    {
        for (int i = from; i < to && i < CarCount; i++)
        {
            if (_cars[i].IsAlive()) continue;
            (int lane, float ahead, _, _) = Placements[i];
            float x = HighwayLayout.LaneX[lane];
            Quaternion heading = x <= 0f ? Rotations.FromEuler(0f, 180f, 0f) : Quaternion.Identity;
            SceneObject car = _templates[i].Instantiate(new Vector3(x, 0f, fromZ + ahead), heading);
            car.Name = "LessonCar" + i;
            // The lesson drives these itself; the traffic behaviour only lends its lights and wheels.
            TrafficCar? look = car.GetComponent<TrafficCar>();
            if (look is not null) look.Enabled = false;
            _cars[i] = car;
            _looks[i] = look;
            _speeds[i] = x <= 0f ? OncomingSpeed : GroupSpeed;
        }
    }

    /// <summary>While a lesson asks, the cars going the player's way keep pace with the player through the slow motion.</summary>
    public void HoldPlace() => _holdingPlace = true;

    /// <summary>The cars going the player's way slow to the cruising speed: the lesson is passed, the player overtakes.</summary>
    public void Cruise()
    {
        _holdingPlace = false;
        GroupSpeed = CruiseSpeed;
    }

    /// <summary>The two oncoming cars of the start come round again, ahead of the player.</summary>
    public void BringBackOncoming()
    {
        float z = PlayerZ + ComeBackAhead;
        for (int i = 0; i < 2; i++)
        {
            if (!_cars[i].IsAlive()) continue;
            Vector3 p = _cars[i]!.Transform.Position;
            _cars[i]!.Transform.Position = new Vector3(p.X, p.Y, z + i * 110f);
        }
    }

    /// <summary>Car 6 brakes for the road works ahead and car 7 pulls out from behind it into the player's lane.</summary>
    public void StartCutIn()
    {
        SetBrakeLights(BrakingCar, true);
        if (_cars[CutInCar].IsAlive()) _cuttingIn = true;
    }

    /// <summary>Car 6 crawls on towards the road works with its brake lights on.</summary>
    public void StartBraking()
    {
        _braking = true;
        SetBrakeLights(BrakingCar, true);
    }

    /// <summary>The road works closing the right lane ahead of the player.</summary>
    public void PlaceRoadWorks()
    {
        if (RoadWorks.IsAlive()) return;
        RoadWorks = RoadWorksArt.Template.Instantiate(new Vector3(HighwayLayout.LaneX[RightLane], 0f, PlayerZ + RoadWorksAhead), Quaternion.Identity);
    }

    private float PlayerZ => Player.IsAlive() ? Player.Transform.Position.Z : 0f;

    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        for (int i = 0; i < CarCount; i++)
        {
            TrafficCar? look = _looks[i];
            if (look is null || !_cars[i].IsAlive()) continue;
            float spin = MathF.Abs(_speeds[i]) * dt / Math.Max(0.1f, look.WheelRadius) * MathX.Rad2Deg;
            for (int w = 0; w < look.Wheels.Length; w++) look.Wheels[w].Rotate(Vector3.UnitX, spin);
        }

        // The cut-in car signals left while it crosses.
        if (_looks[CutInCar]?.IndicatorLeft is { } indicator)
        {
            bool on = _cuttingIn && !_cutInDone && (_blink += Clock.RealFrameTime) % 0.5f < 0.28f;
            if (indicator.Enabled != on) indicator.Enabled = on;
        }
    }

    protected override void OnPhysicsStep()
    {
        float playerSpeed = Player.IsAlive() ? Player.Velocity.Z : GroupSpeed;
        // In the lesson's slow motion the scene holds its place around the player.
        if (_holdingPlace && Clock.TimeScale < 1f) GroupSpeed = playerSpeed;
        float dt = Clock.FrameTime;
        for (int i = 0; i < CarCount; i++)
        {
            SceneObject? car = _cars[i];
            if (!car.IsAlive()) continue;
            Vector3 p = car.Transform.Position;
            float speed = p.X <= 0f && i != CutInCar ? -OncomingSpeed : GroupSpeed;
            if (i == BrakingCar && _braking) speed = CrawlSpeed;
            if (i == CutInCar && _cuttingIn)
            {
                float laneX = HighwayLayout.LaneX[PlayerLane];
                p.X = MathX.MoveTowards(p.X, laneX, CutInSideSpeed * dt);
                if (p.X <= laneX) _cutInDone = true;
                if (_cutInDone) speed = Math.Max(GroupSpeed, playerSpeed + CutInLead);
            }
            _speeds[i] = speed;
            car.Transform.Position = new Vector3(p.X, p.Y, p.Z + speed * dt);
        }
    }

    private void SetBrakeLights(int index, bool on)
    {
        if (_looks[index]?.TailLights is { } lights) lights.Material = on ? TrafficArt.BrakeLight : TrafficArt.TailLight;
    }
}
