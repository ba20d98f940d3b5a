using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Content;

namespace Slipstream.Game.Modes;

/// <summary>
/// Time trial: a clock counts down from the start; every checkpoint driven through adds 30 seconds and places the
/// next one further down the road (the gap grows by 150 m a checkpoint and with the car's top speed). The run ends
/// when the clock reaches zero, or in a crash. The best run of each place is kept as a ghost and driven beside the
/// player in later trials there.
/// </summary>
public sealed class TimeTrialMode : Component
{
    public const float FirstCheckpointZ = 2000f;
    public const float SecondsPerCheckpoint = 30f;
    public const float GapStep = 150f;
    /// <summary>Metres of gap per km/h of the car's top speed.</summary>
    public const float GapPerTopSpeed = 5f;
    public const float LowTimeSeconds = 10f;
    public const float PopSeconds = 2f;

    public static TimeTrialMode? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    private readonly TimeTrialClock _clock = new();
    private readonly SceneObject?[] _gates = new SceneObject?[2];
    private int _nextGate;
    private Routine? _hidePop;
    private bool _runEnded;

    /// <summary>The clock at the start.</summary>
    public float StartSeconds { get; set; } = 60f;
    /// <summary>Base gap from the player to the next checkpoint; grows by <see cref="GapStep"/> a checkpoint.</summary>
    public float Gap { get; set; }
    public Color StartColor { get; set; } = UiTheme.Text;
    public Color EndColor { get; set; } = UiTheme.Danger;

    public Template? Checkpoint { get; set; }
    public SceneObject? ClockPanel { get; set; }
    public Label? ClockLabel { get; set; }
    public UiImage? DistanceBar { get; set; }
    public SceneObject? TimePop { get; set; }
    public Label? GhostLabel { get; set; }
    public GhostRecorder? Recorder { get; set; }
    public GhostCar? Ghost { get; set; }

    public float TimeLeft { get; private set; }
    public bool TimeOver { get; private set; }
    public int CheckpointsPassed { get; private set; }
    public float NextCheckpointZ { get; private set; }
    /// <summary>Distance, in km, at which the next checkpoint stands, and the distance the bar starts from.</summary>
    public float TargetKm { get; private set; }
    public float BarStartKm { get; private set; }
    /// <summary>The place's best run when this trial started, or null.</summary>
    public GhostRun? Best { get; private set; }
    /// <summary>Whether this run was kept as the place's new ghost.</summary>
    public bool SavedAsGhost { get; private set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        TimeLeft = StartSeconds;
        TargetKm = FirstCheckpointZ / 1000f;
        if (GameState.GameMode != GameModes.TimeTrial) return;
        ClockPanel?.SetActive(true);
        Place(FirstCheckpointZ);
        Best = GhostStore.Load(GameState.Environment);
        if (Ghost is not null)
        {
            Ghost.Run = Best;
            Ghost.Clock = Recorder;
        }
        if (GhostLabel is not null)
            GhostLabel.Text = Best is null ? "" : GameText.Format("trial.ghost", Best.Kilometres);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFrame()
    {
        if (SessionController.RunStarted && !TimeOver) TimeLeft = MathF.Max(0f, TimeLeft - Clock.FrameTime);
        if (ClockLabel is not null)
        {
            ClockLabel.SetText(_clock.Show(TimeLeft));
            ClockLabel.Color = TimeLeft > LowTimeSeconds ? StartColor : EndColor;
        }
        if (DistanceBar is not null)
        {
            float span = TargetKm - BarStartKm;
            DistanceBar.FillAmount = span > 0f ? Math.Clamp((GameState.KilometresDriven - BarStartKm) / span, 0f, 1f) : 1f;
        }
        if (SessionController.RunStarted && TimeLeft <= 0f && !TimeOver)
        {
            TimeOver = true;
            if (PlayerCar.Current.IsAlive()) PlayerCar.Current.EndRun(0.1f);
        }
        if (SessionController.RunOver && !_runEnded)
        {
            _runEnded = true;
            KeepIfBest();
        }
    }

    /// <summary>A checkpoint passed: thirty more seconds, the next checkpoint further on, and the "+30" pop-up.</summary>
    public void Passed()
    {
        if (TimeOver) return;
        CheckpointsPassed++;
        TimeLeft += SecondsPerCheckpoint;
        Gap += GapStep;
        float playerZ = PlayerCar.Current.IsAlive() ? PlayerCar.Current.Transform.Position.Z : NextCheckpointZ;
        BarStartKm = GameState.KilometresDriven;
        Place(playerZ + Gap + GameState.TopSpeed * GapPerTopSpeed);
        ShowPop();
    }

    private void Place(float z)
    {
        NextCheckpointZ = z;
        TargetKm = BarStartKm + (z - (PlayerCar.Current.IsAlive() ? PlayerCar.Current.Transform.Position.Z : 0f)) / 1000f;
        if (Checkpoint is null) return;
        // Two gates take turns, both made with the first: the one just passed lingers while the next waits ahead.
        if (!_gates[0].IsAlive())
        {
            for (int i = 0; i < _gates.Length; i++)
            {
                SceneObject made = _gates[i] = Checkpoint.Instantiate(new Vector3(0f, 0f, z), Quaternion.Identity);
                if (made.GetComponent<TimeTrialCheckpoint>() is { } c) c.Mode = this;
                if (i > 0) made.SetActive(false);
            }
            _nextGate = 1;
            return;
        }
        SceneObject gate = _gates[_nextGate]!;
        gate.SetActive(false); // a gate still lingering is placed afresh
        gate.Transform.Position = new Vector3(0f, 0f, z);
        gate.SetActive(true);
        _nextGate = (_nextGate + 1) % _gates.Length;
    }

    private void ShowPop()
    {
        if (TimePop is null) return;
        HudPop? pop = TimePop.GetComponent<HudPop>();
        pop?.Rewind();
        TimePop.SetActive(true);
        pop?.Play();
        // A checkpoint passed while the pop-up shows replays it but does not keep it up longer.
        if (_hidePop is null || !_hidePop.IsRunning) _hidePop = StartRoutine(HidePop());
    }

    private IEnumerator<Wait> HidePop()
    {
        yield return Wait.Seconds(PopSeconds);
        TimePop?.SetActive(false);
        _hidePop = null;
    }

    /// <summary>At the end of the run: a run that went further than the place's ghost (or the first run there) becomes its ghost.</summary>
    private void KeepIfBest()
    {
        if (GameState.GameMode != GameModes.TimeTrial || Recorder is null || Recorder.Count < 2) return;
        float km = GameState.KilometresDriven;
        if (Best is not null && km <= Best.Kilometres) return;
        int car = Profile.GetInt(ProfileKeys.OnceTutorial) != 1 ? SessionController.GuidedRunCar : Profile.GetInt(ProfileKeys.SelectedCar);
        SavedAsGhost = GhostStore.Save(Recorder.Take(GameState.Environment, Math.Clamp(car, 0, Content.CarCatalog.Shared.Cars.Count - 1), km));
    }
}
