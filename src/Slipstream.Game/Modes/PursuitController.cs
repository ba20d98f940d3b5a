using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Modes;

/// <summary>
/// The police gate of an endless run and the pursuit it sets off. Passing the gate faster than the chase speed starts
/// a short cut-in, then a police car is dropped behind the player: outlast its escape timer or wreck it to escape,
/// drive too slowly for too long and the busted bar fills. An escape empties the road and brings the reward pack; a
/// bust costs gold. Either way the gate waits further up the road for the next pursuit. Only endless runs have one;
/// in every other mode the gate switches itself off.
/// </summary>
public sealed class PursuitController : Component
{
    /// <summary>The approach indicator shows within this distance of the gate.</summary>
    public const float IndicatorRange = 300f;
    public const float NoticeSeconds = 5f;
    /// <summary>Seconds of game time from the gate to the cut-in, and from its end to the notice and the shake's end.</summary>
    public const float FlashSeconds = 0.4f;
    public const float NoticeDelay = 1f;
    public const float ShakeSeconds = 2f;
    /// <summary>The bust slow motion: its time scale, how long it holds (real seconds) and how fast it comes and goes.</summary>
    public const float SlowMotionScale = 0.05f;
    public const float SlowMotionHold = 3f;
    public const float SlowMotionIn = 3f;
    public const float SlowMotionOut = 5f;
    /// <summary>How long the bust sound's own source lives.</summary>
    public const float BustSoundSeconds = 7f;
    /// <summary>The bust's look: colour drained, edges dark (machines above 1600 MB only).</summary>
    public const int GradeMemoryMegabytes = 1600;
    public const float BustSaturation = 0.3f;
    public const float BustVignette = 0.5f;
    /// <summary>The police music's level during the cut-in and in the chase (linear gain).</summary>
    public const float CutInMusic = 0.35f;

    public static PursuitController? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public PursuitTuning Tuning { get; set; } = PursuitTuning.Shared;
    public Template? PursuitCarTemplate { get; set; }
    public PursuitCutscene? Cutscene { get; set; }
    public UiImage? CameraFlash { get; set; }
    public ApproachIndicator? Indicator { get; set; }
    public SceneObject? StartedNotice { get; set; }
    public SceneObject? EscapedNotice { get; set; }
    public SceneObject? UnderSpeedNotice { get; set; }
    public BustPanel? Bust { get; set; }
    public SceneObject? BustedBanner { get; set; }
    public PoliceLightsOverlay? LightsOverlay { get; set; }
    public CanvasGroup? Controls { get; set; }
    public AudioSource? Music { get; set; }
    public AudioSource? Voice { get; set; }
    /// <summary>The road block this chase sets up ahead of the player (it runs itself; the autopilot reads it here).</summary>
    public RoadBlock? RoadBlock { get; set; }

    /// <summary>The cut-in is running.</summary>
    public bool InCutscene { get; private set; }
    /// <summary>Trigger z minus player z.</summary>
    public float Distance { get; private set; }
    /// <summary>Seconds the busted bar takes to fill in this pursuit.</summary>
    public float FillSeconds { get; private set; } = PursuitDifficulty.StartFill;
    public int PursuitsThisRun { get; private set; }
    public int EscapesThisRun { get; private set; }
    public int BustsThisRun { get; private set; }
    /// <summary>The run's last pursuit ended in a bust and none has started since (the results then say so).</summary>
    public bool LastPursuitBusted { get; private set; }
    /// <summary>A bust slow motion is running.</summary>
    public bool InSlowMotion => _slowMotion != SlowMotionStage.None;
    /// <summary>Bust slow motions run so far in this run.</summary>
    public int SlowMotions { get; private set; }

    private Transform? _player;
    private PursuitCar? _car;
    private Opening _opening;
    private double _openingUntil;
    private long _openingFrame;
    private MusicEnd _musicEnd;
    private double _musicEndUntil;
    private long _musicEndFrame;
    private SlowMotionStage _slowMotion;
    private double _slowMotionUntil;
    private long _slowMotionFrame;
    private bool _slowMotionGrade;
    private readonly PendingHide[] _hides = new PendingHide[4];
    private bool _slowMotionThisPursuit;
    private bool _bustedShown;
    private bool _awaitingReward;
    private ColorGrading? _grade;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
        EndSlowMotionNow();
        // The layer table outlives the scene: a run that ends during the cut-in or after a wreck must not hand the
        // next one a car that drives through traffic or through a wrecked police car.
        SetTrafficCollisions(true);
        Layers.SetCollision(DrivingLayers.PlayerCar, DrivingLayers.WreckedPursuit, true);
        Layers.SetCollision(DrivingLayers.PlayerCarWheels, DrivingLayers.WreckedPursuit, true);
    }

    protected override void OnDisabled()
    {
        _opening = Opening.None;
        _musicEnd = MusicEnd.None;
        Array.Clear(_hides);
        EndSlowMotionNow();
    }

    protected override void OnFirstFrame()
    {
        AudioListener.Mixer.SetLevel(MixerLayout.AllOther, 0f);
        if (GameState.GameMode != GameModes.Endless)
        {
            Object.SetActive(false);
            return;
        }
        GameState.PolicePursuit = false;
        GameState.AirplaneShake = false;
        // A run starts from a clean record: a bust or escape of an earlier run must not steer this run's first pursuit.
        GameState.Busted = false;
        GameState.PoliceWon = false;
        InCutscene = false;
        _grade = DrivingCamera.Current.IsAlive() ? DrivingCamera.Current.Grade : null;
        SetTrafficCollisions(true);
        MakePursuitCar();
    }

    /// <summary>The run's one pursuit car, made with the run and hidden until a pursuit sends it out.</summary>
    private void MakePursuitCar()
    {
        if (PursuitCarTemplate is null) return;
        SceneObject car = PursuitCarTemplate.Instantiate(Transform.Position, Quaternion.Identity);
        car.SetActive(false);
        _car = car.GetComponent<PursuitCar>();
        if (_car is not null) _car.Tuning = Tuning;
    }

    protected override void OnFrame()
    {
        if (!_player.IsAlive())
        {
            _player = PlayerCar.Locate();
            return;
        }
        PursuitCar? car = PursuitCar.Current.IsAlive() ? PursuitCar.Current : null;
        bool decided = GameState.PoliceWon || GameState.Busted;

        if (LightsOverlay is not null && LightsOverlay.Object.ActiveSelf)
        {
            if (GameState.PolicePursuit && !InCutscene && car is not null) LightsOverlay.Closeness = 1f - MathX.InverseLerp(0f, 100f, car.Gap);
            else if (car is null && decided) LightsOverlay.EaseOut();
        }

        Distance = Transform.Position.Z - _player.Position.Z;
        if (Indicator is not null)
        {
            bool near = Distance > 0f && Distance < IndicatorRange && !InCutscene && !GameState.PolicePursuit;
            if (near) Indicator.Show(Distance, (IndicatorRange - Distance) / 100f + 1f);
            else if (Indicator.Object.ActiveSelf) Indicator.Hide();
        }

        Dashboard? dash = Dashboard.Current.IsAlive() ? Dashboard.Current : null;
        if (dash is not null)
        {
            if (GameState.PolicePursuit && !decided && !InCutscene && car is not null)
            {
                dash.AdvanceBustedBar(false, FillSeconds);
                if (GameState.Busted) Busted();
            }
            else if (dash.BustedBar is { ActiveSelf: true }) dash.HideBustedBar();
        }

        if (_awaitingReward && TrafficPool.Current?.RewardPack is { ActiveSelf: true })
        {
            _awaitingReward = false;
            RoadCleared();
        }
        if (InCutscene && Controls is not null) Controls.Alpha = 0f;
    }

    /// <summary>After every frame call: the pursuit's opening, the slow motion, the music's end and the notices move on.</summary>
    protected override void OnLateFrame()
    {
        long frame = Clock.FrameCount;
        if (_opening != Opening.None && frame > _openingFrame) AdvanceOpening();
        if (_slowMotion != SlowMotionStage.None && frame > _slowMotionFrame) AdvanceSlowMotion();
        if (_musicEnd != MusicEnd.None && frame > _musicEndFrame && Clock.GameTime >= _musicEndUntil) AdvanceMusicEnd();
        for (int i = 0; i < _hides.Length; i++)
        {
            ref PendingHide hide = ref _hides[i];
            if (hide.Notice is null || frame <= hide.Frame || Clock.RealTime < hide.At) continue;
            if (hide.Notice.IsAlive()) hide.Notice.SetActive(false);
            hide = default;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!RoadColliders.IsPlayer(other)) return;
        bool fast = GameState.Speed > Tuning.ChaseSpeedKmh;
        if (GameState.GameMode == GameModes.Endless && fast && Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            if (!GameState.PolicePursuit) StartPursuit();
            return;
        }
        if (!fast && !GameState.PolicePursuit)
        {
            ShowFor(UnderSpeedNotice);
            Indicator?.Hide();
            MoveAhead(Transform.Position.Z);
            Log.Info("police: the gate was passed under the speed limit");
        }
    }

    /// <summary>Moves the gate ahead of <paramref name="z"/> on its own line.</summary>
    public void MoveAhead(float z)
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, z + SessionController.PoliceTriggerAhead);
    }

    public void StartPursuit()
    {
        if (_opening != Opening.None) return;
        GameState.PolicePursuit = true;
        PursuitsThisRun++;
        LastPursuitBusted = false;
        Log.Info($"police: pursuit {PursuitsThisRun} starts");
        if (CameraFlash is not null)
        {
            CameraFlash.Object.SetActive(true);
            Animate.KillAll(CameraFlash.Object);
            Animate.Fade(CameraFlash, 0f, 0.6f).From(1f).UseRealTime();
        }
        InCutscene = true;
        Indicator?.Hide();
        AudioManager.Play(static a => a.PoliceCameraFlash);
        BeginOpening(Opening.Flash, FlashSeconds);
    }

    /// <summary>
    /// The opening of a pursuit, one stage at a time in game time: the camera flash, the cut-in, the police car dropped
    /// behind and a second later the notice, then the shake's end. A stage moves on in a later frame at the earliest.
    /// </summary>
    private void AdvanceOpening()
    {
        switch (_opening)
        {
            case Opening.Flash when Clock.GameTime >= _openingUntil:
                BeginCutIn();
                break;
            case Opening.CutIn when Cutscene is not null ? !Cutscene.Playing : Clock.GameTime >= _openingUntil:
                CutInOver();
                break;
            case Opening.Notice when Clock.GameTime >= _openingUntil:
                ShowPursuit();
                break;
            case Opening.Shake when Clock.GameTime >= _openingUntil:
                GameState.AirplaneShake = false;
                _opening = Opening.None;
                break;
        }
    }

    private void BeginOpening(Opening stage, float seconds)
    {
        _opening = stage;
        _openingUntil = Clock.GameTime + Math.Max(0f, seconds);
        _openingFrame = Clock.FrameCount;
    }

    private void BeginCutIn()
    {
        FadeGroup(MixerLayout.AllOther, 0f, 0.1f);
        if (_musicEnd == MusicEnd.None) FadeMusic(CutInMusic, 0f, true, true);
        Cutscene?.Play(Tuning.CutsceneSeconds);
        if (Controls is not null)
        {
            Controls.Alpha = 0f;
            Controls.Interactable = false;
        }
        SetTrafficCollisions(false);
        if (SessionController.Current.IsAlive()) SessionController.Current.FadeHud(false);
        BeginOpening(Opening.CutIn, Tuning.CutsceneSeconds);
        if (Cutscene is not null && !Cutscene.Playing) CutInOver();
    }

    private void CutInOver()
    {
        if (!GameState.PolicePursuit)
        {
            // A crash or a revive ended the pursuit during the cut-in.
            EndCutIn();
            _opening = Opening.None;
            return;
        }
        SpawnPursuitCar();
        EndCutIn();
        GameState.AirplaneShake = true;
        BeginOpening(Opening.Notice, NoticeDelay);
    }

    private void ShowPursuit()
    {
        ShowFor(StartedNotice, 3f);
        FadeGroup(MixerLayout.AllOther, 1f, 1f);
        if (_musicEnd == MusicEnd.None) FadeMusic(1f, 0f, true, false);
        CameraFlash?.Object.SetActive(false);
        if (LightsOverlay is not null)
        {
            LightsOverlay.Object.SetActive(true);
            LightsOverlay.Closeness = 0f;
        }
        BeginOpening(Opening.Shake, ShakeSeconds);
    }

    private void EndCutIn()
    {
        Cutscene?.Skip();
        InCutscene = false;
        SetTrafficCollisions(true);
        if (SessionController.Current.IsAlive() && !PlayerCar.Crashed) SessionController.Current.FadeHud(true);
        if (Controls is not null)
        {
            Controls.Alpha = 1f;
            Controls.Interactable = true;
        }
    }

    /// <summary>Sends the pursuit car out behind the player, after adapting the pursuit to the player's record.</summary>
    private void SpawnPursuitCar()
    {
        SessionController.ChaseSpeed = Tuning.ChaseSpeedKmh;
        FillSeconds = PursuitDifficulty.Adapt();
        _slowMotionThisPursuit = false;
        _bustedShown = false;
        BustedBanner?.SetActive(false);
        if (!_car.IsAlive() || !_player.IsAlive()) return;
        Vector3 p = _player.Position;
        float speed = _player.Object.GetComponent<RigidBody>() is { } playerBody ? Math.Max(0f, playerBody.Velocity.Z * 0.9f) : 0f;
        _car.Tuning = Tuning;
        _car.Chase(new Vector3(p.X, 0.06f, p.Z - Tuning.SpawnBehind), speed);
        MoveAhead(p.Z);
    }

    /// <summary>The busted bar filled: the slow motion (once per pursuit), the bust sound and the banner.</summary>
    private void Busted()
    {
        if (GameState.GameMode != GameModes.Endless || _bustedShown) return;
        _bustedShown = true;
        BustsThisRun++;
        LastPursuitBusted = true;
        Log.Info($"police: busted ({BustsThisRun} this run)");
        if (!_slowMotionThisPursuit && !InSlowMotion)
        {
            _slowMotionThisPursuit = true;
            StartSlowMotion();
        }
        if (Voice is not null && AudioManager.Current?.Busted is { } clip) Voice.PlayOnce(clip);
        LightsOverlay?.Object.SetActive(false);
        BustedBanner?.SetActive(true);
    }

    /// <summary>
    /// The bust slow motion: the game slows to a twentieth, holds for three real seconds and comes back. It keeps the
    /// physics step in line with the time scale, stands still while the game is paused, and always ends with the time
    /// scale at 1 and the physics step restored, also when the run ends under it. Its first step is taken at once.
    /// </summary>
    private void StartSlowMotion()
    {
        SlowMotions++;
        FadeGroup(MixerLayout.Master, 0f, 0.1f);
        Cutscene?.Skip();
        _slowMotionGrade = SystemMemory.Megabytes > GradeMemoryMegabytes && _grade.IsAlive();
        _slowMotion = SlowMotionStage.Slowing;
        AdvanceSlowMotion();
    }

    /// <summary>One frame of the slow motion: slowing down, holding, coming back, then the end.</summary>
    private void AdvanceSlowMotion()
    {
        _slowMotionFrame = Clock.FrameCount;
        if (_slowMotion == SlowMotionStage.Slowing)
        {
            if (Clock.TimeScale > SlowMotionScale)
            {
                if (!PauseMenu.IsPaused) SetTimeScale(MathX.MoveTowards(Clock.TimeScale, SlowMotionScale, Clock.RealFrameTime * SlowMotionIn));
                if (_slowMotionGrade) Grade(BustSaturation, BustVignette);
                return;
            }
            _slowMotionUntil = Clock.RealTime + SlowMotionHold;
            _slowMotion = SlowMotionStage.Holding;
        }
        if (_slowMotion == SlowMotionStage.Holding)
        {
            if (Clock.RealTime < _slowMotionUntil || PauseMenu.IsPaused)
            {
                if (_slowMotionGrade) Grade(BustSaturation, BustVignette);
                return;
            }
            FadeGroup(MixerLayout.Master, 1f, 2f);
            _slowMotion = SlowMotionStage.Returning;
        }
        if (Clock.TimeScale < 1f)
        {
            if (!PauseMenu.IsPaused) SetTimeScale(MathX.MoveTowards(Clock.TimeScale, 1f, Clock.RealFrameTime * SlowMotionOut));
            if (_slowMotionGrade) Grade(1f, 0f);
            return;
        }
        if (_slowMotionGrade)
        {
            _grade!.Saturation = 1f;
            _grade.VignetteIntensity = 0f;
        }
        EndSlowMotionNow();
        Log.Info("police: the slow motion ended");
    }

    private void Grade(float saturation, float vignette)
    {
        float step = 2f * Clock.RealFrameTime;
        _grade!.Saturation = MathX.MoveTowards(_grade.Saturation, saturation, step);
        _grade.VignetteIntensity = MathX.MoveTowards(_grade.VignetteIntensity, vignette, step);
    }

    private static void SetTimeScale(float scale)
    {
        Clock.TimeScale = scale;
        Clock.PhysicsStep = Math.Max(Clock.MinimumPhysicsStep, scale * Clock.DefaultPhysicsStep);
    }

    /// <summary>Ends a running slow motion at once: normal time (unless paused), the normal physics step, full sound.</summary>
    private void EndSlowMotionNow()
    {
        if (_slowMotion == SlowMotionStage.None) return;
        _slowMotion = SlowMotionStage.None;
        if (!PauseMenu.IsPaused) Clock.TimeScale = 1f;
        Clock.PhysicsStep = Clock.DefaultPhysicsStep;
        AudioListener.Mixer.SetLevel(MixerLayout.Master, 0f);
    }

    /// <summary>
    /// The chase music cross-fade. At the end of a pursuit (a police level of 0) it also starts the bust penalty when the
    /// player was busted, and five seconds of game time later stops the police music; no other cross-fade starts
    /// before then.
    /// </summary>
    private void FadeMusic(float police, float background, bool fadePolice, bool fadeBackground)
    {
        if (police >= CutInMusic && Music is not null && !Music.IsPlaying) Music.Play();
        if (fadePolice) FadeGroup(MixerLayout.PoliceMusic, police, 4f);
        if (fadeBackground) FadeGroup(MixerLayout.Music, background, 2f);
        if (police != 0f) return;
        if (fadePolice && GameState.Busted)
        {
            BustedBanner?.SetActive(false);
            Bust?.Begin(Tuning.BustFine);
        }
        BeginMusicEnd(MusicEnd.Fading, 3f);
    }

    private void BeginMusicEnd(MusicEnd stage, float seconds)
    {
        _musicEnd = stage;
        _musicEndUntil = Clock.GameTime + seconds;
        _musicEndFrame = Clock.FrameCount;
    }

    private void AdvanceMusicEnd()
    {
        if (_musicEnd == MusicEnd.Fading)
        {
            BeginMusicEnd(MusicEnd.Stopping, 2f);
            return;
        }
        _musicEnd = MusicEnd.None;
        if (Music is not null && Music.IsPlaying) Music.Stop();
    }

    private static void FadeGroup(string group, float gain, float seconds)
        => AudioListener.Mixer.FadeTo(group, gain <= 0f ? AudioMixer.SilentDecibels : AudioMixer.GainToDecibels(gain), seconds);

    /// <summary>The pursuit car has gone: re-arm the gate (after a bust or a revive) or empty the road (after an escape).</summary>
    public void PursuitCarLeft(bool won)
    {
        if (won)
        {
            EscapesThisRun++;
            LastPursuitBusted = false;
            _awaitingReward = true;
            TrafficPool.Current?.ClearRoad();
            Log.Info($"police: escaped ({EscapesThisRun} this run)");
        }
        else if (SessionController.Current.IsAlive() && _player.IsAlive()) SessionController.Current.RearmPoliceTrigger(_player.Position);
        else GameState.PolicePursuit = false;
        LightsOverlay?.EaseOut();
        if (_musicEnd == MusicEnd.None) FadeMusic(0f, 1f, true, true);
    }

    /// <summary>The road is empty after an escape and the reward pack is on its way: the escape notice.</summary>
    private void RoadCleared()
    {
        if (!GameState.PoliceWon) return;
        ShowFor(EscapedNotice);
        if (_grade.IsAlive())
        {
            _grade.Saturation = 1f;
            _grade.VignetteIntensity = 0f;
        }
    }

    /// <summary>A revive during a pursuit ends it: the car leaves and the gate waits ahead of the revived car.</summary>
    public void EndPursuitOnRevive(Vector3 player)
    {
        if (PursuitCar.Current.IsAlive()) PursuitCar.Current.ForceDestroy = true;
        MoveAhead(player.Z);
        StartedNotice?.SetActive(false);
        LightsOverlay?.Object.SetActive(false);
        if (InCutscene) EndCutIn();
    }

    /// <summary>Hides the approach indicator and the three notices (a wreck, a revive).</summary>
    public void HidePanels()
    {
        Indicator?.Hide();
        StartedNotice?.SetActive(false);
        EscapedNotice?.SetActive(false);
        UnderSpeedNotice?.SetActive(false);
    }

    /// <summary>The pause menu: the police music down, the siren off and everything else silent, and back on resume.</summary>
    public void Paused(bool paused)
    {
        if (!GameState.PolicePursuit) return;
        AudioListener.Mixer.SetLevel(MixerLayout.PoliceMusic, paused ? -20f : 0f);
        if (PursuitCar.Current.IsAlive()) PursuitCar.Current.SirenOn(!paused);
        AudioListener.Mixer.SetLevel(MixerLayout.AllOther, paused ? AudioMixer.SilentDecibels : 0f);
    }

    /// <summary>Shows <paramref name="notice"/> and hides it <paramref name="seconds"/> of real time later.</summary>
    private void ShowFor(SceneObject? notice, float seconds = NoticeSeconds)
    {
        if (notice is null) return;
        notice.SetActive(true);
        int slot = 0;
        for (int i = 0; i < _hides.Length; i++)
        {
            if (_hides[i].Notice is null) { slot = i; break; }
            if (_hides[i].At < _hides[slot].At) slot = i;
        }
        _hides[slot] = new PendingHide(notice, Clock.RealTime + Math.Max(0f, seconds), Clock.FrameCount);
    }

    /// <summary>During the cut-in the player's car drives through the traffic.</summary>
    private static void SetTrafficCollisions(bool on)
    {
        Layers.SetCollision(DrivingLayers.PlayerCar, DrivingLayers.Traffic, on);
        Layers.SetCollision(DrivingLayers.PlayerCarWheels, DrivingLayers.Traffic, on);
    }

    private enum Opening { None, Flash, CutIn, Notice, Shake }

    private enum MusicEnd { None, Fading, Stopping }

    private enum SlowMotionStage { None, Slowing, Holding, Returning }

    /// <summary>A notice to hide once the real clock reaches <see cref="At"/>, in a frame after <see cref="Frame"/>.</summary>
    private readonly record struct PendingHide(SceneObject? Notice, double At, long Frame);
}
