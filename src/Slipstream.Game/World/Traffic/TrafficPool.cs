using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// The traffic pool: a fixed set of car copies made once per run. A car that drops more than 60 behind the camera (or
/// runs more than 500 ahead) jumps to a random lane 140 to 249 ahead. With the disabler set, nothing jumps and every
/// car outside the first 100 ahead of the camera disappears; once the road is empty the reward pack rolls in.
/// </summary>
public sealed class TrafficPool : Component
{
    private static TrafficPool? _current;

    private Transform? _camera;
    public Transform[] Lanes { get; set; } = [];
    public bool Running { get; private set; }
    /// <summary>The traffic disabler: set once a pursuit is escaped, cleared when the reward pack is collected.</summary>
    public bool Clearing { get; set; }
    /// <summary>The coins that roll in once the disabler has emptied the road.</summary>
    public SceneObject? RewardPack { get; set; }

    /// <summary>How far ahead of the player the reward pack appears.</summary>
    public const float RewardPackAhead = 400f;
    public PooledKind[] Kinds { get; set; } = [];
    public List<TrafficCar> Cars { get; } = new();
    /// <summary>The cars' transforms beside <see cref="Cars"/>: the window rule reads every car's place every frame.</summary>
    private readonly List<Transform> _carTransforms = new();

    /// <summary>How many times each kind's copies are pooled: 1 in the game, more to load the road in a benchmark.</summary>
    public int Density { get; set; } = 1;

    public static TrafficPool? Current
    {
        get
        {
            if (!_current.IsAlive()) _current = Scene.FindFirst<TrafficPool>();
            return _current;
        }
    }

    internal static void ResetStatics() => _current = null;

    /// <summary>True if any pooled car is shown.</summary>
    public bool AnyCarShown
    {
        get
        {
            for (int i = 0; i < Cars.Count; i++)
                if (Cars[i].Object.ActiveSelf) return true;
            return false;
        }
    }

    protected override void OnCreated()
    {
        if (!_current.IsAlive()) _current = this;
    }

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }

    protected override void OnFirstFrame()
    {
        HiddenObjects.MakeReady(RewardPack); // made with the run, not when the first escape empties the road
        StartRoutine(Build());
    }

    private IEnumerator<Wait> Build()
    {
        _camera = Camera.Main?.Transform;
        int difficulty = Profile.GetInt(ProfileKeys.Difficulty);
        int copies = difficulty switch { 0 => 1, 1 => 2, 2 => 3, _ => -1 };
        if (copies > 0)
            foreach (int kind in DifficultyKinds)
                if (kind < Kinds.Length) Kinds[kind].Copies = copies;

        // The last three kinds are never pooled.
        for (int i = 0; i <= Kinds.Length - 4; i++)
        {
            PooledKind kind = Kinds[i];
            if (kind.Template is null) continue;
            for (int k = 0; k < kind.Copies * Math.Max(1, Density); k++)
            {
                SceneObject copy = kind.Template.InstantiateInPlace();
                if (copy.GetComponent<TrafficCar>() is { } car)
                {
                    if (Lanes.Length > 0) car.Lanes = Lanes;
                    Cars.Add(car);
                    _carTransforms.Add(copy.Transform);
                }
                copy.SetActive(false);
            }
        }
        Running = true;
        Clearing = false;
        yield return Wait.NextFrame;
    }

    /// <summary>The kinds whose copy count follows the difficulty setting.</summary>
    private static readonly int[] DifficultyKinds = [4, 8, 9, 10];

    protected override void OnFrame()
    {
        if (GameState.FinishPresentation)
        {
            for (int i = 0; i < Cars.Count; i++) Scene.Destroy(Cars[i].Object);
            Cars.Clear();
            _carTransforms.Clear();
            Scene.Destroy(Object);
            return;
        }
        if (!_camera.IsAlive()) _camera = Camera.Main?.Transform;
        if (Running && SessionController.RunStarted) ApplyWindow(false);
    }

    /// <summary>One pass of the window rule over the whole pool.</summary>
    public void ApplyWindow(bool force)
    {
        if (!_camera.IsAlive()) return;
        float r = _camera.Position.Z;
        for (int i = 0; i < Cars.Count; i++)
        {
            float z = _carTransforms[i].Position.Z;
            TrafficCar car = Cars[i];
            bool outOfWindow = z + 60f < r || z - 500f > r;
            if ((force || outOfWindow) && !Clearing)
            {
                JumpAhead(car);
                continue;
            }
            if ((r > z || z > r + 100f) && Clearing && car.Object.ActiveSelf)
            {
                car.Object.SetActive(false);
                if (!AnyCarShown && PlayerCar.Locate() is { } player) ShowRewardPack(player);
            }
        }
    }

    /// <summary>
    /// Switches the disabler on after an escape: the cars leave as they fall out of the window, and the reward pack
    /// rolls in once the last has gone (at once if the road is empty already).
    /// </summary>
    public void ClearRoad()
    {
        Clearing = true;
        if (!AnyCarShown && PlayerCar.Locate() is { } player && !(RewardPack.IsAlive() && RewardPack.ActiveSelf)) ShowRewardPack(player);
    }

    /// <summary>
    /// Hides every shown car between <paramref name="fromZ"/> and <paramref name="toZ"/> (the stretch round a police road
    /// block); each comes back at its next jump, once it has dropped behind the camera.
    /// </summary>
    public void HideBetween(float fromZ, float toZ)
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            TrafficCar car = Cars[i];
            float z = car.Transform.Position.Z;
            if (z >= fromZ && z <= toZ && car.Object.ActiveSelf) car.Object.SetActive(false);
        }
    }

    /// <summary>The road is empty after an escape: the reward pack rolls in ahead of the player.</summary>
    private void ShowRewardPack(Transform player)
    {
        if (!RewardPack.IsAlive()) return;
        Vector3 at = RewardPack.Transform.Position;
        RewardPack.Transform.Position = new Vector3(at.X, at.Y, player.Position.Z + RewardPackAhead);
        RewardPack.SetActive(true);
    }

    /// <summary>Jumps one car to a random lane 140..249 ahead of the camera; hidden again at once if it lands on another car.</summary>
    public void JumpAhead(TrafficCar car)
    {
        bool hidden = !car.Object.ActiveSelf;
        int lane = GameRandom.Range(0, Math.Max(1, LaneCount));
        car.Lane = lane;
        float r = _camera.IsAlive() ? _camera.Position.Z : 0f;
        float x = LaneX(lane);
        Vector3 p = car.Transform.Position;
        var at = new Vector3(x, p.Y, r + GameRandom.Range(140, 250));
        Quaternion rotation = x <= 0f ? Rotations.FromEuler(0, 180, 0) : Quaternion.Identity;
        car.Transform.SetPositionAndRotation(at, rotation);
        // A hidden car that lands on another stays hidden, placed and started afresh as a shown one would be: showing
        // it only to hide it again (every part switched on and off) would change nothing else.
        if (hidden && LandsOnAnother(car))
        {
            car.Realign();
            return;
        }
        if (hidden) car.Object.SetActive(true);
        car.Object.SendMessage(Messages.OnReAligned);
        if (LandsOnAnother(car)) car.Object.SetActive(false);
    }

    private int LaneCount => Lanes.Length > 0 ? Lanes.Length : HighwayLayout.LaneX.Length;

    private float LaneX(int lane) => Lanes.Length > 0 ? Lanes[lane].Position.X : HighwayLayout.LaneX[lane];

    /// <summary>
    /// True if the car's box overlaps another shown traffic car: the other car's box point nearest this car's position
    /// lies inside this car's box. Only the shown cars are looked at (most of a crowded pool waits hidden).
    /// </summary>
    public bool LandsOnAnother(TrafficCar car)
    {
        BoundingBox box = car.TriggerBounds;
        Vector3 position = car.Transform.Position;
        List<TrafficCar> shown = TrafficLanes.All;
        for (int i = 0; i < shown.Count; i++)
        {
            TrafficCar other = shown[i];
            if (other == car) continue;
            // A box that cannot reach this one has no point in it (its reach from its position bounds it however it is turned).
            Vector3 at = other.Transform.Position, half = other.TriggerHalfSize, centre = other.TriggerCentre;
            float reach = half.X + half.Z + MathF.Abs(centre.X) + MathF.Abs(centre.Y) + MathF.Abs(centre.Z);
            if (at.X + reach < box.Min.X || at.X - reach > box.Max.X || at.Z + reach < box.Min.Z || at.Z - reach > box.Max.Z) continue;
            BoundingBox ob = other.TriggerBounds;
            Vector3 closest = Vector3.Clamp(position, ob.Min, ob.Max);
            if (box.Contains(closest)) return true;
        }
        return false;
    }
}
