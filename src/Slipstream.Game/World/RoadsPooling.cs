using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>
/// The endless road: a ring of segments laid out ahead of the player and leap-frogged to the front one at a time, each
/// time the pooling object's trigger (riding at x = 11 level with the player) meets a segment's "RoadPoolCollider".
/// Four segments are visible at a time.
/// </summary>
public sealed class RoadsPooling : Component
{
    public Template[] fOREST_CHUNKS { get; set; } = [];
    public SceneObject? trafficpooling { get; set; }
    public SceneObject? reference { get; private set; }
    private float nextPosition;
    public int counter { get; private set; }
    private float pos_to_add;
    public Template[] chunks { get; set; } = [];
    public Template[] desert_chunks_night { get; set; } = [];
    public int[] cyclearray { get; set; } = [];
    public SceneObject[] inst_chunks { get; private set; } = [];
    public SceneObject? road_empty { get; set; }
    public int counter_patch { get; private set; } = 4;
    private int counter_disable_patch;
    private float startpos;
    public int first_time_mover { get; private set; }

    /// <summary>Recycling steps so far in this run.</summary>
    public int RecycleCount { get; private set; }

    /// <summary>The player object once it exists (<c>PlayerHandler.instance</c>'s object); default: the "Player" tag.</summary>
    private static Func<SceneObject?> PlayerObject = () => WorldLinks.Player()?.Object;

    private int Env => Constants.env_selected;
    private float Spacing => HighwayLayout.SpacingFor(Env);

    protected override void OnCreated()
    {
        // Decided at creation, before any first frame, so everything that reads the environment on its first frame
        // (lighting, the train, the cameras) sees the same one: a first run before any mode was picked is the desert by day.
        if (Profile.GetInt(ProfileKeys.AdsOn) != 1) Constants.env_selected = 1;
        // A scene opened without an environment chosen (straight from the command line) drives the desert by day.
        if (Constants.env_selected is < 1 or > 4) Constants.env_selected = 1;
    }

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt(ProfileKeys.AdsOn) != 1) Constants.env_selected = 1;
        LayOut();
        if (Profile.HasKey(ProfileKeys.GameplayTutorial) && Constants.GameMode != GameModes.Racing && trafficpooling.IsAlive())
            trafficpooling.SetActive(true);
    }

    /// <summary>The template list of the selected environment.</summary>
    public Template[] Templates => Env switch
    {
        2 or 4 => fOREST_CHUNKS,
        3 => desert_chunks_night,
        _ => chunks,
    };

    private void LayOut()
    {
        pos_to_add = 0f;
        int n = cyclearray.Length;
        inst_chunks = new SceneObject[n];
        Template[] templates = Templates;
        for (int i = 0; i < n; i++)
        {
            SceneObject copy = templates[cyclearray[i]].InstantiateInPlace();
            inst_chunks[i] = copy;
            startpos = Env is 1 or 3 ? 449.5f : 100f;
            Place(i, copy);
            if (i >= 4) copy.SetActive(false);
            pos_to_add += Spacing;
        }
        pos_to_add = Spacing;
        counter_patch = 4;
        counter_disable_patch = 0;
    }

    private void Place(int i, SceneObject copy)
    {
        Vector3 local = copy.Transform.LocalPosition;
        if (road_empty.IsAlive()) copy.Transform.SetParent(road_empty.Transform, keepWorldPose: false);
        float z;
        if (i == 0) z = startpos;
        else
        {
            float slot0 = inst_chunks[0].Transform.Position.Z;
            if (road_empty.IsAlive()) slot0 = road_empty.Transform.InverseTransformPoint(inst_chunks[0].Transform.Position).Z;
            z = slot0 + pos_to_add - 0.5f;
        }
        copy.Transform.Position = new Vector3(local.X, local.Y, z);
    }

    protected override void OnFrame()
    {
        SceneObject? player = PlayerObject();
        if (player.IsAlive() && reference != player) reference = player;
        if (!reference.IsAlive()) return;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(HighwayLayout.PoolX, p.Y, reference.Transform.Position.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "RoadPoolCollider") Recycle();
    }

    /// <summary>One recycling step: the segment just left moves to the far end and the visible window moves on by one.</summary>
    public void Recycle()
    {
        int n = inst_chunks.Length;
        if (n == 0) return;
        RecycleCount++;
        int tail = first_time_mover == 0 ? n - 1 : first_time_mover - 1;
        nextPosition = inst_chunks[tail].Transform.Position.Z + 449.5f;
        first_time_mover = first_time_mover == n ? 1 : first_time_mover + 1;

        SceneObject moved = inst_chunks[counter];
        Vector3 at = moved.Transform.Position;
        float z = HighwayLayout.IsForest(Env) ? nextPosition - 4.5f : nextPosition;
        moved.Transform.Position = new Vector3(at.X, at.Y, z);
        moved.SetActive(true);
        counter = (counter + 1) % n;

        inst_chunks[counter_patch].SetActive(true);
        inst_chunks[counter_disable_patch].SetActive(false);
        counter_patch = (counter_patch + 1) % n;
        counter_disable_patch = (counter_disable_patch + 1) % n;
    }
}
