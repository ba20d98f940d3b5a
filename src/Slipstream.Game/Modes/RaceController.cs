using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Pickups;

namespace Slipstream.Game.Modes;

/// <summary>
/// Race mode: puts the chosen race's opponents on the grid and the finish line down the road, shows the progress bar
/// and the trackers, parks the opponents past the race's racers (or holds back its lone chaser), and records the
/// result when the player crosses the line: a win counts the race, advances the race progress when it was the next
/// race to win, and lets the results screen pay the first-time reward.
/// </summary>
public sealed class RaceController : Component
{
    /// <summary>Where the finish line crosses the road.</summary>
    public const float FinishZ = Pickup.RaceFinishZ;
    /// <summary>The grid lines up one car behind another this far apart when a race starts them all at one point.</summary>
    public const float FileSpacing = 8f;
    public const string PlayerWinner = "Player";
    public const string EnemyWinner = "Enemy";

    public static RaceController? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public RaceCatalog Catalog { get; set; } = RaceCatalog.Shared;
    public Template? FinishLineTemplate { get; set; }
    /// <summary>The slow race traffic put on the road ahead of the grid (each car comes back ahead once passed).</summary>
    public Template[] TrafficTemplates { get; set; } = [];
    public SceneObject? Hud { get; set; }
    public Slider? ProgressBar { get; set; }
    public RaceTracker[] Trackers { get; set; } = [];

    /// <summary>The race being driven, from 1.</summary>
    public int Number { get; private set; }
    public RaceData? Race { get; private set; }
    public RaceOpponent[] Opponents { get; private set; } = [];
    public RaceFinishLine? FinishLine { get; private set; }
    public float FinishLineZ => FinishZ;
    /// <summary>"" until someone crosses the line, then "Player" or "Enemy".</summary>
    public string Winner { get; set; } = "";
    public bool Recorded { get; private set; }

    private Transform? _player;
    private float _startZ;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        RaceMode.RaceWon = false;
        GameState.RunComplete = false;
        if (GameState.GameMode != GameModes.Racing) return;
        int n = Profile.GetInt(ProfileKeys.RaceSelected);
        if (Catalog.Race(n) is null)
        {
            Log.Warning($"Racing: there is no race {n}; driving race 1.");
            n = 1;
        }
        Number = n;
        Race = Catalog.Race(n);
        Hud?.SetActive(true);
        if (FinishLineTemplate is not null) FinishLine = FinishLineTemplate.Instantiate(new Vector3(0f, 0f, FinishZ), Quaternion.Identity).GetComponent<RaceFinishLine>();
        if (Race is not null) SpawnOpponents(Race);
        if (Race is not null) PlaceTraffic(Race.Traffic);
        _player = PlayerCar.Locate();
        _startZ = _player?.Position.Z ?? 0f;
        Count(ProfileKeys.RacesPlayed);
        Analytics.Send("RaceStart", "RaceIndex " + GameVersion.Tag, n);
    }

    private void SpawnOpponents(RaceData race)
    {
        int count = race.Opponents.Count;
        Opponents = new RaceOpponent[count];
        Span<int> free = stackalloc int[Catalog.StartPoints.Count];
        int freeCount = free.Length;
        for (int i = 0; i < freeCount; i++) free[i] = i;
        for (int k = 0; k < count; k++)
        {
            Vector2 at;
            if (race.StartPoint >= 0) at = Catalog.StartPoints[race.StartPoint] + new Vector2(0f, -k * FileSpacing);
            else
            {
                int pick = GameRandom.Range(0, freeCount);
                at = Catalog.StartPoints[free[pick]];
                free[pick] = free[--freeCount];
            }
            OpponentData data = race.Opponents[k];
            CarData car = CarCatalog.Shared.Cars[data.Car];
            SceneObject o = RaceOpponentTemplate.For(car, k).Instantiate(new Vector3(at.X, 0f, at.Y), Quaternion.Identity);
            // The police race's chaser is a patrol car: a flashing light bar on its roof.
            if (Number - 1 == PoliceSiren.PoliceRace)
            {
                CarShape shape = CarModels.ShapeOf(car.Body);
                PoliceProps.LightBar(o, new Vector3(0f, shape.Top + 0.05f, -0.1f), shape.Width * 0.7f, DrivingLayers.AiCar);
            }
            RaceOpponent opponent = o.GetComponent<RaceOpponent>()!;
            opponent.Enable(data, k < Trackers.Length ? Trackers[k] : null);
            Opponents[k] = opponent;
        }
        if (race.ChaserDelay > 0f) StartRoutine(HoldBackChaser(race.ChaserDelay));
        else Park(race.Racers);
    }

    /// <summary>Where the race traffic starts: along the road ahead of the grid, a lane each (as many as the race has).</summary>
    public static readonly Vector2[] TrafficPlaces =
    [
        new(1.75f, 170f), new(5.25f, 260f), new(-1.75f, 350f), new(5.25f, 460f), new(1.75f, 560f), new(-5.25f, 650f),
    ];

    private void PlaceTraffic(int count)
    {
        if (TrafficTemplates.Length == 0) return;
        for (int i = 0; i < Math.Min(count, TrafficPlaces.Length); i++)
        {
            Vector2 at = TrafficPlaces[i];
            TrafficTemplates[i % TrafficTemplates.Length].Instantiate(new Vector3(at.X, 0.1f, at.Y), Quaternion.Identity);
        }
    }

    /// <summary>Opponents from <paramref name="first"/> on stay where they are on the grid, in the way.</summary>
    private void Park(int first)
    {
        for (int k = first; k < Opponents.Length; k++)
        {
            Opponents[k].Enabled = false;
            // Parked is parked: a bump from the player or a racer does not move it.
            if (Opponents[k].GetComponent<Engine.Physics.RigidBody>() is { } body) body.IsKinematic = true;
        }
    }

    /// <summary>The lone chaser: hidden while the others wait on the grid, out on the road the given seconds after the start.</summary>
    private IEnumerator<Wait> HoldBackChaser(float seconds)
    {
        Park(1);
        Opponents[0].Object.SetActive(false);
        while (!SessionController.RunStarted) yield return Wait.NextFrame;
        yield return Wait.Seconds(seconds);
        Opponents[0].Object.SetActive(true);
        Opponents[0].Enabled = true;
        if (Opponents[0].GetComponent<Engine.Physics.RigidBody>() is { } body) body.IsKinematic = false;
    }

    protected override void OnFrame()
    {
        if (ProgressBar is null) return;
        if (!_player.IsAlive())
        {
            _player = PlayerCar.Locate();
            if (_player is null) return;
            _startZ = _player.Position.Z;
        }
        float length = FinishZ - _startZ;
        ProgressBar.SetValueSilently(length > 0f ? Math.Clamp((_player.Position.Z - _startZ) / length, 0f, 1f) : 1f);
    }

    /// <summary>An opponent crossed the line first: the race is lost unless the player was there before it.</summary>
    public void OpponentFinished(RaceOpponent opponent)
    {
        opponent.Finish();
        if (Winner.Length == 0) Winner = EnemyWinner;
    }

    /// <summary>The player crossed the line: records the result once.</summary>
    public void PlayerFinished()
    {
        if (Winner.Length == 0) Winner = PlayerWinner;
        RaceEnded();
    }

    private static void Count(string key) => Profile.SetInt(key, Math.Max(0, Profile.GetInt(key)) + 1);

    public void RaceEnded()
    {
        GameState.RunComplete = true;
        if (Recorded) return;
        Recorded = true;
        int n = Number;
        string parameter = "RaceIndex " + GameVersion.Tag;
        if (Winner == PlayerWinner)
        {
            RaceMode.RaceWon = true;
            Count(ProfileKeys.RaceWin(n));
            if (Profile.GetInt(ProfileKeys.Races) < n)
            {
                Count(ProfileKeys.Races);
                Count(ProfileKeys.RacesWonText);
            }
            Analytics.Send("RaceComplete", parameter, n);
        }
        else
        {
            RaceMode.RaceWon = false;
            Analytics.Send("RaceFailed", parameter, n);
        }
    }
}
