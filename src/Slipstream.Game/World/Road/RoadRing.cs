using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World.Road;

/// <summary>
/// The endless road: a ring of segments laid out ahead of the player and leap-frogged to the front one at a time, each
/// time the pooling object's trigger (riding at x = 11 level with the player) meets a segment's "RoadPoolCollider".
/// Four segments are visible at a time.
/// </summary>
public sealed class RoadRing : Component
{
    public Template[] ForestTemplates { get; set; } = [];
    public SceneObject? TrafficPoolObject { get; set; }
    public SceneObject? PoolingObject { get; private set; }
    private float _nextPosition;
    public int NextToRecycle { get; private set; }
    private float _spacing;
    public Template[] DesertTemplates { get; set; } = [];
    public Template[] DesertNightTemplates { get; set; } = [];
    public int[] TemplateOrder { get; set; } = [];
    public SceneObject[] Segments { get; private set; } = [];
    public SceneObject? RoadRoot { get; set; }
    public int ShownAhead { get; private set; } = 4;
    private int _nextToHide;
    private float _startZ;
    public int FirstMoves { get; private set; }

    /// <summary>Recycling steps so far in this run.</summary>
    public int RecycleCount { get; private set; }

    private int Env => GameState.Environment;
    private float Spacing => HighwayLayout.SpacingFor(Env);

    protected override void OnCreated()
    {
        // Decided at creation, before any first frame, so everything that reads the environment on its first frame
        // (lighting, the train, the cameras, the road surfaces) sees the same one: a first run before any mode was
        // picked is the desert by day, dry, whatever the developer options asked for.
        if (Profile.GetInt(ProfileKeys.AdsOn) != 1)
        {
            bool otherPlace = GameState.Environment is not (0 or 1);
            if (otherPlace || GameState.IsRaining)
            {
                string asked = otherPlace && GameState.IsRaining ? $"environment {GameState.Environment} and the rain are"
                    : otherPlace ? $"environment {GameState.Environment} is" : "the rain is";
                Log.Info($"The guided first run drives the desert by day, dry: {asked} set aside.");
            }
            GameState.Environment = 1;
            GameState.IsRaining = false;
        }
        // A scene opened without an environment chosen (straight from the command line) drives the desert by day.
        if (GameState.Environment is < 1 or > 4) GameState.Environment = 1;
    }

    protected override void OnFirstFrame()
    {
        LayOut();
        if (Profile.HasKey(ProfileKeys.GameplayTutorial) && GameState.GameMode != GameModes.Racing && TrafficPoolObject.IsAlive())
            TrafficPoolObject.SetActive(true);
    }

    /// <summary>The template list of the selected environment.</summary>
    public Template[] Templates => Env switch
    {
        2 or 4 => ForestTemplates,
        3 => DesertNightTemplates,
        _ => DesertTemplates,
    };

    private void LayOut()
    {
        _spacing = 0f;
        int n = TemplateOrder.Length;
        Segments = new SceneObject[n];
        Template[] templates = Templates;
        for (int i = 0; i < n; i++)
        {
            SceneObject copy = templates[TemplateOrder[i]].InstantiateInPlace();
            Segments[i] = copy;
            _startZ = Env is 1 or 3 ? 449.5f : 100f;
            Place(i, copy);
            if (i >= 4) copy.SetActive(false);
            _spacing += Spacing;
        }
        _spacing = Spacing;
        ShownAhead = 4;
        _nextToHide = 0;
    }

    private void Place(int i, SceneObject copy)
    {
        Vector3 local = copy.Transform.LocalPosition;
        if (RoadRoot.IsAlive()) copy.Transform.SetParent(RoadRoot.Transform, keepWorldPose: false);
        float z;
        if (i == 0) z = _startZ;
        else
        {
            float slot0 = Segments[0].Transform.Position.Z;
            if (RoadRoot.IsAlive()) slot0 = RoadRoot.Transform.InverseTransformPoint(Segments[0].Transform.Position).Z;
            z = slot0 + _spacing - 0.5f;
        }
        copy.Transform.Position = new Vector3(local.X, local.Y, z);
    }

    protected override void OnFrame()
    {
        SceneObject? player = PlayerCar.Locate()?.Object;
        if (player.IsAlive() && PoolingObject != player) PoolingObject = player;
        if (!PoolingObject.IsAlive()) return;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(HighwayLayout.PoolX, p.Y, PoolingObject.Transform.Position.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Tags.RoadPoolCollider) Recycle();
    }

    /// <summary>One recycling step: the segment just left moves to the far end and the visible window moves on by one.</summary>
    public void Recycle()
    {
        int n = Segments.Length;
        if (n == 0) return;
        RecycleCount++;
        int tail = FirstMoves == 0 ? n - 1 : FirstMoves - 1;
        _nextPosition = Segments[tail].Transform.Position.Z + 449.5f;
        FirstMoves = FirstMoves == n ? 1 : FirstMoves + 1;

        SceneObject moved = Segments[NextToRecycle];
        Vector3 at = moved.Transform.Position;
        float z = HighwayLayout.IsForest(Env) ? _nextPosition - 4.5f : _nextPosition;
        moved.Transform.Position = new Vector3(at.X, at.Y, z);
        moved.SetActive(true);
        NextToRecycle = (NextToRecycle + 1) % n;

        Segments[ShownAhead].SetActive(true);
        Segments[_nextToHide].SetActive(false);
        ShownAhead = (ShownAhead + 1) % n;
        _nextToHide = (_nextToHide + 1) % n;
    }
}
