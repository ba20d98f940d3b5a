using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Modes;

/// <summary>
/// A challenge run: the goal of the challenge in "ChallengeNumber" shown at the start and kept on screen, its clock
/// and star counter, stars in the lanes ahead for star challenges, and the outcome, decided once. Completing a
/// challenge for the first time earns its award on the awards screen; completing the next one in the ladder unlocks
/// the one after. A crash ends the run as a failure without deciding anything here.
/// </summary>
public sealed class ChallengeMode : Component
{
    public const float DescriptionSeconds = 5f;
    public const float StarSeconds = 8f;
    public const float StarAhead = 300f;
    public const float StarHeight = 1f;

    /// <summary>The player has braked in this run.</summary>
    public static bool Braked { get; set; }
    /// <summary>The current challenge run ended in success.</summary>
    public static bool Complete { get; set; }
    /// <summary>Stars picked up in this run.</summary>
    public static int StarsCollected { get; set; }
    public static ChallengeMode? Current { get; private set; }

    internal static void ResetStatics()
    {
        Braked = Complete = false;
        StarsCollected = 0;
        Current = null;
    }

    private readonly TimeTrialClock _clock = new();
    private int _shownStars = -1;
    private Routine? _starRoutine;

    public ChallengeTable Table { get; set; } = ChallengeTable.Shared;
    public Template? Star { get; set; }
    public SceneObject? DescriptionPanel { get; set; }
    public Label? DescriptionTitle { get; set; }
    public Label? DescriptionText { get; set; }
    public SceneObject? GoalPanel { get; set; }
    public Label? GoalTitle { get; set; }
    public Label? GoalText { get; set; }
    public SceneObject? ClockPanel { get; set; }
    public Label? ClockCaption { get; set; }
    public Label? ClockLabel { get; set; }
    public SceneObject? StarPanel { get; set; }
    public Label? StarLabel { get; set; }

    /// <summary>The challenge being played (1 to 30), and its goal; null for a number the table does not hold.</summary>
    public int Number { get; private set; }
    public ChallengeProgress? Progress { get; private set; }
    public ChallengeOutcome Outcome { get; private set; }
    /// <summary>Stars placed in this run.</summary>
    public int StarsPlaced { get; private set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        Complete = false;
        StarsCollected = 0;
        Braked = false;
        GameState.RunComplete = false;
        StarPanel?.SetActive(false);
        if (GameState.GameMode != GameModes.Challenges) return;
        Number = Profile.GetInt(ProfileKeys.ChallengeNumber);
        ChallengeData? challenge = Table.ByNumber(Number);
        if (challenge is null)
        {
            Log.Warning($"Challenges: there is no challenge {Number.ToString(CultureInfo.InvariantCulture)}; the run has no goal.");
            return;
        }
        Progress = new ChallengeProgress(challenge);
        string title = GameText.Format("challenge.title", Number, challenge.Title.ToUpperInvariant());
        if (DescriptionTitle is not null) DescriptionTitle.Text = title;
        if (DescriptionText is not null) DescriptionText.Text = challenge.Description;
        if (GoalTitle is not null) GoalTitle.Text = title;
        if (GoalText is not null) GoalText.Text = challenge.Description;
        if (ClockCaption is not null) ClockCaption.Text = challenge.TimeLimited ? GameText.Get("hud.time_left") : GameText.Format("challenge.held_at", challenge.Speed);
        DescriptionPanel?.SetActive(true);
        ClockPanel?.SetActive(false);
        Analytics.Send("ChallengesStart", "ChallengesIndex " + GameVersion.Tag, Number);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        if (Progress is null) return;
        GoalPanel?.SetActive(true);
        StartRoutine(HideDescription());
    }

    private IEnumerator<Wait> HideDescription()
    {
        yield return Wait.Seconds(DescriptionSeconds);
        DescriptionPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!SessionController.RunStarted || Progress is null) return;
        if (ClockLabel is not null) ClockLabel.SetText(_clock.Show(Progress.Clock));
        if (StarLabel is not null && _shownStars != StarsCollected)
        {
            _shownStars = StarsCollected;
            StarLabel.Text = GameText.Format("challenge.stars", StarsCollected, Progress.Challenge.Target);
        }
        PlayerCar? car = PlayerCar.Current;
        if (!car.IsAlive() || car.RunOver || PlayerCar.Crashed || Outcome != ChallengeOutcome.Undecided) return;

        if (!Progress.Started && Progress.Challenge.NeedsStars)
        {
            StarPanel?.SetActive(true);
            if (_starRoutine is null || !_starRoutine.IsRunning) _starRoutine = StartRoutine(PlaceStars());
        }
        var figures = new ChallengeFigures(car.Distance, StarsCollected, car.NearMisses, car.Score, GameState.Speed, Braked);
        ChallengeOutcome outcome = Progress.Step(figures, Clock.FrameTime);
        if (Progress.ClockRunning && ClockPanel is not null && !ClockPanel.ActiveSelf) ClockPanel.SetActive(true);
        if (outcome == ChallengeOutcome.Completed) Completed(car);
        else if (outcome == ChallengeOutcome.Failed) Failed(car);
    }

    private void Completed(PlayerCar car)
    {
        Outcome = ChallengeOutcome.Completed;
        RecordAward(Number);
        Complete = true;
        GameState.RunComplete = true;
        Analytics.Send("ChallengeCompleted", "ChallengesIndex " + GameVersion.Tag, Number);
        car.EndRun(0.1f);
        // No steering stays latched while the car rolls on to the results.
        DrivingInput.LeftHeld = DrivingInput.RightHeld = false;
        if (Number - 1 >= Profile.GetInt(ProfileKeys.Challenge) && !GameState.BonusLevel) Profile.SetInt(ProfileKeys.Challenge, Number);
        GameState.ChallengeFailures++;
    }

    private void Failed(PlayerCar car)
    {
        Outcome = ChallengeOutcome.Failed;
        Complete = false;
        car.EndRun(0.1f);
    }

    /// <summary>The first completion of a challenge earns its award: one more to claim on the awards screen, never more than thirty.</summary>
    public static void RecordAward(int number)
    {
        string flag = ProfileKeys.ChallengeCounted(number);
        if (Profile.GetInt(flag) == 1) return;
        Profile.SetInt(flag, 1);
        Profile.SetInt(ProfileKeys.AwardsCompleted, Math.Clamp(Profile.GetInt(ProfileKeys.AwardsCompleted) + 1, 0, ChallengeTable.Count));
    }

    /// <summary>A star every eight seconds in one of the star lanes, 300 m ahead; each goes eight seconds after it came.</summary>
    private IEnumerator<Wait> PlaceStars()
    {
        while (true)
        {
            yield return Wait.Seconds(StarSeconds);
            if (Star is null || !PlayerCar.Current.IsAlive() || Table.StarLanes.Count == 0) continue;
            int lane = Table.StarLanes[GameRandom.Range(0, Table.StarLanes.Count)];
            float z = PlayerCar.Current.Transform.Position.Z + StarAhead;
            SceneObject star = Star.Instantiate(new Vector3(HighwayLayout.LaneX[lane], StarHeight, z), Quaternion.Identity);
            StarsPlaced++;
            Scene.Destroy(star, StarSeconds);
        }
    }
}
