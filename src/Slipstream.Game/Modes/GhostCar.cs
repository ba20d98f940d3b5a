using Slipstream.Engine.Objects;
using Slipstream.Game.Session;

namespace Slipstream.Game.Modes;

/// <summary>
/// The see-through car of a place's best time trial, driving its recorded run by the recorder's clock. It has no
/// collider: the player drives through it. It goes when its run is over.
/// </summary>
public sealed class GhostCar : Component
{
    public GhostRun? Run { get; set; }
    public GhostRecorder? Clock { get; set; }
    public SceneObject? Look { get; set; }
    /// <summary>One see-through body per car; the one of the run's car is shown.</summary>
    public Engine.Rendering.MeshRenderer?[] Bodies { get; set; } = [];

    /// <summary>Whether the ghost is on the road now.</summary>
    public bool Driving => Look is not null && Look.ActiveSelf;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Bodies.Length; i++) Bodies[i]?.Object.SetActive(Run is not null && i == Run.Car);
    }

    protected override void OnFrame()
    {
        if (Run is null || Clock is null || Look is null) return;
        bool on = SessionController.RunStarted && Clock.Seconds <= Run.Seconds;
        if (Look.ActiveSelf != on) Look.SetActive(on);
        if (!on) return;
        (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) = Run.PoseAt(Clock.Seconds);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
