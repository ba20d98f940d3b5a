using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>
/// The traffic pool: a fixed set of car copies made once per run. A car that drops more than 60 behind the camera (or
/// runs more than 500 ahead) jumps to a random lane 140 to 249 ahead. With the disabler set, nothing jumps and every
/// car outside the first 100 ahead of the camera disappears, emptying the road for the chase reward.
/// </summary>
public sealed class ZB_TrafficPooling : Component
{
    private static ZB_TrafficPooling? instance;

    private Transform? reference;
    public Transform[] lines { get; set; } = [];
    public bool animateNow { get; private set; }
    public bool traffic_disabler { get; set; }
    public TrafficCars[] trafficCars { get; set; } = [];
    public List<TrafficCar> _trafficCars { get; } = new();

    public static ZB_TrafficPooling? Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = Scene.FindFirst<ZB_TrafficPooling>();
            return instance;
        }
    }

    internal static void Forget() => instance = null;

    /// <summary>True if any pooled car is shown.</summary>
    public bool is_traffic_enable
    {
        get
        {
            for (int i = 0; i < _trafficCars.Count; i++)
                if (_trafficCars[i].Object.ActiveSelf) return true;
            return false;
        }
    }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => StartRoutine(Build());

    private IEnumerator<Wait> Build()
    {
        reference = Camera.Main?.Transform;
        int difficulty = Profile.GetInt(ProfileKeys.Difficulty);
        int copies = difficulty switch { 0 => 1, 1 => 2, 2 => 3, _ => -1 };
        if (copies > 0)
            foreach (int kind in DifficultyKinds)
                if (kind < trafficCars.Length) trafficCars[kind].frequence = copies;

        // The last three kinds are never pooled.
        for (int i = 0; i <= trafficCars.Length - 4; i++)
        {
            TrafficCars kind = trafficCars[i];
            if (kind.trafficCar is null) continue;
            for (int k = 0; k < kind.frequence; k++)
            {
                SceneObject copy = kind.trafficCar.InstantiateInPlace();
                if (copy.GetComponent<TrafficCar>() is { } car)
                {
                    if (lines.Length > 0) car.lines = lines;
                    _trafficCars.Add(car);
                }
                copy.SetActive(false);
            }
        }
        animateNow = true;
        traffic_disabler = false;
        yield return Wait.NextFrame;
    }

    /// <summary>The kinds whose copy count follows the difficulty setting.</summary>
    private static readonly int[] DifficultyKinds = [4, 8, 9, 10];

    protected override void OnFrame()
    {
        if (Constants.camera_rot)
        {
            for (int i = 0; i < _trafficCars.Count; i++) Scene.Destroy(_trafficCars[i].Object);
            _trafficCars.Clear();
            Scene.Destroy(Object);
            return;
        }
        if (!reference.IsAlive()) reference = Camera.Main?.Transform;
        if (animateNow && WorldLinks.GameStarted()) AnimateTraffic(false);
    }

    /// <summary>One pass of the window rule over the whole pool.</summary>
    public void AnimateTraffic(bool force)
    {
        if (!reference.IsAlive()) return;
        float r = reference.Position.Z;
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            TrafficCar car = _trafficCars[i];
            float z = car.Transform.Position.Z;
            bool outOfWindow = z + 60f < r || z - 500f > r;
            if ((force || outOfWindow) && !traffic_disabler)
            {
                ReAlignTraffic(car);
                continue;
            }
            if ((r > z || z > r + 100f) && traffic_disabler && car.Object.ActiveSelf)
            {
                car.Object.SetActive(false);
                if (!is_traffic_enable && WorldLinks.Player() is { } player) WorldLinks.ChaseReward?.Invoke(player);
            }
        }
    }

    /// <summary>Jumps one car to a random lane 140..249 ahead of the camera; hidden again at once if it lands on another car.</summary>
    public void ReAlignTraffic(TrafficCar car)
    {
        if (!car.Object.ActiveSelf) car.Object.SetActive(true);
        int lane = GameRandom.Range(0, Math.Max(1, LaneCount));
        car.currentLine = lane;
        float r = reference.IsAlive() ? reference.Position.Z : 0f;
        float x = LaneX(lane);
        Vector3 p = car.Transform.Position;
        var at = new Vector3(x, p.Y, r + GameRandom.Range(140, 250));
        Quaternion rotation = x <= 0f ? Rotations.FromEuler(0, 180, 0) : Quaternion.Identity;
        car.Transform.SetPositionAndRotation(at, rotation);
        car.Object.SendMessage("OnReAligned");
        if (CheckIfClipping(car)) car.Object.SetActive(false);
    }

    private int LaneCount => lines.Length > 0 ? lines.Length : HighwayLayout.LaneX.Length;

    private float LaneX(int lane) => lines.Length > 0 ? lines[lane].Position.X : HighwayLayout.LaneX[lane];

    /// <summary>
    /// True if the car's box overlaps another shown pooled car: the other car's box point nearest this car's position
    /// lies inside this car's box.
    /// </summary>
    public bool CheckIfClipping(TrafficCar car)
    {
        BoundingBox box = car.TriggerBounds;
        Vector3 position = car.Transform.Position;
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            TrafficCar other = _trafficCars[i];
            if (other == car || !other.Object.ActiveSelf) continue;
            BoundingBox ob = other.TriggerBounds;
            Vector3 closest = Vector3.Clamp(position, ob.Min, ob.Max);
            if (box.Contains(closest)) return true;
        }
        return false;
    }
}
