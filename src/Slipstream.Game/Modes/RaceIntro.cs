using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Modes;

/// <summary>
/// The race intro, played when the race's cutscene object is switched on: the camera glides between its points round
/// the grid (the field from ahead, the player's car from the side, then from behind as the 3-2-1 counts), the exhausts
/// puff, and as the count ends the race starts. Times are real seconds; the last shot ends with the countdown.
/// </summary>
public sealed class RaceIntro : Component
{
    /// <summary>One camera move: from one point to another, relative to the player's car, over some seconds.</summary>
    public readonly record struct Shot(Vector3 From, Vector3 To, Vector3 LookFrom, Vector3 LookTo, float Seconds);

    /// <summary>The shots in order; together they last as long as the countdown's wait and its three digits.</summary>
    public static readonly Shot[] Shots =
    [
        new(new Vector3(-6f, 9f, 95f), new Vector3(4f, 6f, 80f), new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 25f), 4f),
        new(new Vector3(-4.5f, 1.1f, 5f), new Vector3(-4f, 1.3f, -1f), new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0.8f, 1f), 4f),
        new(new Vector3(0f, 2.2f, -8f), new Vector3(0f, 2.5f, -5f), new Vector3(0f, 1f, 6f), new Vector3(0f, 1f, 10f), 3f),
    ];

    /// <summary>When the exhausts puff, in seconds from the start of the intro.</summary>
    public const float PuffAt = 5f;

    public RaceIntroSignals? Signals { get; set; }
    public bool Playing { get; private set; }

    protected override void OnEnabled()
    {
        Signals ??= GetComponent<RaceIntroSignals>();
        StartRoutine(Play());
    }

    private IEnumerator<Wait> Play()
    {
        Playing = true;
        double start = Clock.RealTime;
        bool puffed = false;
        for (int s = 0; s < Shots.Length; s++)
        {
            Shot shot = Shots[s];
            double shotStart = Clock.RealTime;
            while (true)
            {
                float t = MathX.Clamp01((float)((Clock.RealTime - shotStart) / shot.Seconds));
                Place(shot, t * t * (3f - 2f * t));
                if (!puffed && Clock.RealTime - start >= PuffAt)
                {
                    puffed = true;
                    Signals?.PlayExhaustPuffs();
                }
                if (t >= 1f) break;
                yield return Wait.NextFrame;
            }
        }
        Playing = false;
        Signals?.StartRace();
    }

    private static void Place(Shot shot, float t)
    {
        Transform? rig = DrivingCamera.Current?.Transform;
        Transform? car = PlayerCar.Current?.Transform;
        if (rig is null || car is null || SessionController.ControlsLive) return;
        Vector3 origin = car.Position;
        Vector3 at = origin + Vector3.Lerp(shot.From, shot.To, t);
        Vector3 look = origin + Vector3.Lerp(shot.LookFrom, shot.LookTo, t);
        rig.Position = at;
        rig.Rotation = Rotations.LookRotation(look - at);
    }
}
