/*
 * Turns a finished run into results and payment. OnFrame polls GameplayHandler.gameOver, and on
 * the first frame it is set OpenScreen picks the heading, starts the ShowResults routine and
 * decides on the rating prompt. ShowResults is a timed sequence that claims rewards, stores the
 * score, starts SetPlayerLevel, fills the labels and then pays gold and silver. SetPlayerLevel
 * turns the stored TempScore into experience and finishes by adding to the lifetime statistics. A
 * granted double offer arrives through DoubleMoney.check, which makes OnFrame start
 * DoubleScoreRoutine. The steps pass values through Profile keys, Constants and the reward fields,
 * so their order matters.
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
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The results screen: names the outcome, lists the run's figures and their gold, pays gold and silver, grants a
/// first-time race or challenge reward, runs the experience bar and the player level, adds the run to the lifetime
/// statistics, sets up the double/triple offer and paces the rating prompt.
/// </summary>
public sealed class GUI_GameOver : Component
{
    /// <summary>
    /// Experience is granted in whole steps of this size, one per frame, so points are rounded up
    /// to the next multiple: 252 points take six steps and give 300.
    /// </summary>
    public const int XpStep = 50;
    public const int XpPerLevel = 1000;
    /// <summary>
    /// Counted in panel units per frame, not per second: at 60 frames a second the half-second
    /// flight covers about 600 units.
    /// </summary>
    public const float CoinFlightPerFrame = 20f;

    public static GUI_GameOver? instance { get; set; }

    /// <summary>
    /// Indexed by challenge number minus one, as the racing tables are by race number minus one; an
    /// empty or short table pays 0 through At.
    /// </summary>
    public int[] challengeRewardsGold { get; set; } = [];
    public int[] challengeRewardsSilver { get; set; } = [];
    public int[] racingRewardsGold { get; set; } = [];
    public int[] racingRewardsSilver { get; set; } = [];
    public SceneObject? headingScale { get; set; }
    public SceneObject? double_score_panel { get; set; }
    public SceneObject? bonus_panel { get; set; }
    public SceneObject? rateUsPanelNotify { get; set; }
    public SceneObject? pausePanel { get; set; }
    public SceneObject? finishedScreen { get; set; }
    public SceneObject? statsScreen { get; set; }
    public SceneObject? fuelpanel { get; set; }
    public SceneObject? rewards { get; set; }
    public SceneObject? doubleScoreButton { get; set; }
    public SceneObject? currencies { get; set; }
    public SceneObject? skipRating { get; set; }
    public SceneObject? uivfx { get; private set; }
    public Label? goldCoinsPosition { get; set; }
    public HudCurrency? coinsManager { get; set; }
    public HudCurrency? coinsManagerSilver { get; set; }
    public Label? headingText { get; set; }
    public Label? playAgain { get; set; }
    public Label? totalScore { get; set; }
    public Label? distanceCovered { get; set; }
    public Label? nearMisses { get; set; }
    public Label? overspeedTime { get; set; }
    public Label? wrongwayTime { get; set; }
    public Label? distanceCoveredBonus { get; set; }
    public Label? nearMissesBonus { get; set; }
    public Label? overspeedTimeBonus { get; set; }
    public Label? wrongwayTimeBonus { get; set; }
    public Label? magicCardBonus { get; set; }
    public Label? totalMoneyBonus { get; set; }
    public Label? rewards_gold { get; set; }
    public Label? rewards_silver { get; set; }
    public Label? experiencePoints { get; set; }
    public Label? playerLevel { get; set; }
    public Label? fuelText { get; set; }
    public Label? doubledScore { get; set; }
    public Label? doubledScore02 { get; set; }
    public Label? star2text { get; set; }
    public Label? star2text2 { get; set; }
    public Label? bonus_score_text { get; set; }
    public GameplayHandler? gamePlayHandler { get; set; }
    public UiImage? xpFillBar { get; set; }
    private int xp;
    public int experiencePointsGained { get; private set; }
    /// <summary>
    /// Stays 0 unless CheckRewards finds a first completion or first win; ShowResults pays it on
    /// top of tempCurr.
    /// </summary>
    public int rewardsGold { get; set; }
    public int rewardsSilver { get; set; }
    private float fillAmountTemp;
    public int double_score { get; private set; }
    /// <summary>
    /// Latches the opening of the screen. Nothing here resets it, so one component opens its screen
    /// once.
    /// </summary>
    public bool onceCheck { get; private set; }
    private bool onceRate = true;
    public UiImage? double_image { get; set; }
    public UiImage? double_image2 { get; private set; }
    private PlayerHandler? thisPlayer;
    /// <summary>
    /// The three routine references let a caller see whether a sequence is still running before
    /// starting it; two SetPlayerLevel loops at once would both raise the stored experience.
    /// </summary>
    private Routine? setplayerlevel_ref;
    private Routine? doublescore_ref;
    private Routine? showresults_ref;
    private bool moveCoins;
    private SceneObject? coinsClone;
    /// <summary>
    /// Gold from the run's four figures only; first-time rewards and the magic card bonus are kept
    /// out of it.
    /// </summary>
    public int tempCurr { get; private set; }
    public HudNotice? notice { get; set; }
    /// <summary>Where the flying gold copy heads for, in the results panel's coordinates.</summary>
    public Vector2 coinsTarget { get; set; }

    /// <summary>
    /// -1 matches no positive capacity, so the first frame with a fuel label builds the suffix.
    /// </summary>
    private int _capacityShown = -1;
    private string _capacitySuffix = "";

    /// <summary>Whether the rating prompt was shown on this screen.</summary>
    public bool RatingAsked { get; private set; }
    /// <summary>Experience routines that have run to the end (each adds the lifetime statistics once).</summary>
    public int ExperienceRuns { get; private set; }
    /// <summary>The results sequence has paid the run.</summary>
    public bool Paid { get; private set; }

    public int totalDistanceMoneyMP => TuningProperties.Shared.totalDistanceMoneyMP;
    public int totalNearMissMoneyMP => TuningProperties.Shared.totalNearMissMoneyMP;
    public int totalOverspeedMoneyMP => TuningProperties.Shared.totalOverspeedMoneyMP;
    public int totalOppositeDirectionMP => TuningProperties.Shared.totalOppositeDirectionMP;

    protected override void OnCreated()
    {
        // The first live component keeps the static reference; a later one does not replace it.
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        // Only the registered component clears the reference, so destroying another one leaves it
        // intact.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Stopping the routines also stops a payment that is still waiting. The object has to stay
    /// active until Paid is true, because onceCheck keeps OpenScreen from starting the sequence
    /// again.
    /// </summary>
    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnFirstFrame()
    {
        // showrate_us reads this count through RatingDue to pace the prompt.
        Constants.ads_failure_count++;
        currencies?.SetActive(true);
        Constants.reward_multiply++;
        // The offer alternates between screens. Starting from 0, the first screen raises the
        // counter to 1 and offers double; the next raises it to 2 and offers triple.
        bool doubles = Constants.reward_multiply == 1;
        if (goldCoinsPosition is not null) goldCoinsPosition.Text = doubles ? "Double your score !" : "Triple your score !";
        if (star2text is not null) star2text.Text = doubles ? "Double score" : "Triple score";
        if (star2text2 is not null) star2text2.Text = doubles ? "Double score" : "Triple score";
        if (double_image is not null) double_image.Color = doubles ? UiTheme.Accent : UiTheme.Gold;
        if (double_image2 is not null) double_image2.Color = doubles ? UiTheme.Accent : UiTheme.Gold;
        // After this reset the counter holds 1 on a double screen and 0 on a triple one, which is
        // why ShowResults tests for 1 and treats anything else as triple.
        if (Constants.reward_multiply == 2) Constants.reward_multiply = 0;
        // A bonus level already counts the score twice in ShowResults, so its panel takes the
        // place of the double offer.
        if (Constants.bonus_level)
        {
            bonus_panel?.SetActive(true);
            double_score_panel?.SetActive(false);
        }
        // Challenges and races have no end counter here.
        switch (Constants.GameMode)
        {
            case GameModes.Endless: CountEnd("endlessend", "EndlessFail", "endlessIndex v128"); break;
            case GameModes.PoliceChase: CountEnd("policeend", "policeFail", "policeIndex v128"); break;
            case GameModes.TimeTrial: CountEnd("timetrialend", "TimeTrialFail", "TimeTrialIndex v128"); break;
        }
    }

    private static void CountEnd(string key, string eventName, string parameter)
    {
        // The count includes the run that has just ended, so the logged number is that run's place
        // in the series.
        int n = Profile.GetInt(key) + 1;
        Profile.SetInt(key, n);
        Log.Info($"analytics: {eventName} {parameter}={n.ToString(CultureInfo.InvariantCulture)}");
    }

    protected override void OnFrame()
    {
        if (GameplayHandler.gameOver)
        {
            // onceRate lets the delayed skip button be started once, although the panel stays
            // active over many frames.
            if (rateUsPanelNotify is not null && rateUsPanelNotify.ActiveSelf && onceRate)
            {
                onceRate = false;
                StartRoutine(RevealSkip());
            }
            if (!onceCheck)
            {
                onceCheck = true;
                OpenScreen();
            }
        }
        // The player is looked up again whenever the cached one is gone; the scene search runs
        // only if no live instance is registered.
        if (!thisPlayer.IsAlive()) thisPlayer = PlayerHandler.instance.IsAlive() ? PlayerHandler.instance : Scene.FindFirst<PlayerHandler>();
        if (fuelText is not null)
        {
            int total = Profile.GetInt(ProfileKeys.TotalFuel);
            // A missing or non-positive stored capacity falls back to the full tank, the same rule
            // the fuel panel uses.
            if (total <= 0) total = GameplayHandler.FullFuel;
            // The suffix, such as "/10", is rebuilt only when the capacity changes, which saves
            // building a string every frame.
            if (total != _capacityShown)
            {
                _capacityShown = total;
                _capacitySuffix = "/" + total.ToString(CultureInfo.InvariantCulture);
            }
            fuelText.SetNumber(Profile.GetInt(ProfileKeys.Fuel), NumberFormat.F0, null, _capacitySuffix);
        }
        playerLevel?.SetNumber(Profile.GetInt(ProfileKeys.PlayerLevel), NumberFormat.F0);
        if (DoubleMoney.check)
        {
            // The flag is a one-shot signal: clearing it before acting keeps the next frame from
            // handling the same grant again.
            DoubleMoney.check = false;
            if (Profile.GetInt(ProfileKeys.DoubleCheck) == 1)
            {
                doubleScoreButton?.SetActive(false);
                if (doublescore_ref is null || !doublescore_ref.IsRunning) doublescore_ref = StartRoutine(DoubleScoreRoutine());
            }
        }
        if (moveCoins && coinsClone is not null && coinsClone.GetComponent<UiRect>() is { } r)
        {
            Vector2 d = coinsTarget - r.Offset;
            float len = d.Length();
            // The last step lands exactly on the target instead of passing it. The same test
            // catches a length of 0, which would otherwise divide by zero.
            r.Offset = len <= CoinFlightPerFrame ? coinsTarget : r.Offset + d / len * CoinFlightPerFrame;
        }
    }

    private IEnumerator<Wait> RevealSkip()
    {
        // Real time is used here and in the other waits, so the screen moves on whatever the
        // game's time scale is.
        yield return Wait.RealSeconds(3f);
        skipRating?.SetActive(true);
    }

    private void OpenScreen()
    {
        pausePanel?.SetActive(false);
        // The heading follows the mode stored in the profile, while CheckRewards and showrate_us
        // read Constants.GameMode; a change to how the mode is set has to keep the two equal.
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        switch (mode)
        {
            case GameModes.Endless: Heading("Crashed", null); break;
            case GameModes.Challenges: Heading(Mode_Challenges.complete ? "Completed" : "Failed", Mode_Challenges.complete ? "Next Challenge" : "Play Again"); break;
            case GameModes.PoliceChase: Heading("Busted", null); break;
            case GameModes.Racing: Heading(Mode_Racing.raceWon ? "Race Won" : "Race Lost", Mode_Racing.raceWon ? "Next Race" : "Play Again"); break;
            case GameModes.TimeTrial: Heading(PlayerHandler.collisionOccured ? "Crashed" : "Time Over", null); break;
        }
        MyInputManager.ResetInputs();
        // The driving buttons have nothing to do on the results screen.
        if (gamePlayHandler.IsAlive()) gamePlayHandler.controldPanel?.SetActive(false);
        Object.SetActive(true);
        finishedScreen?.SetActive(true);
        headingScale?.SetActive(true);
        if (headingScale?.GetComponent<UiRect>() is { } h) Animate.Scale(h, 1f, 0.4f).From(new Vector2(0.6f)).WithEase(Ease.OutBack).UseRealTime();
        if (showresults_ref is null || !showresults_ref.IsRunning) showresults_ref = StartRoutine(ShowResults());
        showrate_us();
    }

    private void Heading(string heading, string? again)
    {
        if (headingText is not null) headingText.Text = heading;
        // A null text leaves the button's label as it stands, which is what endless, police chase
        // and time trial rely on.
        if (again is not null && playAgain is not null) playAgain.Text = again;
    }

    /// <summary>
    /// Unlike OnFrame this does no scene search. It can return null, and callers then take score,
    /// distance and near misses from Constants and count 0 for the high-speed and oncoming times.
    /// </summary>
    private PlayerHandler? Player => thisPlayer.IsAlive() ? thisPlayer : PlayerHandler.instance.IsAlive() ? PlayerHandler.instance : null;

    /// <summary>The run's gold from its figures, each product floored before adding.</summary>
    public static int RunGold(float km, int misses, float highSpeedSeconds, float oncomingSeconds, TuningProperties t)
        => (int)MathF.Floor(km * t.totalDistanceMoneyMP) + misses * t.totalNearMissMoneyMP
           + (int)MathF.Floor(highSpeedSeconds * t.totalOverspeedMoneyMP) + (int)MathF.Floor(oncomingSeconds * t.totalOppositeDirectionMP);

    /// <summary>Experience to grant for a score: half of it, rounded to the nearest integer with halves to even.</summary>
    public static int TempScore(float score) => (int)Math.Round(score * 0.5, MidpointRounding.ToEven);

    /// <summary>
    /// Waits of 1.5, 2 and 0.5 seconds come before the payment, so gold and silver arrive about 4
    /// seconds after the screen opens.
    /// </summary>
    private IEnumerator<Wait> ShowResults()
    {
        yield return Wait.RealSeconds(1.5f);
        finishedScreen?.SetActive(false);
        statsScreen?.SetActive(true);
        if (statsScreen?.GetComponent<CanvasGroup>() is { } g) Animate.Fade(g, 1f, 0.3f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
        // Has to come before the reward labels are filled and the gold is paid, since it sets
        // rewardsGold and rewardsSilver.
        CheckRewards();

        PlayerHandler? p = Player;
        float score = p?.score ?? Constants.score;
        float km = p?.distance ?? Constants.my_km;
        int misses = p?.nearMisses ?? Constants.nearmiss;
        float high = p?.highSpeedTotal ?? 0f;
        float oncoming = p?.opposideDirectionTotal ?? 0f;
        int floor = (int)MathF.Floor(score);
        // The score is floored before doubling: 1234.7 adds 1234, or 2468 on a bonus level.
        Profile.SetInt(ProfileKeys.TotalScore, Profile.GetInt(ProfileKeys.TotalScore) + (Constants.bonus_level ? 2 * floor : floor));
        // SetPlayerLevel reads its points from this key, so it is written before that routine
        // starts. A score of 503 halves to 251.5 and is stored as 252.
        Profile.SetInt(ProfileKeys.TempScore, TempScore(score));
        if (setplayerlevel_ref is null || !setplayerlevel_ref.IsRunning) setplayerlevel_ref = StartRoutine(SetPlayerLevel());

        TuningProperties t = TuningProperties.Shared;
        totalScore?.SetNumber(score, NumberFormat.F0);
        float times = Constants.reward_multiply == 1 ? 2f : 3f;
        doubledScore?.SetNumber(score * times, NumberFormat.F0);
        doubledScore02?.SetNumber(score * times, NumberFormat.F0);
        // Parsed back from the label's text so that the number matches what the player sees.
        // Without that label the same format is applied directly, and text that does not parse
        // gives 0.
        double_score = int.TryParse(doubledScore02?.Text ?? Label.Format(score * times, NumberFormat.F0), NumberStyles.Integer, CultureInfo.InvariantCulture, out int ds) ? ds : 0;
        bonus_score_text?.SetNumber(score * 2f, NumberFormat.F0);
        distanceCovered?.SetNumber(km, NumberFormat.F2, null, " Kms");
        nearMisses?.SetNumber(misses, NumberFormat.F0);
        overspeedTime?.SetNumber(high, NumberFormat.F1, null, " Sec");
        wrongwayTime?.SetNumber(oncoming, NumberFormat.F1, null, " Sec");
        // These four amounts repeat the sums in RunGold and must change together with it. Each is
        // floored on its own so the lines add up to the total shown: 10.6 and 20.7 pay 30, not 31.
        int distGold = (int)MathF.Floor(km * t.totalDistanceMoneyMP);
        int missGold = misses * t.totalNearMissMoneyMP;
        int highGold = (int)MathF.Floor(high * t.totalOverspeedMoneyMP);
        int onGold = (int)MathF.Floor(oncoming * t.totalOppositeDirectionMP);
        distanceCoveredBonus?.SetNumber(distGold, NumberFormat.F0, "+");
        nearMissesBonus?.SetNumber(missGold, NumberFormat.F0, "+");
        overspeedTimeBonus?.SetNumber(highGold, NumberFormat.F0, "+");
        wrongwayTimeBonus?.SetNumber(onGold, NumberFormat.F0, "+");
        magicCardBonus?.SetNumber(PlayerHandler.bonusCoinsCounter, NumberFormat.F0, "+");
        tempCurr = distGold + missGold + highGold + onGold;
        totalMoneyBonus?.SetNumber(tempCurr, NumberFormat.F0);
        rewards_gold?.SetNumber(rewardsGold, NumberFormat.N0);
        rewards_silver?.SetNumber(rewardsSilver, NumberFormat.N0);

        yield return Wait.RealSeconds(2f);
        if (totalMoneyBonus is not null)
        {
            // A throwaway copy of the total flies to the gold counter while the real label stays
            // in place. Its screen position is divided by the panel's pixel scale to give panel
            // units; without a panel or with a scale of 0 it starts at the corner.
            coinsClone = new SceneObject("CoinsClone");
            coinsClone.Transform.SetParent(Object.Transform, false);
            UiRect from = totalMoneyBonus.Rect;
            UiRect? panel = GetComponent<UiRect>();
            Label copy = UiFactory.Label(coinsClone, "Copy", totalMoneyBonus.Text, UiAnchor.TopLeft, Vector2.Zero, from.Size, totalMoneyBonus.FontSize, TextAlign.Center, UiTheme.Gold);
            copy.Shadow = true;
            coinsClone.AddComponent<UiRect>().Place(UiAnchor.TopLeft,
                panel is not null && panel.PixelScale > 0f ? (from.ScreenPosition - panel.ScreenPosition) / panel.PixelScale : Vector2.Zero, from.Size, Vector2.Zero);
            moveCoins = true;
        }
        yield return Wait.RealSeconds(0.5f);
        // Without a live counter the amount goes straight to the profile, so the run is paid
        // either way.
        if (coinsManager.IsAlive()) coinsManager.IncreaseCoins(rewardsGold + tempCurr);
        else AddToProfile(ProfileKeys.Currency, rewardsGold + tempCurr);
        if (coinsManagerSilver.IsAlive()) coinsManagerSilver.IncreaseCoins(rewardsSilver + PlayerHandler.bonusCoinsCounter);
        else AddToProfile(ProfileKeys.AwardPoints, rewardsSilver + PlayerHandler.bonusCoinsCounter);
        Paid = true;
        // Movement is switched off and the reference cleared along with the copy, so OnFrame has
        // nothing left to move.
        moveCoins = false;
        if (coinsClone is not null) Scene.Destroy(coinsClone);
        coinsClone = null;
        yield return Wait.RealSeconds(0.1f);
        // The offer appears only after the payment, and not on a bonus level or while
        // DoubleCheck02 is 1.
        if (Profile.GetInt(ProfileKeys.DoubleCheck02) != 1 && !Constants.bonus_level)
        {
            doubleScoreButton?.SetActive(true);
            if (doubleScoreButton?.GetComponent<UiRect>() is { } b) Animate.Scale(b, 1f, 0.35f).From(new Vector2(0.7f)).WithEase(Ease.OutBack).UseRealTime();
        }
        if (Constants.GameMode == GameModes.Racing && Mode_Racing.raceWon) uivfx?.SetActive(true);
        showresults_ref = null;
    }

    private static void AddToProfile(string key, int amount)
    {
        // A zero amount skips the write.
        if (amount != 0) Profile.SetInt(key, Profile.GetInt(key) + amount);
    }

    /// <summary>The first completion of a challenge or first win of a race pays its reward once.</summary>
    public void CheckRewards()
    {
        int mode = Constants.GameMode;
        if (mode == GameModes.Challenges && Mode_Challenges.complete)
        {
            rewards?.SetActive(true);
            // Stored numbers start at 1 and tables at 0: challenge 3 reads entry 2.
            int n = Profile.GetInt(ProfileKeys.ChallengeNumber) - 1;
            if (Profile.GetInt(ProfileKeys.Awards(n)) != 1)
            {
                // The claim is recorded here, while the amounts wait in the reward fields until
                // ShowResults pays them about 2.5 seconds later.
                Profile.SetInt(ProfileKeys.Awards(n), 1);
                rewardsGold = At(challengeRewardsGold, n);
                rewardsSilver = At(challengeRewardsSilver, n);
            }
        }
        else if (mode == GameModes.Racing && Mode_Racing.raceWon)
        {
            rewards?.SetActive(true);
            // Race numbers are shifted to table indexes in the same way, with claim flags of their
            // own.
            int n = Profile.GetInt(ProfileKeys.RaceSelected) - 1;
            if (Profile.GetInt(ProfileKeys.RaceRewards(n)) != 1)
            {
                Profile.SetInt(ProfileKeys.RaceRewards(n), 1);
                rewardsGold = At(racingRewardsGold, n);
                rewardsSilver = At(racingRewardsSilver, n);
            }
        }
    }

    /// <summary>A reward by index; an index past the table (a stale profile, the 31st challenge) pays nothing.</summary>
    private static int At(int[] table, int n) => n >= 0 && n < table.Length ? table[n] : 0;

    public int CalculateExperiencePointsGained()
    {
        int g = Profile.GetInt(ProfileKeys.TempScore);
        if (Profile.GetInt(ProfileKeys.DoubleCheck) == 1)
        {
            g *= 2;
            Profile.SetInt(ProfileKeys.DoubleCheck, 0);
        }
        experiencePointsGained = g;
        return g;
    }

    private IEnumerator<Wait> SetPlayerLevel()
    {
        int i = 0;
        while (i < CalculateExperiencePointsGained())
        {
            xp = Profile.GetInt(ProfileKeys.Xp) + XpStep;
            // Reaching the limit starts the next level from 0: a stored 950 plus 50 gives 1000,
            // which becomes level + 1 with 0 experience.
            if (xp >= XpPerLevel)
            {
                xp = 0;
                Profile.SetInt(ProfileKeys.PlayerLevel, Profile.GetInt(ProfileKeys.PlayerLevel) + 1);
                Log.Info("results: level up");
                audiomanager.Play(static a => a.level_up);
                if (playerLevel?.Object.GetComponent<UiRect>() is { } r) Animate.Scale(r, 1f, 0.4f).From(new Vector2(1.6f)).WithEase(Ease.OutBack).UseRealTime();
            }
            Profile.SetInt(ProfileKeys.Xp, xp);
            fillAmountTemp = Profile.GetInt(ProfileKeys.Xp) / (float)XpPerLevel;
            if (xpFillBar is not null) xpFillBar.FillAmount = fillAmountTemp;
            // Stored experience is half the score, and the label shows twice the stored value: 250
            // reads as "500 XP".
            experiencePoints?.SetNumber(2 * Profile.GetInt(ProfileKeys.Xp), NumberFormat.F0, null, " XP");
            // One step per frame makes the bar fill visibly; 250 points take five frames.
            yield return Wait.NextFrame;
            i += XpStep;
        }
        // Runs after the loop because the lifetime score is worked out from the final level and
        // experience.
        UpdateStatistics();
        ExperienceRuns++;
        setplayerlevel_ref = null;
    }

    private void UpdateStatistics()
    {
        PlayerHandler? p = Player;
        float km = p?.distance ?? Constants.my_km;
        int misses = p?.nearMisses ?? Constants.nearmiss;
        Profile.SetFloat(ProfileKeys.StatsTotalDistance, Profile.GetFloat(ProfileKeys.StatsTotalDistance) + km);
        Profile.SetInt(ProfileKeys.StatsTotalOvertakes, Profile.GetInt(ProfileKeys.StatsTotalOvertakes) + misses);
        // This total is replaced, not added to: level 3 with 250 experience gives 3250.
        Profile.SetFloat(ProfileKeys.StatsTotalScore, Profile.GetInt(ProfileKeys.Xp) + Profile.GetInt(ProfileKeys.PlayerLevel) * (float)XpPerLevel);
        Profile.SetFloat(ProfileKeys.StatsTotalHighSpeed, Profile.GetFloat(ProfileKeys.StatsTotalHighSpeed) + (p?.highSpeedTotal ?? 0f));
        Profile.SetFloat(ProfileKeys.StatsTotalWrongDirection, Profile.GetFloat(ProfileKeys.StatsTotalWrongDirection) + (p?.opposideDirectionTotal ?? 0f));
        // Gold lost to the police is this run's: it comes off once and is cleared, and the lifetime total never
        // goes below zero.
        int lost = Profile.GetInt(ProfileKeys.PoliceDecreaseCoins);
        int gold = Profile.GetInt(ProfileKeys.StatsTotalGold) + rewardsGold + tempCurr - lost;
        // With 100 stored, 200 earned and 500 lost, the sum is -200 and 0 is stored.
        Profile.SetInt(ProfileKeys.StatsTotalGold, Math.Max(0, gold));
        if (lost != 0) Profile.SetInt(ProfileKeys.PoliceDecreaseCoins, 0);
    }

    private IEnumerator<Wait> DoubleScoreRoutine()
    {
        PlayerHandler? p = Player;
        float score = p?.score ?? Constants.score;
        // Adds the floored score once more, separately from the amount ShowResults adds.
        Profile.SetInt(ProfileKeys.TotalScore, Profile.GetInt(ProfileKeys.TotalScore) + (int)MathF.Floor(score));
        yield return Wait.RealSeconds(0.1f);
        if (setplayerlevel_ref is null || !setplayerlevel_ref.IsRunning) setplayerlevel_ref = StartRoutine(SetPlayerLevel());
        doublescore_ref = null;
    }

    /// <summary>Asks for a rating on the paced results screens, else hands over to the session's advertising step.</summary>
    public void showrate_us()
    {
        // Challenges ask when campaign_fail is 1, 10, 20 and so on, races follow the same pattern
        // on the stored race count, and other modes ask on screens 2, 8, 16 and so on.
        bool ask = Constants.GameMode switch
        {
            GameModes.Challenges => Constants.campaign_fail == 1 || (Constants.campaign_fail > 0 && Constants.campaign_fail % 10 == 0),
            GameModes.Racing => RacesDue(Profile.GetInt(ProfileKeys.Races)),
            _ => RatingDue(Constants.ads_failure_count),
        };
        // Only the presence of the key counts, not its value, so once RateButton has written it
        // the prompt stays away.
        if (ask && !Profile.HasKey(ProfileKeys.DoneRating))
        {
            RatingAsked = true;
            rateUsPanelNotify?.SetActive(true);
        }
        else if (gamePlayHandler.IsAlive()) gamePlayHandler.UpdateMe();
    }

    /// <summary>Results screens since start-up on which the rating prompt is due (endless and the other modes).</summary>
    public static bool RatingDue(int resultsScreens) => resultsScreens == 2 || (resultsScreens > 0 && resultsScreens % 8 == 0);

    /// <summary>
    /// The test for more than 0 is needed because 0 % 10 is also 0, which would ask before any race
    /// was counted.
    /// </summary>
    private static bool RacesDue(int races) => races == 1 || (races > 0 && races % 10 == 0);

    public void PlayAgainButton()
    {
        Log.Info("analytics: game_over_play_again_btn");
        if (gamePlayHandler.IsAlive()) gamePlayHandler.RestartGame();
    }

    public void MainMenuButton()
    {
        Constants.menu = true;
        Log.Info("analytics: game_over_main_menu_btn");
        HudNotice.GoToMainMenu(gamePlayHandler, notice);
    }

    /// <summary>
    /// The free-coins button pays +10 gold and +1 silver for an ad break. With no ad service in this build there is
    /// no ad to watch, so it pays nothing and says so.
    /// </summary>
    public void Ads_show()
    {
        notice?.Show("AD Not Available");
    }

    public void showfuel_panel() => fuelpanel?.SetActive(true);

    public void RateButton()
    {
        Profile.SetInt(ProfileKeys.DoneRating, 1);
        rateUsPanelNotify?.SetActive(false);
        notice?.Show("Thanks for rating Slipstream!");
    }

    /// <summary>
    /// DoneRating is left unset, so the next due screen can ask again.
    /// </summary>
    public void RateLaterButton() => rateUsPanelNotify?.SetActive(false);
}
