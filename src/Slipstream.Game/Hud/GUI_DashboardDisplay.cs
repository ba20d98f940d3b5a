/*
 * Mirrors the run state held in Constants onto the HUD and writes a few results back: the wrecked
 * flag, the police loss and the closest gap. The first frame resets the fill and damage values and
 * looks up the player handler; OnFrame then refreshes the labels, retrying the lookup while no
 * handler is alive. NearMiss, BonusCoin and damage_done open a pop-up and leave its hiding to
 * nearmiss_off, sharing one timer slot. policebar_foo moves the busted bar by one frame's time per
 * call, so its speed depends on being called once a frame.
 */
using Slipstream.Engine.Storage;
using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The driving HUD: copies the run's live figures into its labels every frame, shows the near-miss, bonus-coin,
/// high-speed, wrong-way and damage pop-ups, keeps the health bar, runs the police busted bar, plays the race
/// countdown and, in endless mode, reports each completed kilometre.
/// </summary>
public sealed class GUI_DashboardDisplay : Component
{
    public const float PopupSeconds = 0.4f;
    public const float DamageSeconds = 2f;
    /// <summary>
    /// Compared with the drawn fill, which eases towards its target and so may stop just short of
    /// zero.
    /// </summary>
    public const float WreckedFill = 0.02f;
    /// <summary>
    /// The bar counts as full above this: filling from empty over 5 s, that is after about 4.85 s.
    /// </summary>
    public const float BustedFill = 0.97f;
    public const float OtherModesFillSeconds = 5f;

    public static GUI_DashboardDisplay? intance { get; set; }
    /// <summary>The police chase controller's busted animation, when one is in the scene.</summary>
    public static Action? Play_Busted_anim { get; set; }

    /// <summary>Fill of the busted bar, 0..1 (one dashboard per scene, so the session controller reads it here).</summary>
    public float fillAmount { get; set; }
    private PlayerHandler? handler;
    public HudPop? highspeedTween { get; set; }
    public SceneObject? policeBar { get; set; }
    public HudPop? overtakeTweenP { get; set; }
    public HudPop? bonusCoinTweenP { get; set; }
    public SceneObject? wrongWayTween { get; set; }
    public UiImage? redSide { get; set; }
    public UiImage? blueSide { get; set; }
    public Label? score { get; set; }
    public Label? speed { get; set; }
    public Label? distance { get; set; }
    public Label? highSpeed { get; set; }
    public Label? wrongWay { get; set; }
    public Label? overtakes { get; set; }
    public Label? overtakeScore { get; set; }
    public Label? overtakeCombo { get; set; }
    public Label? bonusCoinsCountLabel { get; set; }
    public HudPop? Damage { get; set; }
    public UiImage? damage_bar { get; set; }
    public Label? gap_between_cars { get; set; }
    public SceneObject? three { get; set; }
    public SceneObject? two { get; set; }
    public SceneObject? one { get; set; }
    /// <summary>
    /// Target fill of the damage bar, 1 being undamaged. It is not clamped here.
    /// </summary>
    public float damage { get; private set; }
    /// <summary>
    /// Counts up, despite its name: seconds of frame time with a live handler, used as the timer
    /// figure in the kilometre report.
    /// </summary>
    private float currCountdownValue;
    /// <summary>
    /// The next kilometre to report, not the distance driven.
    /// </summary>
    public float kms { get; private set; } = 1f;
    /// <summary>
    /// Shared hide timer of the pop-ups. NearMiss and BonusCoin start a timer only while this is
    /// null.
    /// </summary>
    private Routine? corout_miss;

    /// <summary>Kilometre reports sent this scene (analytics go to the log in this build).</summary>
    public int KilometresReported { get; private set; }

    public int minimumSpeedForHighSpeed => TuningProperties.Shared.minimumSpeedForHighSpeed;

    /// <summary>
    /// The first live dashboard keeps the static slot; a later one does not replace it.
    /// </summary>
    protected override void OnCreated()
    {
        if (!intance.IsAlive()) intance = this;
    }

    protected override void OnDestroyed()
    {
        // Only the registered dashboard clears the slot, so destroying another one leaves it
        // intact.
        if (intance == this) intance = null;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        // A stopped routine never reaches its own line that frees the slot. Without this,
        // near-miss and coin pop-ups would get no hide timer after the HUD is enabled again.
        corout_miss = null;
    }

    protected override void OnFirstFrame()
    {
        fillAmount = 0f;
        if (Constants.GameMode == GameModes.Endless)
        {
            int sessions = Profile.GetInt(ProfileKeys.SessionsEndlessEvents) + 1;
            // The stored count runs 1 to 9 and then wraps: a stored 9 becomes 10 here and is saved
            // as 0.
            if (sessions > 9) sessions = 0;
            Profile.SetInt(ProfileKeys.SessionsEndlessEvents, sessions);
            Log.Info("analytics: sessions_endless_events_v128 sessions_endless_events=" + sessions.ToString(CultureInfo.InvariantCulture));
        }
        damage = 1f;
        // May find nothing yet; OnFrame looks again each frame until a live handler turns up.
        handler = FindHandler();
        Constants.damage = false;
        if (Constants.GameMode == GameModes.Endless) StartRoutine(KilometreReports());
    }

    private static PlayerHandler? FindHandler()
        => PlayerHandler.instance.IsAlive() ? PlayerHandler.instance : Scene.FindFirst<PlayerHandler>();

    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        if (handler.IsAlive())
        {
            score?.SetNumber(Constants.score, NumberFormat.F0);
            currCountdownValue += dt;
            speed?.SetNumber(Constants.speed, NumberFormat.F0);
            distance?.SetNumber(Constants.my_km, NumberFormat.F2);
            highSpeed?.SetNumber(Constants.highspeed, NumberFormat.F1);
            if (highspeedTween is not null)
            {
                // Whole units are compared: with a limit of 100, a speed of 100.9 truncates to 100
                // and does not count, while 101 does.
                if (Truncated(Constants.speed) > minimumSpeedForHighSpeed)
                {
                    if (!highspeedTween.Object.ActiveSelf) highspeedTween.Object.SetActive(true);
                    highspeedTween.Play();
                }
                else if (highspeedTween.Object.ActiveSelf)
                {
                    highspeedTween.Object.SetActive(false);
                    highspeedTween.Rewind();
                }
            }
            // The road's centre line is x = 0, and negative x is the wrong side.
            bool wrongSide = handler.Transform.Position.X < 0f;
            if (wrongWayTween is not null && wrongWayTween.ActiveSelf != wrongSide) wrongWayTween.SetActive(wrongSide);
            wrongWay?.SetNumber(Constants.opposite_direction_second, NumberFormat.F1);
            if (overtakeCombo is not null)
            {
                if (Constants.combo < 2) overtakeCombo.Text = "";
                else overtakeCombo.SetNumber(Constants.combo, NumberFormat.F0, "x");
            }
            overtakes?.SetNumber(Constants.nearmiss, NumberFormat.F0);
            float gap = Constants.distance_between_cars;
            // A gap of 0 is ignored, and last_gap keeps the smallest seen. With last_gap at 1.5, a
            // gap of 1.23 updates the label and the record; a later 1.4 changes neither.
            if (gap != 0f && gap < Constants.last_gap)
            {
                if (gap_between_cars is not null) gap_between_cars.Text = CloseCallText(gap);
                Constants.last_gap = gap;
            }
            bonusCoinsCountLabel?.SetNumber(PlayerHandler.bonusCoinsCounter, NumberFormat.F0);
        }
        else handler = FindHandler();

        // Outside the handler check, so the chase bar moves even without a player handler. The
        // divider of 0 does not affect filling in this mode, but empties the bar at once when the
        // car is fast enough.
        if (GameplayHandler.gameStarted && Constants.GameMode == GameModes.PoliceChase) policebar_foo(false, 0f);

        // Moves the drawn fill by a share of the remaining distance, about 8% a frame at 60 frames
        // a second, and only while the damage pop-up is showing.
        if (Damage is not null && Damage.Object.ActiveSelf && damage_bar is not null)
            damage_bar.FillAmount = MathX.Lerp(damage_bar.FillAmount, damage, dt * 5f);
    }

    private static double Truncated(float v) => Math.Truncate((double)v);

    /// <summary>"Best Close-Call : 1.23 ft": the gap rounded to two decimals in its shortest form.</summary>
    public static string CloseCallText(float gap)
        => "Best Close-Call : " + Math.Round((double)gap, 2).ToString(CultureInfo.InvariantCulture) + " ft";

    public void NearMiss(float points)
    {
        if (overtakeTweenP is null) return;
        overtakeTweenP.Rewind();
        overtakeTweenP.Object.SetActive(true);
        overtakeScore?.SetNumber(points, NumberFormat.N0, "+");
        overtakeTweenP.Play();
        // The slot is checked first, and a routine is started only on an active object.
        if (corout_miss is null && Object.ActiveInHierarchy) corout_miss = StartRoutine(nearmiss_off(overtakeTweenP, PopupSeconds));
    }

    public void BonusCoin()
    {
        if (bonusCoinTweenP is null) return;
        bonusCoinTweenP.Rewind();
        bonusCoinTweenP.Object.SetActive(true);
        bonusCoinTweenP.Play();
        if (corout_miss is null && Object.ActiveInHierarchy) corout_miss = StartRoutine(nearmiss_off(bonusCoinTweenP, PopupSeconds));
    }

    public void damage_done()
    {
        // The value is added, so a hit lowers the bar only when damage_taken_by_car is negative.
        damage += Constants.damage_taken_by_car;
        if (Damage is not null)
        {
            Damage.Rewind();
            Damage.Object.SetActive(true);
            Damage.Play();
        }
        // Reads the fill as drawn so far, not the target just changed above, since OnFrame does
        // the easing.
        if (damage_bar is not null && damage_bar.FillAmount < WreckedFill) Constants.damage = true;
        if (Damage is not null && Object.ActiveInHierarchy) corout_miss = StartRoutine(nearmiss_off(Damage, DamageSeconds));
    }

    /// <summary>Hides a pop-up after <paramref name="delay"/> seconds of real time and frees the shared timer slot.</summary>
    public IEnumerator<Wait> nearmiss_off(HudPop my, float delay)
    {
        yield return Wait.RealSeconds(delay);
        // The pop-up may have been destroyed during the wait; the slot is freed either way.
        if (my.IsAlive()) my.Object.SetActive(false);
        corout_miss = null;
    }

    /// <summary>Advances the busted bar by one frame (see the class notes for the three callers).</summary>
    public void policebar_foo(bool for_race, float divider)
    {
        if (policeBar is not null && !policeBar.ActiveSelf) policeBar.SetActive(true);
        float v = fillAmount;
        float dt = Clock.FrameTime;
        // Fills while the car is at or below the chase speed, or regardless of speed when for_race
        // is set; otherwise the bar drains.
        if (Constants.speed <= GameplayHandler._policeChaseSpeed || for_race)
        {
            if (v < 1f)
            {
                float d = Constants.GameMode == GameModes.Endless ? divider : OtherModesFillSeconds;
                // The divisor is the seconds from empty to full: 0.02 s at 5 adds 0.004. Zero or
                // less fills the bar at once instead of dividing by it.
                v = d > 0f ? v + dt / d : 1f;
                SetBar(v);
            }
            if (fillAmount > BustedFill)
            {
                // police_lose keeps the animation and the loss to a single trigger, however often
                // the bar fills while the flag stays set.
                if (!Constants.police_lose)
                {
                    Play_Busted_anim?.Invoke();
                    Constants.police_lose = true;
                }
                if (policeBar is null || policeBar.ActiveSelf) ResetBar();
            }
            return;
        }
        if (v > 0f)
        {
            // Draining uses the caller's divider in every mode; the fixed 5 s applies to filling
            // only.
            v = divider > 0f ? v - dt / divider : 0f;
            SetBar(MathF.Max(v, 0f));
            return;
        }
        // In police mode the empty bar stays on screen; otherwise it is hidden again.
        if (Constants.police_mode) return;
        ResetBar();
    }

    /// <summary>
    /// Sole writer of both halves, keeping them equal to fillAmount, which other code reads.
    /// </summary>
    private void SetBar(float v)
    {
        fillAmount = v;
        if (redSide is not null) redSide.FillAmount = v;
        if (blueSide is not null) blueSide.FillAmount = v;
    }

    private void ResetBar()
    {
        SetBar(0f);
        policeBar?.SetActive(false);
    }

    private IEnumerator<Wait> KilometreReports()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            // Reports at most one kilometre per second-long tick. If my_km jumps from 0.9 to 3.2,
            // kilometres 1, 2 and 3 go out on three successive ticks.
            if (!handler.IsAlive() || kms > Constants.my_km) continue;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"analytics: endless_distance_complete_v128 kilometer={kms} timer={currCountdownValue} distancebaseddeaths={Profile.GetInt(ProfileKeys.DistanceBasedDeaths)} distancebasedrevive={Profile.GetInt(ProfileKeys.DistanceBasedRevive)}"));
            KilometresReported++;
            kms += 1f;
            // Cleared only after being logged, so each report covers the deaths and revives since
            // the previous one.
            Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 0);
            Profile.SetInt(ProfileKeys.DistanceBasedRevive, 0);
        }
    }

    /// <summary>The 3-2-1 race countdown, in real time.</summary>
    public IEnumerator<Wait> Races_counter()
    {
        // Counted from the routine's start, three shows at 8 s, two at 9 s and one at 10 s, and
        // the last digit goes at 11 s.
        yield return Wait.RealSeconds(8f);
        Digit(three, true);
        yield return Wait.RealSeconds(1f);
        Digit(two, true);
        Digit(three, false);
        yield return Wait.RealSeconds(1f);
        Digit(two, false);
        Digit(one, true);
        yield return Wait.RealSeconds(1f);
        Digit(one, false);
    }

    private static void Digit(SceneObject? digit, bool on)
    {
        if (digit is null) return;
        digit.SetActive(on);
        // Played after activation, and only when a digit appears; hiding needs no animation.
        if (on && digit.GetComponent<HudPop>() is { } pop) pop.Play();
    }

    /// <summary>Steps the follow camera's view 0 → 1 → 2 → 0.</summary>
    public void CameraButton() => SmoothFollow.cameraCounter = (SmoothFollow.cameraCounter + 1) % 3;
}
