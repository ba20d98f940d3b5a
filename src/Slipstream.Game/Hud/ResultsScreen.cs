/*
 * Runs the end of a run, from the outcome heading to the payout. OnFirstFrame does the one-time
 * counting and picks the offer; OnFrame then waits for SessionController.RunOver and calls
 * OpenScreen once. From there ShowFigures displays and pays the run, and starts GrantExperience,
 * which moves the level bar frame by frame and finishes with UpdateStatistics. When
 * DoubleScoreOffer reports a paid reward, DoubleScoreRoutine adds the score again and starts
 * another experience grant. The routines pass amounts through profile keys, TempScore for the gain
 * and DoubleCheck for a pending double, so those must be written before a routine starts.
 */
using Slipstream.Engine.Storage;
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The results screen: names the outcome, lists the run's figures and their gold, pays gold and silver, grants a
/// first-time race or challenge reward, runs the experience bar and the player level, adds the run to the lifetime
/// statistics, sets up the double/triple offer and paces the rating prompt.
/// </summary>
public sealed class ResultsScreen : Component
{
    /// <summary>
    /// Experience is granted in whole steps, so a gain is rounded up to a multiple of this: 120
    /// takes three steps and adds 150.
    /// </summary>
    public const int XpStep = 50;
    public const int XpPerLevel = Wallet.XpPerLevel;
    /// <summary>
    /// The distance is per frame, in the layout's units, so a flight of 300 takes 15 frames.
    /// </summary>
    public const float CoinFlightPerFrame = 20f;
    public const int FreeCoinsGold = 10;
    public const int FreeCoinsSilver = 1;

    /// <summary>
    /// The first live screen holds this; a second one created meanwhile does not replace it.
    /// </summary>
    public static ResultsScreen? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public SceneObject? Heading { get; set; }
    public SceneObject? DoubleScorePanel { get; set; }
    public SceneObject? BonusPanel { get; set; }
    public SceneObject? RatingPrompt { get; set; }
    public SceneObject? PausePanel { get; set; }
    public SceneObject? FinishedPage { get; set; }
    public SceneObject? FiguresPage { get; set; }
    public SceneObject? FuelPanel { get; set; }
    public SceneObject? Rewards { get; set; }
    public SceneObject? DoubleScoreButton { get; set; }
    public SceneObject? Currencies { get; set; }
    public SceneObject? SkipRating { get; set; }
    public Label? OfferTitle { get; set; }
    public HudCurrency? Gold { get; set; }
    public HudCurrency? Silver { get; set; }
    public Label? HeadingText { get; set; }
    public Label? PlayAgainText { get; set; }
    public Label? ScoreText { get; set; }
    public Label? DistanceText { get; set; }
    public Label? NearMissesText { get; set; }
    public Label? HighSpeedText { get; set; }
    public Label? OncomingText { get; set; }
    public Label? DistanceGoldText { get; set; }
    public Label? NearMissesGoldText { get; set; }
    public Label? HighSpeedGoldText { get; set; }
    public Label? OncomingGoldText { get; set; }
    public Label? BonusCoinsText { get; set; }
    public Label? GoldEarnedText { get; set; }
    public Label? RewardGoldText { get; set; }
    public Label? RewardSilverText { get; set; }
    public Label? ExperienceText { get; set; }
    public Label? LevelText { get; set; }
    public Label? FuelText { get; set; }
    public Label? OfferScoreText { get; set; }
    public Label? OfferScoreText2 { get; set; }
    public Label? OfferButtonText { get; set; }
    public Label? OfferButtonText2 { get; set; }
    public Label? BonusScoreText { get; set; }
    public SessionController? Session { get; set; }
    public UiImage? ExperienceBar { get; set; }
    private int _xp;
    public int ExperienceGained { get; private set; }
    /// <summary>
    /// CheckRewards sets this through Pay for a first-time reward. Otherwise it stays at 0, which
    /// lets the payout add it without a condition.
    /// </summary>
    public int RewardGold { get; set; }
    public int RewardSilver { get; set; }
    private float _experienceFill;
    public int OfferGold { get; private set; }
    public bool Opened { get; private set; }
    /// <summary>
    /// True until the skip button's timer has been started, so the prompt being visible for many
    /// frames starts one timer.
    /// </summary>
    private bool _skipRevealPending = true;
    public UiImage? OfferIcon { get; set; }
    private PlayerCar? _playerCar;
    private Routine? _experienceRoutine;
    private Routine? _doubleScoreRoutine;
    private Routine? _figuresRoutine;
    private bool _goldFlying;
    private SceneObject? _flyingGold;
    public int RunGoldEarned { get; private set; }
    public HudNotice? Notice { get; set; }
    /// <summary>Where the flying gold copy heads for, in the results panel's coordinates.</summary>
    public Vector2 GoldFlightTarget { get; set; }

    /// <summary>
    /// The capacity for which the suffix was last built. The -1 differs from a real capacity, so
    /// the first frame builds it.
    /// </summary>
    private int _capacityShown = -1;
    private string _capacitySuffix = "";
    private (string Before, string After)? _experience;

    /// <summary>Whether the rating prompt was shown on this screen.</summary>
    public bool RatingAsked { get; private set; }
    /// <summary>Experience routines that have run to the end (each adds the lifetime statistics once).</summary>
    public int ExperienceRuns { get; private set; }
    /// <summary>The results sequence has paid the run.</summary>
    public bool Paid { get; private set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        // The check keeps a screen that never became Current from clearing another one's
        // registration.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// A routine stopped here does not reach the line that sets its field to null. That is why each
    /// start tests IsRunning as well as null.
    /// </summary>
    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnFirstFrame()
    {
        GameState.ResultsScreensShown++;
        Currencies?.SetActive(true);
        // The turn alternates between offers. From 0 it becomes 1, a double, and stays 1; from 1
        // it becomes 2, a triple, and is reset to 0 below. ShowFigures therefore reads 1 as double
        // and anything else as triple.
        GameState.RewardOfferTurn++;
        bool doubles = GameState.RewardOfferTurn == 1;
        if (OfferTitle is not null) OfferTitle.Text = doubles ? GameText.Get("results.offer.double_title") : GameText.Get("results.offer.triple_title");
        if (OfferButtonText is not null) OfferButtonText.Text = doubles ? GameText.Get("results.offer.double") : GameText.Get("results.offer.triple");
        if (OfferButtonText2 is not null) OfferButtonText2.Text = doubles ? GameText.Get("results.offer.double") : GameText.Get("results.offer.triple");
        if (OfferIcon is not null) OfferIcon.Color = doubles ? UiTheme.Accent : UiTheme.Gold;
        if (GameState.RewardOfferTurn == 2) GameState.RewardOfferTurn = 0;
        // A bonus level doubles the score without an advert, so its panel takes the offer's place.
        // ShowFigures also checks the flag, for the total score and for the video button.
        if (GameState.BonusLevel)
        {
            BonusPanel?.SetActive(true);
            DoubleScorePanel?.SetActive(false);
        }
        switch (GameState.GameMode)
        {
            case GameModes.Endless: CountEnd("endlessend", "EndlessFail", "endlessIndex " + GameVersion.Tag); break;
            case GameModes.PoliceChase: CountEnd("policeend", "policeFail", "policeIndex " + GameVersion.Tag); break;
            case GameModes.TimeTrial: CountEnd("timetrialend", "TimeTrialFail", "TimeTrialIndex " + GameVersion.Tag); break;
        }
    }

    /// <summary>
    /// Raises a stored counter by one and reports the new value, so the count continues across
    /// runs.
    /// </summary>
    private static void CountEnd(string key, string eventName, string parameter)
    {
        int n = Profile.GetInt(key) + 1;
        Profile.SetInt(key, n);
        Analytics.Send(eventName, parameter, n);
    }

    protected override void OnFrame()
    {
        if (SessionController.RunOver)
        {
            // OpenScreen may show the prompt further down in this method, so the timer starts on
            // the frame after it.
            if (RatingPrompt is not null && RatingPrompt.ActiveSelf && _skipRevealPending)
            {
                _skipRevealPending = false;
                StartRoutine(RevealSkip());
            }
            if (!Opened)
            {
                // The latch is set before the call, and RunOver may stay true for as long as it
                // likes: the screen opens once.
                Opened = true;
                OpenScreen();
            }
        }
        // The scene search is the last resort and runs while no live car is cached; a found car is
        // kept for the later frames.
        if (!_playerCar.IsAlive()) _playerCar = PlayerCar.Current.IsAlive() ? PlayerCar.Current : Scene.FindFirst<PlayerCar>();
        if (FuelText is not null)
        {
            int total = Profile.GetInt(ProfileKeys.TotalFuel);
            // A capacity that is zero or negative falls back to the full tank, so the label does
            // not read as something like 7/0.
            if (total <= 0) total = SessionController.FullFuel;
            // The suffix is rebuilt when the capacity changes, which avoids creating a string on
            // each frame. With a capacity of 10 and 7 units left the label reads 7/10.
            if (total != _capacityShown)
            {
                _capacityShown = total;
                _capacitySuffix = "/" + total.ToString(GameText.Numbers);
            }
            FuelText.SetNumber(Profile.GetInt(ProfileKeys.Fuel), NumberFormat.F0, null, _capacitySuffix, GameText.Numbers);
        }
        LevelText?.SetNumber(Wallet.Read(ProfileKeys.PlayerLevel), NumberFormat.F0, numbers: GameText.Numbers);
        if (DoubleScoreOffer.RewardPaid)
        {
            // The static flag is consumed first, so one paid reward is handled once. DoubleCheck
            // is left set here, because TakeExperienceGained reads and clears it.
            DoubleScoreOffer.RewardPaid = false;
            if (Profile.GetInt(ProfileKeys.DoubleCheck) == 1)
            {
                DoubleScoreButton?.SetActive(false);
                if (_doubleScoreRoutine is null || !_doubleScoreRoutine.IsRunning) _doubleScoreRoutine = StartRoutine(DoubleScoreRoutine());
            }
        }
        if (_goldFlying && _flyingGold is not null && _flyingGold.GetComponent<UiRect>() is { } r)
        {
            Vector2 d = GoldFlightTarget - r.Offset;
            float len = d.Length();
            // Within one step of the target the offset snaps to it, which prevents overshooting
            // and also avoids dividing by a zero length. From 50 units away the moves are 20, 20
            // and 10.
            r.Offset = len <= CoinFlightPerFrame ? GoldFlightTarget : r.Offset + d / len * CoinFlightPerFrame;
        }
    }

    private IEnumerator<Wait> RevealSkip()
    {
        // Real seconds keep this delay independent of the game's time scale.
        yield return Wait.RealSeconds(3f);
        SkipRating?.SetActive(true);
    }

    private void OpenScreen()
    {
        PausePanel?.SetActive(false);
        // The heading takes the mode from the profile, while CheckRewards and AskForRatingOrAdvert
        // read GameState.GameMode. Both must name the same mode for heading and reward to agree.
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        switch (mode)
        {
            case GameModes.Endless: SetHeading(PursuitController.Current is { LastPursuitBusted: true } ? GameText.Get("results.busted") : GameText.Get("results.crashed"), null); break;
            case GameModes.Challenges: SetHeading(ChallengeMode.Complete ? GameText.Get("results.completed") : GameText.Get("results.failed"), ChallengeMode.Complete ? GameText.Get("results.next_challenge") : GameText.Get("results.play_again")); break;
            case GameModes.PoliceChase: SetHeading(GameText.Get("results.busted"), null); break;
            case GameModes.Racing: SetHeading(RaceMode.RaceWon ? GameText.Get("results.race_won") : GameText.Get("results.race_lost"), RaceMode.RaceWon ? GameText.Get("results.next_race") : GameText.Get("results.play_again")); break;
            case GameModes.TimeTrial: SetHeading(PlayerCar.Crashed ? GameText.Get("results.crashed") : GameText.Get("results.time_over"), null); break;
            case GameModes.FreeMode: SetHeading(PlayerCar.Crashed ? GameText.Get("results.crashed") : GameText.Get("results.time_over"), null); break;
        }
        DrivingInput.ResetInputs();
        // The driving buttons have nothing to do on the results screen.
        if (Session.IsAlive()) Session.ControlsPanel?.SetActive(false);
        Object.SetActive(true);
        FinishedPage?.SetActive(true);
        Heading?.SetActive(true);
        if (Heading?.GetComponent<UiRect>() is { } h) Animate.Scale(h, 1f, 0.4f).From(new Vector2(0.6f)).WithEase(Ease.OutBack).UseRealTime();
        // The figures start before the rating step below, so the payout goes on whether or not the
        // prompt opens.
        if (_figuresRoutine is null || !_figuresRoutine.IsRunning) _figuresRoutine = StartRoutine(ShowFigures());
        AskForRatingOrAdvert();
    }

    private void SetHeading(string heading, string? again)
    {
        if (HeadingText is not null) HeadingText.Text = heading;
        // A null caption means the button keeps the text it has.
        if (again is not null && PlayAgainText is not null) PlayAgainText.Text = again;
    }

    /// <summary>
    /// Gives the cached car, else the current one, else null. Callers use the null to fall back on
    /// the values kept in GameState, or on 0 for the seconds at high speed and in the oncoming
    /// lane.
    /// </summary>
    private PlayerCar? Car => _playerCar.IsAlive() ? _playerCar : PlayerCar.Current.IsAlive() ? PlayerCar.Current : null;

    /// <summary>Experience to grant for a score: half of it, rounded to the nearest integer with halves to even.</summary>
    public static int ExperienceForScore(float score) => (int)Math.Round(score * 0.5, MidpointRounding.ToEven);

    /// <summary>
    /// Plays the payout in order: 1.5 seconds of the finished page, the figures for 2 seconds, then
    /// half a second of flying gold before the money is added. The component has to stay enabled
    /// for those 4 seconds, as OnDisabled stops the routine.
    /// </summary>
    private IEnumerator<Wait> ShowFigures()
    {
        yield return Wait.RealSeconds(1.5f);
        FinishedPage?.SetActive(false);
        FiguresPage?.SetActive(true);
        if (FiguresPage?.GetComponent<CanvasGroup>() is { } g) Animate.Fade(g, 1f, 0.3f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
        // This must come before the reward labels and the payout, because it sets the RewardGold
        // and RewardSilver they use.
        CheckRewards();

        PlayerCar? p = Car;
        float score = p?.Score ?? GameState.Score;
        float km = p?.Distance ?? GameState.KilometresDriven;
        int misses = p?.NearMisses ?? GameState.NearMisses;
        float high = p?.HighSpeedSeconds ?? 0f;
        float oncoming = p?.OncomingSeconds ?? 0f;
        int floor = (int)MathF.Floor(score);
        // The doubling is done in long arithmetic, so a large score cannot overflow int before it
        // reaches the wallet.
        Wallet.Add(ProfileKeys.TotalScore, GameState.BonusLevel ? 2L * floor : floor);
        // GrantExperience reads its gain from this key, so it is written before the routine
        // starts. A score of 1001 halves to 500.5 and is stored as 500; 1003 gives 501.5 and is
        // stored as 502.
        Profile.SetInt(ProfileKeys.TempScore, ExperienceForScore(score));
        if (_experienceRoutine is null || !_experienceRoutine.IsRunning) _experienceRoutine = StartRoutine(GrantExperience());

        ScoreText?.SetNumber(score, NumberFormat.F0, numbers: GameText.Numbers);
        float times = GameState.RewardOfferTurn == 1 ? 2f : 3f;
        OfferScoreText?.SetNumber(score * times, NumberFormat.F0, numbers: GameText.Numbers);
        OfferScoreText2?.SetNumber(score * times, NumberFormat.F0, numbers: GameText.Numbers);
        // The amount is read back from the displayed text, so it matches the rounded number the
        // player sees. Text that does not parse as an integer gives 0.
        OfferGold = int.TryParse(OfferScoreText2?.Text ?? Label.Format(score * times, NumberFormat.F0), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ds) ? ds : 0;
        BonusScoreText?.SetNumber(score * 2f, NumberFormat.F0, numbers: GameText.Numbers);
        DistanceText?.SetText(GameText.Format("results.distance_value", km));
        NearMissesText?.SetNumber(misses, NumberFormat.F0, numbers: GameText.Numbers);
        HighSpeedText?.SetText(GameText.Format("results.seconds_value", high));
        OncomingText?.SetText(GameText.Format("results.seconds_value", oncoming));
        // The gold is worked out from the same four values shown above. PlayerCar.BonusCoins is
        // not part of it: that is paid as silver below.
        RunGold gold = RunGold.For(km, misses, high, oncoming, TuningProperties.Shared);
        DistanceGoldText?.SetNumber(gold.Distance, NumberFormat.F0, "+", numbers: GameText.Numbers);
        NearMissesGoldText?.SetNumber(gold.NearMisses, NumberFormat.F0, "+", numbers: GameText.Numbers);
        HighSpeedGoldText?.SetNumber(gold.HighSpeed, NumberFormat.F0, "+", numbers: GameText.Numbers);
        OncomingGoldText?.SetNumber(gold.Oncoming, NumberFormat.F0, "+", numbers: GameText.Numbers);
        BonusCoinsText?.SetNumber(PlayerCar.BonusCoins, NumberFormat.F0, "+", numbers: GameText.Numbers);
        RunGoldEarned = gold.Total;
        GoldEarnedText?.SetNumber(RunGoldEarned, NumberFormat.F0, numbers: GameText.Numbers);
        RewardGoldText?.SetNumber(RewardGold, NumberFormat.N0, numbers: GameText.Numbers);
        RewardSilverText?.SetNumber(RewardSilver, NumberFormat.N0, numbers: GameText.Numbers);

        yield return Wait.RealSeconds(2f);
        if (GoldEarnedText is not null)
        {
            _flyingGold = new SceneObject("CoinsClone");
            _flyingGold.Transform.SetParent(Object.Transform, false);
            UiRect from = GoldEarnedText.Rect;
            UiRect? panel = GetComponent<UiRect>();
            Label copy = UiFactory.Label(_flyingGold, "Copy", GoldEarnedText.Text, UiAnchor.TopLeft, Vector2.Zero, from.Size, GoldEarnedText.FontSize, TextAlign.Center, UiTheme.Gold);
            copy.Shadow = true;
            // Screen positions are in pixels while offsets are in layout units, so the difference
            // is divided by the panel's scale: 300 pixels at a scale of 1.5 become 200. Without a
            // usable scale the copy starts at the panel's corner.
            _flyingGold.AddComponent<UiRect>().Place(UiAnchor.TopLeft,
                panel is not null && panel.PixelScale > 0f ? (from.ScreenPosition - panel.ScreenPosition) / panel.PixelScale : Vector2.Zero, from.Size, Vector2.Zero);
            // From here OnFrame moves the copy, until the payout clears the flag and destroys it.
            _goldFlying = true;
        }
        yield return Wait.RealSeconds(0.5f);
        // A live counter takes the payment; otherwise the amount goes straight to the profile, so
        // the player is paid either way. The cast to long keeps the sum from overflowing int.
        if (Gold.IsAlive()) Gold.IncreaseCoins((long)RewardGold + RunGoldEarned);
        else AddToProfile(ProfileKeys.Currency, (long)RewardGold + RunGoldEarned);
        if (Silver.IsAlive()) Silver.IncreaseCoins((long)RewardSilver + PlayerCar.BonusCoins);
        else AddToProfile(ProfileKeys.AwardPoints, (long)RewardSilver + PlayerCar.BonusCoins);
        Paid = true;
        _goldFlying = false;
        if (_flyingGold is not null) Scene.Destroy(_flyingGold);
        _flyingGold = null;
        yield return Wait.RealSeconds(0.1f);
        // The video offer appears after the base payout, and is withheld on a bonus level or when
        // DoubleCheck02 is already 1.
        if (Profile.GetInt(ProfileKeys.DoubleCheck02) != 1 && !GameState.BonusLevel)
        {
            DoubleScoreButton?.SetActive(true);
            if (DoubleScoreButton?.GetComponent<UiRect>() is { } b) Animate.Scale(b, 1f, 0.35f).From(new Vector2(0.7f)).WithEase(Ease.OutBack).UseRealTime();
        }
        _figuresRoutine = null;
    }

    private static void AddToProfile(string key, long amount)
    {
        // A zero amount is skipped, so an empty payout causes no wallet write.
        if (amount != 0) Wallet.Add(key, amount);
    }

    /// <summary>The first completion of a challenge or first win of a race pays its reward once.</summary>
    public void CheckRewards()
    {
        int mode = GameState.GameMode;
        if (mode == GameModes.Challenges && ChallengeMode.Complete)
        {
            Rewards?.SetActive(true);
            // The stored number counts from 1 and the reward tables are addressed from 0, so
            // challenge 1 uses index 0. The race branch below does the same.
            int n = Profile.GetInt(ProfileKeys.ChallengeNumber) - 1;
            // The stored flag makes the reward a one-time one. On a repeat success the strip is
            // still shown, but Pay is not called, and a second call on this screen leaves the
            // amounts already set.
            if (Profile.GetInt(ProfileKeys.Awards(n)) != 1)
            {
                Profile.SetInt(ProfileKeys.Awards(n), 1);
                Pay(RewardTables.Shared.ForChallenge(n));
            }
        }
        else if (mode == GameModes.Racing && RaceMode.RaceWon)
        {
            Rewards?.SetActive(true);
            int n = Profile.GetInt(ProfileKeys.RaceSelected) - 1;
            if (Profile.GetInt(ProfileKeys.RaceRewards(n)) != 1)
            {
                Profile.SetInt(ProfileKeys.RaceRewards(n), 1);
                Pay(RewardTables.Shared.ForRace(n));
            }
        }
    }

    /// <summary>
    /// Records the amounts without moving any money; ShowFigures adds them to the payout. The
    /// values are replaced, not accumulated.
    /// </summary>
    private void Pay(Reward reward)
    {
        RewardGold = reward.Gold;
        RewardSilver = reward.Silver;
    }

    /// <summary>
    /// Reading has a side effect: a pending DoubleCheck is cleared by the call that applies it.
    /// Later calls return the plain stored gain, and ExperienceGained holds the latest answer.
    /// </summary>
    public int TakeExperienceGained()
    {
        int g = Profile.GetInt(ProfileKeys.TempScore);
        if (Profile.GetInt(ProfileKeys.DoubleCheck) == 1)
        {
            g = Wallet.Sum(g, g);
            Profile.SetInt(ProfileKeys.DoubleCheck, 0);
        }
        ExperienceGained = g;
        return g;
    }

    private IEnumerator<Wait> GrantExperience()
    {
        // A long counter cannot wrap when a step is added near the largest int gain.
        long i = 0;
        while (i < TakeExperienceGained())
        {
            _xp = Wallet.Sum(Wallet.Read(ProfileKeys.Xp), XpStep);
            // On reaching a level the experience restarts at 0, and an excess above the threshold
            // is not carried over.
            if (_xp >= XpPerLevel)
            {
                _xp = 0;
                Wallet.Add(ProfileKeys.PlayerLevel, 1);
                Log.Info("results: level up");
                AudioManager.Play(static a => a.LevelUp);
                if (LevelText?.Object.GetComponent<UiRect>() is { } r) Animate.Scale(r, 1f, 0.4f).From(new Vector2(1.6f)).WithEase(Ease.OutBack).UseRealTime();
            }
            // Each step is saved at once, so the bar and the label below read the stored value,
            // and a stopped routine keeps the steps already made.
            Profile.SetInt(ProfileKeys.Xp, _xp);
            _experienceFill = Wallet.Read(ProfileKeys.Xp) / (float)XpPerLevel;
            if (ExperienceBar is not null) ExperienceBar.FillAmount = _experienceFill;
            _experience ??= GameText.Around("results.experience");
            // The label shows twice the stored experience: 150 in the profile reads as 300.
            ExperienceText?.SetNumber(2 * Wallet.Read(ProfileKeys.Xp), NumberFormat.F0, _experience.Value.Before, _experience.Value.After, GameText.Numbers);
            // One step per frame makes the bar run visibly; a gain of 1000 takes 20 frames.
            yield return Wait.NextFrame;
            i += XpStep;
        }
        // This runs even when the gain was 0 and the loop was skipped, so a run without experience
        // still counts in the statistics.
        UpdateStatistics();
        ExperienceRuns++;
        _experienceRoutine = null;
    }

    private void UpdateStatistics()
    {
        PlayerCar? p = Car;
        float km = p?.Distance ?? GameState.KilometresDriven;
        int misses = p?.NearMisses ?? GameState.NearMisses;
        Profile.SetFloat(ProfileKeys.StatsTotalDistance, Profile.GetFloat(ProfileKeys.StatsTotalDistance) + km);
        Wallet.Add(ProfileKeys.StatsTotalOvertakes, misses);
        // Unlike its neighbours this figure is set, not added to: it is derived from the level and
        // the experience within it. Level 3 with 150 gives three full levels plus 150.
        Profile.SetFloat(ProfileKeys.StatsTotalScore, Wallet.Read(ProfileKeys.Xp) + Wallet.Read(ProfileKeys.PlayerLevel) * (float)XpPerLevel);
        Profile.SetFloat(ProfileKeys.StatsTotalHighSpeed, Profile.GetFloat(ProfileKeys.StatsTotalHighSpeed) + (p?.HighSpeedSeconds ?? 0f));
        Profile.SetFloat(ProfileKeys.StatsTotalWrongDirection, Profile.GetFloat(ProfileKeys.StatsTotalWrongDirection) + (p?.OncomingSeconds ?? 0f));
        // Gold lost to the police is this run's: it comes off once and is cleared, and the lifetime total never
        // goes below zero.
        int lost = Wallet.Read(ProfileKeys.PoliceDecreaseCoins);
        // A reward of 500 and run gold of 120 with 70 lost add 550. The sum is made in long, and
        // may be negative when the loss is larger.
        Wallet.Add(ProfileKeys.StatsTotalGold, (long)RewardGold + RunGoldEarned - lost);
        if (lost != 0) Profile.SetInt(ProfileKeys.PoliceDecreaseCoins, 0);
    }

    private IEnumerator<Wait> DoubleScoreRoutine()
    {
        PlayerCar? p = Car;
        float score = p?.Score ?? GameState.Score;
        // ShowFigures has already added the floored score once, so this is the second helping for
        // the watched video.
        Wallet.Add(ProfileKeys.TotalScore, (long)MathF.Floor(score));
        yield return Wait.RealSeconds(0.1f);
        if (_experienceRoutine is null || !_experienceRoutine.IsRunning) _experienceRoutine = StartRoutine(GrantExperience());
        _doubleScoreRoutine = null;
    }

    /// <summary>Asks for a rating on the paced results screens, else hands over to the session's advertising step.</summary>
    public void AskForRatingOrAdvert()
    {
        // The prompt is due after challenge failures 1, 10, 20 and so on, after the same numbers
        // of races, and in other modes on results screens 2, 8, 16 and onwards.
        bool ask = GameState.GameMode switch
        {
            GameModes.Challenges => GameState.ChallengeFailures == 1 || (GameState.ChallengeFailures > 0 && GameState.ChallengeFailures % 10 == 0),
            GameModes.Racing => RacesDue(Profile.GetInt(ProfileKeys.Races)),
            _ => RatingDue(GameState.ResultsScreensShown),
        };
        // The presence of the key decides, whatever its value, so once RateButton has written it
        // the prompt no longer appears. While the prompt is shown AfterResults is not called here;
        // RateLaterButton brings its own paced advert.
        if (ask && !Profile.HasKey(ProfileKeys.DoneRating))
        {
            RatingAsked = true;
            RatingPrompt?.SetActive(true);
        }
        else if (Session.IsAlive()) Session.AfterResults();
    }

    /// <summary>Results screens since start-up on which the rating prompt is due (endless and the other modes).</summary>
    public static bool RatingDue(int resultsScreens) => resultsScreens == 2 || (resultsScreens > 0 && resultsScreens % 8 == 0);

    /// <summary>
    /// The test for more than 0 is needed because 0 % 10 is also 0, which would ask before any
    /// race.
    /// </summary>
    private static bool RacesDue(int races) => races == 1 || (races > 0 && races % 10 == 0);

    public void PlayAgainButton()
    {
        Analytics.Send("game_over_play_again_btn");
        if (Session.IsAlive()) Session.RestartGame();
    }

    public void MainMenuButton()
    {
        GameState.ReturnToModeMenu = true;
        Analytics.Send("game_over_main_menu_btn");
        HudNotice.GoToMainMenu(Session, Notice);
    }

    /// <summary>The free-coins button: +10 gold and +1 silver for an ad break, paid only when one shows.</summary>
    public void FreeCoinsButton()
    {
        AdManager? ads = AdManager.Current.IsAlive() ? AdManager.Current : null;
        // The banner is hidden before the ad break is requested, and this method does not bring it
        // back when no break is shown.
        ads?.HideBanner(AdFormat.LargeBanner);
        if (ads is null || !ads.ShowAdBreak())
        {
            Notice?.Show(GameText.Get("notice.ad_not_available"));
            return;
        }
        if (Gold.IsAlive()) Gold.IncreaseCoins(FreeCoinsGold);
        else AddToProfile(ProfileKeys.Currency, FreeCoinsGold);
        if (Silver.IsAlive()) Silver.IncreaseCoins(FreeCoinsSilver);
        else AddToProfile(ProfileKeys.AwardPoints, FreeCoinsSilver);
    }

    public void ShowFuelPanel() => FuelPanel?.SetActive(true);

    public void RateButton()
    {
        Profile.SetInt(ProfileKeys.DoneRating, 1);
        RatingPrompt?.SetActive(false);
        Notice?.Show(GameText.Get("results.thanks_for_rating"));
    }

    public void RateLaterButton()
    {
        RatingPrompt?.SetActive(false);
        // Declining does not write DoneRating, so the prompt returns the next time it is due.
        if (AdManager.Current.IsAlive()) AdManager.Current.ShowPaced(AdOccasion.RateUsLater);
    }
}
