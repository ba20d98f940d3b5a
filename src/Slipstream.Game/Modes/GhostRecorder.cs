using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Modes;

/// <summary>
/// Samples the player car's pose ten times a second from the start of a time trial until its end, into room made
/// once when the trial starts (up to <see cref="GhostRun.MostSamples"/>; a longer run keeps its first twenty minutes).
/// Its clock, the game time since the start, is also the clock the ghost of the best run is played back by.
/// </summary>
public sealed class GhostRecorder : Component
{
    private Vector3[] _positions = [];
    private Quaternion[] _rotations = [];
    private float _nextSample;

    public int Count { get; private set; }

    /// <summary>Game seconds since the run started.</summary>
    public float Seconds { get; private set; }

    protected override void OnCreated()
    {
        _positions = new Vector3[GhostRun.MostSamples];
        _rotations = new Quaternion[GhostRun.MostSamples];
    }

    protected override void OnFrame()
    {
        if (!SessionController.RunStarted || SessionController.RunOver || !PlayerCar.Current.IsAlive()) return;
        Seconds += Clock.FrameTime;
        Transform car = PlayerCar.Current.Transform;
        while (Seconds >= _nextSample && Count < GhostRun.MostSamples)
        {
            _positions[Count] = car.Position;
            _rotations[Count] = car.Rotation;
            Count++;
            _nextSample += GhostRun.SampleSeconds;
        }
    }

    /// <summary>The run recorded so far, as a ghost of its own (the samples are copied).</summary>
    public GhostRun Take(int environment, int car, float kilometres)
        => new(environment, car, kilometres, _positions.AsSpan(0, Count).ToArray(), _rotations.AsSpan(0, Count).ToArray(), Count);
}
