using Slipstream.Engine.Storage;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The driving HUD: copies the run's live figures into its labels every frame, shows the near-miss, bonus-coin,
/// high-speed, wrong-way and damage pop-ups, keeps the health bar, runs the police busted bar, plays the race
/// countdown and, in endless mode, reports each completed kilometre.
/// </summary>
public sealed class Dashboard : Component
{
    public const float PopupSeconds = 0.4f;
    public const float DamageSeconds = 2f;
    public const float WreckedFill = 0.02f;
    public const float BustedFill = 0.97f;
    public const float OtherModesFillSeconds = 5f;

    public static Dashboard? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    /// <summary>Fill of the busted bar, 0..1 (one dashboard per scene, so the session controller reads it here).</summary>
    public float BustedFillLevel { get; set; }
    private PlayerCar? _playerCar;
    public HudPop? HighSpeedPop { get; set; }
    public SceneObject? BustedBar { get; set; }
    public HudPop? NearMissPop { get; set; }
    public HudPop? BonusCoinPop { get; set; }
    public SceneObject? OncomingBadge { get; set; }
    public UiImage? BustedBarRed { get; set; }
    public UiImage? BustedBarBlue { get; set; }
    public Label? ScoreText { get; set; }
    public Label? SpeedText { get; set; }
    public Label? DistanceText { get; set; }
    public Label? HighSpeedText { get; set; }
    public Label? OncomingText { get; set; }
    public Label? NearMissesText { get; set; }
    public Label? NearMissPointsText { get; set; }
    public Label? ComboText { get; set; }
    public Label? BonusCoinsText { get; set; }
    public HudPop? DamagePop { get; set; }
    public UiImage? HealthBar { get; set; }
    public Label? CloseCallLabel { get; set; }
    public SceneObject? CountdownThree { get; set; }
    public SceneObject? CountdownTwo { get; set; }
    public SceneObject? CountdownOne { get; set; }
    public float Health { get; private set; }
    private float _secondsDriven;
    public float NextKilometre { get; private set; } = 1f;

    /// <summary>
    /// Pop-ups waiting to be hidden, each at a real time; timers rather than routines, so a near miss, a coin or a
    /// hit starts nothing that allocates. The near-miss and coin pops share one slot: while it is taken a new pop
    /// waits for no hide of its own (as it has always been), and the damage pop takes the slot whenever it shows.
    /// </summary>
    private readonly PopHide[] _popHides = new PopHide[MaxPopHides];
    private int _popHideCount;
    private bool _popSlotTaken;
    private const int MaxPopHides = 8;

    private struct PopHide
    {
        public HudPop Pop;
        public double At;
        public long ArmedFrame;
    }
    /// <summary>The close-call line's text around its number, read with the run (the first close call makes nothing).</summary>
    private (string Before, string After) _closeCall;

    /// <summary>Kilometre reports sent this scene (analytics go to the log in this build).</summary>
    public int KilometresReported { get; private set; }

    public int HighSpeedThreshold => TuningProperties.Shared.HighSpeedThreshold;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        Array.Clear(_popHides);
        _popHideCount = 0;
        _popSlotTaken = false;
    }

    protected override void OnFirstFrame()
    {
        BustedFillLevel = 0f;
        if (GameState.GameMode == GameModes.Endless)
        {
            int sessions = Profile.GetInt(ProfileKeys.SessionsEndlessEvents) + 1;
            if (sessions > 9) sessions = 0;
            Profile.SetInt(ProfileKeys.SessionsEndlessEvents, sessions);
            Analytics.Send("sessions_endless_events_" + GameVersion.Tag, "sessions_endless_events", sessions);
        }
        Health = 1f;
        _closeCall = GameText.Around("hud.close_call");
        _playerCar = FindPlayerCar();
        GameState.Wrecked = false;
        if (GameState.GameMode == GameModes.Endless) StartRoutine(KilometreReports());
    }

    private static PlayerCar? FindPlayerCar()
        => PlayerCar.Current.IsAlive() ? PlayerCar.Current : Scene.FindFirst<PlayerCar>();

    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        if (_playerCar.IsAlive())
        {
            ScoreText?.SetNumber(GameState.Score, NumberFormat.F0, numbers: GameText.Numbers);
            _secondsDriven += dt;
            SpeedText?.SetNumber(SpeedUnit.Shown(GameState.Speed), NumberFormat.F0, numbers: GameText.Numbers);
            DistanceText?.SetNumber(GameState.KilometresDriven, NumberFormat.F2, numbers: GameText.Numbers);
            HighSpeedText?.SetNumber(GameState.HighSpeedSeconds, NumberFormat.F1, numbers: GameText.Numbers);
            if (HighSpeedPop is not null)
            {
                if (Truncated(GameState.Speed) > HighSpeedThreshold)
                {
                    if (!HighSpeedPop.Object.ActiveSelf) HighSpeedPop.Object.SetActive(true);
                    HighSpeedPop.Play();
                }
                else if (HighSpeedPop.Object.ActiveSelf)
                {
                    HighSpeedPop.Object.SetActive(false);
                    HighSpeedPop.Rewind();
                }
            }
            bool wrongSide = _playerCar.Transform.Position.X < 0f;
            if (OncomingBadge is not null && OncomingBadge.ActiveSelf != wrongSide) OncomingBadge.SetActive(wrongSide);
            OncomingText?.SetNumber(GameState.OncomingSeconds, NumberFormat.F1, numbers: GameText.Numbers);
            if (ComboText is not null)
            {
                if (GameState.Combo < 2) ComboText.Text = "";
                else ComboText.SetNumber(GameState.Combo, NumberFormat.F0, "x", numbers: GameText.Numbers);
            }
            NearMissesText?.SetNumber(GameState.NearMisses, NumberFormat.F0, numbers: GameText.Numbers);
            float gap = GameState.NearMissGap;
            if (gap != 0f && gap < GameState.SmallestGap)
            {
                CloseCallLabel?.SetText(CloseCallText(gap, _closeCall, stackalloc char[128]));
                GameState.SmallestGap = gap;
            }
            BonusCoinsText?.SetNumber(PlayerCar.BonusCoins, NumberFormat.F0, numbers: GameText.Numbers);
        }
        else _playerCar = FindPlayerCar();

        if (SessionController.RunStarted && GameState.GameMode == GameModes.PoliceChase) AdvanceBustedBar(false, 0f);

        if (DamagePop is not null && DamagePop.Object.ActiveSelf && HealthBar is not null)
            HealthBar.FillAmount = MathX.Lerp(HealthBar.FillAmount, Health, dt * 5f);
    }

    private static double Truncated(float v) => Math.Truncate((double)v);

    /// <summary>
    /// "Best Close-Call : 1.23 ft": the gap rounded to two decimals in its shortest form between the words of
    /// <paramref name="around"/>, written into <paramref name="buffer"/> (words too long for it are left out).
    /// </summary>
    public static ReadOnlySpan<char> CloseCallText(float gap, (string Before, string After) around, Span<char> buffer)
    {
        (string lead, string unit) = around.Before.Length + around.After.Length + 24 <= buffer.Length ? around : ("", "");
        lead.AsSpan().CopyTo(buffer);
        Math.Round((double)gap, 2).TryFormat(buffer[lead.Length..], out int written, default, GameText.Numbers);
        int length = lead.Length + written;
        unit.AsSpan().CopyTo(buffer[length..]);
        return buffer[..(length + unit.Length)];
    }

    public void NearMiss(float points)
    {
        if (NearMissPop is null) return;
        NearMissPop.Rewind();
        NearMissPop.Object.SetActive(true);
        NearMissPointsText?.SetNumber(points, NumberFormat.N0, "+", numbers: GameText.Numbers);
        NearMissPop.Play();
        if (!_popSlotTaken && Object.ActiveInHierarchy) HidePopAfter(NearMissPop, PopupSeconds);
    }

    public void BonusCoin()
    {
        if (BonusCoinPop is null) return;
        BonusCoinPop.Rewind();
        BonusCoinPop.Object.SetActive(true);
        BonusCoinPop.Play();
        if (!_popSlotTaken && Object.ActiveInHierarchy) HidePopAfter(BonusCoinPop, PopupSeconds);
    }

    /// <summary>Full health again, the bar refilled at once (a revive).</summary>
    public void Repair()
    {
        Health = 1f;
        if (HealthBar is not null) HealthBar.FillAmount = 1f;
    }

    public void ShowDamage()
    {
        Health += GameState.HealthChange;
        if (DamagePop is not null)
        {
            DamagePop.Rewind();
            DamagePop.Object.SetActive(true);
            DamagePop.Play();
        }
        if (HealthBar is not null && HealthBar.FillAmount < WreckedFill) GameState.Wrecked = true;
        if (DamagePop is not null && Object.ActiveInHierarchy) HidePopAfter(DamagePop, DamageSeconds);
    }

    /// <summary>Hides a pop-up after <paramref name="delay"/> seconds of real time, taking the shared slot until then.</summary>
    private void HidePopAfter(HudPop pop, float delay)
    {
        if (_popHideCount == MaxPopHides) HidePop(0); // a burst of hits: the oldest goes now
        _popHides[_popHideCount++] = new PopHide { Pop = pop, At = Clock.RealTime + Math.Max(0f, delay), ArmedFrame = Clock.FrameCount };
        _popSlotTaken = true;
    }

    /// <summary>Hides the pop-ups whose time has come (after the frame calls, in the next frame at the earliest), each freeing the slot.</summary>
    protected override void OnLateFrame()
    {
        for (int i = 0; i < _popHideCount; i++)
        {
            ref PopHide h = ref _popHides[i];
            if (h.ArmedFrame >= Clock.FrameCount || Clock.RealTime < h.At) continue;
            HidePop(i);
            i--;
        }
    }

    private void HidePop(int index)
    {
        HudPop pop = _popHides[index].Pop;
        Array.Copy(_popHides, index + 1, _popHides, index, _popHideCount - index - 1);
        _popHides[--_popHideCount] = default;
        if (pop.IsAlive()) pop.Object.SetActive(false);
        _popSlotTaken = false;
    }

    /// <summary>Advances the busted bar by one frame (see the class notes for the three callers).</summary>
    public void AdvanceBustedBar(bool forRace, float divider)
    {
        if (BustedBar is not null && !BustedBar.ActiveSelf) BustedBar.SetActive(true);
        float v = BustedFillLevel;
        float dt = Clock.FrameTime;
        if (GameState.Speed <= SessionController.ChaseSpeed || forRace)
        {
            if (v < 1f)
            {
                float d = GameState.GameMode == GameModes.Endless ? divider : OtherModesFillSeconds;
                v = d > 0f ? v + dt / d : 1f;
                SetBar(v);
            }
            if (BustedFillLevel > BustedFill)
            {
                GameState.Busted = true;
                if (BustedBar is null || BustedBar.ActiveSelf) ResetBar();
            }
            return;
        }
        if (v > 0f)
        {
            v = divider > 0f ? v - dt / divider : 0f;
            SetBar(MathF.Max(v, 0f));
            return;
        }
        if (GameState.PolicePursuit) return;
        ResetBar();
    }

    /// <summary>Empties and hides the busted bar (a pursuit is over).</summary>
    public void HideBustedBar() => ResetBar();

    private void SetBar(float v)
    {
        BustedFillLevel = v;
        if (BustedBarRed is not null) BustedBarRed.FillAmount = v;
        if (BustedBarBlue is not null) BustedBarBlue.FillAmount = v;
    }

    private void ResetBar()
    {
        SetBar(0f);
        BustedBar?.SetActive(false);
    }

    private IEnumerator<Wait> KilometreReports()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!_playerCar.IsAlive() || NextKilometre > GameState.KilometresDriven) continue;
            Analytics.Send("endless_distance_complete_" + GameVersion.Tag,
                AnalyticsValue.Number("kilometer", NextKilometre), AnalyticsValue.Number("timer", _secondsDriven),
                AnalyticsValue.Whole("distancebaseddeaths", Profile.GetInt(ProfileKeys.DistanceBasedDeaths)),
                AnalyticsValue.Whole("distancebasedrevive", Profile.GetInt(ProfileKeys.DistanceBasedRevive)));
            KilometresReported++;
            NextKilometre += 1f;
            Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 0);
            Profile.SetInt(ProfileKeys.DistanceBasedRevive, 0);
        }
    }

    /// <summary>The 3-2-1 race countdown, in real time.</summary>
    public IEnumerator<Wait> RaceCountdown()
    {
        yield return Wait.RealSeconds(8f);
        Digit(CountdownThree, true);
        yield return Wait.RealSeconds(1f);
        Digit(CountdownTwo, true);
        Digit(CountdownThree, false);
        yield return Wait.RealSeconds(1f);
        Digit(CountdownTwo, false);
        Digit(CountdownOne, true);
        yield return Wait.RealSeconds(1f);
        Digit(CountdownOne, false);
    }

    private static void Digit(SceneObject? digit, bool on)
    {
        if (digit is null) return;
        digit.SetActive(on);
        if (on && digit.GetComponent<HudPop>() is { } pop) pop.Play();
    }

    /// <summary>Steps the follow camera's view 0 → 1 → 2 → 0.</summary>
    public void CameraButton() => DrivingCamera.NextViewpoint();
}
