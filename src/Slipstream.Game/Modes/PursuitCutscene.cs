using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Modes;

/// <summary>
/// The pursuit cut-in: the follow camera steps aside and a camera path shows the police car closing in from far
/// behind the player: first from ahead of the player's car, then from the roadside as the police car passes, then
/// from high behind, settling into the chase view. Letterbox bars frame it; Enter (or the pad's A) skips it.
/// </summary>
public sealed class PursuitCutscene : Component
{
    /// <summary>
    /// One stretch of the camera path: where the camera goes, relative to the player's car or to the police car, and
    /// which of the two it looks at.
    /// </summary>
    private readonly record struct Shot(float Until, Vector3 From, bool FromPolice, Vector3 To, bool ToPolice, bool LookAtPolice);

    private static readonly Shot[] Path =
    [
        new(0.3f, new Vector3(2.6f, 1.1f, 15f), false, new Vector3(3.4f, 1.6f, 11f), false, false),
        new(0.65f, new Vector3(4.5f, 1.2f, 10f), true, new Vector3(4f, 2f, -4f), true, true),
        new(1f, new Vector3(-1.5f, 5f, -14f), true, new Vector3(0f, 2.6f, -6f), false, false),
    ];

    /// <summary>Where the cut-in's police car drives relative to the player, from start to end.</summary>
    public static readonly Vector3 PoliceFrom = new(HighwayLayout.LaneWidth, 0f, -70f);
    public static readonly Vector3 PoliceTo = new(0f, 0f, -12f);

    /// <summary>The police car shown in the cut-in (decoration, no body).</summary>
    public SceneObject? PoliceCar { get; set; }
    public SceneObject? Letterbox { get; set; }

    public bool Playing { get; private set; }
    /// <summary>0 at the start of the cut-in, 1 at its end.</summary>
    public float Progress { get; private set; }
    /// <summary>The player skipped the last cut-in.</summary>
    public bool Skipped { get; private set; }

    private float _seconds;
    private float _elapsed;

    public void Play(float seconds)
    {
        _seconds = Math.Max(0.01f, seconds);
        _elapsed = 0f;
        Progress = 0f;
        Skipped = false;
        Playing = true;
        Object.SetActive(true);
        PoliceCar?.SetActive(true);
        Letterbox?.SetActive(true);
        if (DrivingCamera.Current.IsAlive()) DrivingCamera.Current.Enabled = false;
    }

    /// <summary>Ends the cut-in at once and hands the view back to the follow camera.</summary>
    public void Skip()
    {
        if (!Playing) return;
        Playing = false;
        PoliceCar?.SetActive(false);
        Letterbox?.SetActive(false);
        if (DrivingCamera.Current.IsAlive()) DrivingCamera.Current.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (!Playing) return;
        if (Controls.State.WasPressed(Key.Enter) || Controls.State.WasPressed(PadButton.A))
        {
            Skipped = true;
            Skip();
            return;
        }
        _elapsed += Clock.FrameTime;
        Progress = MathX.Clamp01(_elapsed / _seconds);
        if (Progress >= 1f) Skip();
    }

    protected override void OnLateFrame()
    {
        if (!Playing || PlayerCar.Current is not { } player || !DrivingCamera.Current.IsAlive()) return;
        Vector3 p = player.Transform.Position;
        float eased = MathX.SmoothStep(0f, 1f, Progress);
        Vector3 police = p + Vector3.Lerp(PoliceFrom, PoliceTo, eased);
        police.Y = 0f;
        if (PoliceCar is not null) PoliceCar.Transform.Position = police;

        float start = 0f;
        foreach (Shot shot in Path)
        {
            if (Progress > shot.Until && shot.Until < 1f)
            {
                start = shot.Until;
                continue;
            }
            float t = MathX.SmoothStep(0f, 1f, MathX.InverseLerp(start, shot.Until, Progress));
            Vector3 at = Vector3.Lerp((shot.FromPolice ? police : p) + shot.From, (shot.ToPolice ? police : p) + shot.To, t);
            Vector3 look = shot.LookAtPolice ? police + new Vector3(0f, 0.8f, 0f) : p + new Vector3(0f, 0.8f, 0f);
            Transform rig = DrivingCamera.Current.Transform;
            rig.Position = at;
            rig.Rotation = Rotations.LookRotation(look - at);
            break;
        }
    }
}
