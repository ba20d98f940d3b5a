using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Session;

/// <summary>
/// The controller of one run: sets up the selected mode (spawn point, spawn speed, crash tolerance), lights the
/// scene, creates the player's car, holds it until the start, owns the run-phase flags and carries out restart,
/// next race/challenge and the return to the menu.
/// </summary>
public sealed class SessionController : Component
{
    public const float SpawnSpeedKmh = 80f;
    public const float StartDelaySeconds = 1.5f;
    public const int FullFuel = 10;
    public const int GuidedRunCar = 7;
    /// <summary>The music ducks by this much while a wreck plays.</summary>
    public const float WreckMusicDecibels = -20f;
    /// <summary>How far ahead of the player the police trigger waits.</summary>
    public const float PoliceTriggerAhead = 900f;

    public static SessionController? Current { get; private set; }
    public static float ChaseSpeed { get; set; }
    public static bool RunOver { get; set; }
    public static bool RunStarted { get; set; }
    public static bool ControlsLive { get; set; }

    internal static void ResetStatics()
    {
        Current = null;
        ChaseSpeed = 0f;
        RunOver = RunStarted = ControlsLive = false;
    }

    public SceneObject? Rain { get; set; }
    public SceneObject? RaceIntro { get; set; }
    public Transform?[] ModeSpawnPoints { get; set; } = new Transform?[5];
    public SceneObject? ControlsPanel { get; set; }
    public SceneObject? FuelPanel { get; set; }
    public Template?[] PlayerCarTemplates { get; set; } = [];
    public Transform? SpawnPoint { get; set; }
    public float PoliceChaseSpeed { get; set; } = 100f;
    public SceneObject? PoliceCars { get; set; }
    public SceneObject? UiRoot { get; set; }
    public SceneObject? PlayerObject { get; set; }
    private float _spawnSpeedKmh = SpawnSpeedKmh;
    public SceneObject? CrashImage { get; set; }
    public SceneObject? MainMenuPanel { get; set; }
    public SceneObject? ResultsPanel { get; set; }
    public SceneObject? TutorialPanel { get; set; }
    public SceneObject? ControlsChildPanel { get; set; }
    private bool _pursuitEnded;
    public Camera? CarCamera { get; set; }
    private PlayerCar? _playerCar;
    public SceneObject? Sun { get; set; }
    public Dashboard? Dashboard { get; set; }
    private Routine? _startRoutine;
    private Routine? _crashImageRoutine;
    public SceneObject? PoliceTrigger { get; set; }

    /// <summary>Mixer parameters "accel" and "bg_music" in dB (the audio mixer reads them when it is there).</summary>
    public float MixerAccel { get; set; }
    public float MixerBgMusic { get; set; }

    private bool _busted;
    private bool _musicDucked;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        Clock.TimeScale = 1f;
        // The loading screen hands every run its mode; a driving scene started straight from the command line has
        // none yet and takes the one the player last chose.
        if (GameState.GameMode == 0) GameState.GameMode = Profile.GetInt(ProfileKeys.GameMode);

        TuningProperties tuning = TuningProperties.Shared;
        switch (GameState.GameMode)
        {
            case GameModes.Endless: SetUpMode(tuning, 30, 0, SpawnSpeedKmh); break;
            case GameModes.Challenges: SetUpMode(tuning, 30, 1, SpawnSpeedKmh); break;
            case GameModes.PoliceChase: SetUpMode(tuning, 30, 2, SpawnSpeedKmh); break;
            case GameModes.Racing: SetUpMode(tuning, 100000, 3, 0f); break;
            case GameModes.TimeTrial: SetUpMode(tuning, 65, 4, SpawnSpeedKmh); break;
            case GameModes.FreeMode: SetUpMode(tuning, 100000, 0, SpawnSpeedKmh); break;
        }

        ChaseSpeed = PoliceChaseSpeed;
        RunStarted = false;
        RunOver = false;
        ControlsLive = false;
        GameState.ChangingGear = false;
        // A bust belongs to the run it happened in; left set, the next run's pursuits would start from it.
        GameState.Busted = false;
        MixerAccel = 0f;

        int mode = GameState.GameMode;
        if (Profile.HasKey(ProfileKeys.GameplayTutorial) && mode != GameModes.Racing)
        {
            ControlsPanel?.SetActive(true);
            Profile.SetInt(ProfileKeys.PlayLoadingAds, 1);
        }
        else if (mode != GameModes.Racing) TutorialPanel?.SetActive(true);
    }

    private void SetUpMode(TuningProperties tuning, int collisionForGameOver, int spawnIndex, float spawnSpeed)
    {
        tuning.CrashesToEndRun = collisionForGameOver;
        if (spawnIndex < ModeSpawnPoints.Length && ModeSpawnPoints[spawnIndex] is { } p) SpawnPoint = p;
        _spawnSpeedKmh = spawnSpeed;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnFirstFrame()
    {
        SpawnCar();
        GameState.RaceStarted = false;
        GameState.RunComplete = false;
        _pursuitEnded = false;
        if (_startRoutine is null || !_startRoutine.IsRunning) _startRoutine = StartRoutine(WaitForGameStart());
        GameState.KilometresDriven = 0f;
        Dashboard = UiRoot?.GetComponentInChildren<Dashboard>(true) ?? (Dashboard.Current.IsAlive() ? Dashboard.Current : null);
        int mode = GameState.GameMode;
        if (mode != GameModes.Racing) GameState.RaceStarted = true;
        MixerBgMusic = 0f;

        ApplyEnvironment(Scene.Render);

        if (mode == GameModes.Racing)
        {
            ControlsChildPanel?.SetActive(false);
            if (Dashboard.IsAlive()) Dashboard.StartRoutine(Dashboard.RaceCountdown());
        }
        Scene.Render.FogEnd = GameState.IsRaining ? 300f : 500f;

        if (mode == GameModes.Endless)
        {
            if (PoliceTrigger is not null && PlayerObject is not null)
            {
                Vector3 p = PlayerObject.Transform.Position;
                PoliceTrigger.Transform.Position = new Vector3(p.X, 0f, p.Z + PoliceTriggerAhead);
            }
            CountStart(ProfileKeys.Endless, "EndlessStart", "endlessIndex " + GameVersion.Tag);
        }
        if (mode == GameModes.TimeTrial) CountStart(ProfileKeys.TimeTrial, "TimeTrialStart", "TimeTrialIndex " + GameVersion.Tag);
        if (mode == GameModes.PoliceChase)
        {
            CountStart(ProfileKeys.PoliceStart, "policeStart", "policeindex " + GameVersion.Tag);
            if (_playerCar.IsAlive() && PoliceCars is not null) PoliceCars.Transform.SetParent(_playerCar.Transform);
        }
    }

    private static void CountStart(string key, string eventName, string parameter)
    {
        int n = Profile.GetInt(key) + 1;
        Profile.SetInt(key, n);
        Analytics.Send(eventName, parameter, n);
    }

    /// <summary>Sky, fog, light and ambient for the environment and the weather.</summary>
    public void ApplyEnvironment(RenderSettings render)
        => EnvironmentLook.Apply(render, GameState.Environment, GameState.IsRaining, Sun?.GetComponent<Light>());

    /// <summary>Creates the player's car at the spawn point, already moving at the spawn speed.</summary>
    public void SpawnCar()
    {
        int index = Profile.GetInt(ProfileKeys.OnceTutorial) != 1 || GameState.RaceIndex == 7
            ? GuidedRunCar
            : Profile.GetInt(ProfileKeys.SelectedCar);
        if (PlayerCarTemplates.Length == 0) { Log.Error("GameplayHandler: no player car templates in the scene."); return; }
        if (index < 0 || index >= PlayerCarTemplates.Length || PlayerCarTemplates[index] is null)
        {
            Log.Warning($"GameplayHandler: there is no car {index}; driving car 0.");
            index = 0;
        }
        Vector3 at = SpawnPoint?.Position ?? Vector3.Zero;
        PlayerObject = PlayerCarTemplates[index]!.Instantiate(at, Quaternion.Identity);
        CarFitting.Apply(PlayerObject, index);
        if (PlayerObject.GetComponent<RigidBody>() is { } body) body.Velocity = new Vector3(0f, 0f, Units.FromKmh(_spawnSpeedKmh));
        _playerCar = PlayerObject.GetComponent<PlayerCar>();
    }

    public IEnumerator<Wait> WaitForGameStart()
    {
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.Racing)
        {
            RaceIntro?.SetActive(true);
            yield break;
        }
        yield return Wait.Seconds(StartDelaySeconds);
        if (PlayerObject.IsAlive() && PlayerObject.GetComponent<CarController>() is { } car)
        {
            car.CanControl = true;
            car.EngineRunning = true;
        }
        RunStarted = true;
        ControlsLive = true;
        _startRoutine = null;
    }

    public IEnumerator<Wait> StartCountdown()
    {
        GameState.RaceStarted = true;
        if (PlayerObject.IsAlive() && PlayerObject.GetComponent<CarController>() is { } car)
        {
            car.CanControl = true;
            car.EngineRunning = true;
        }
        ControlsLive = true;
        RunStarted = true;
        yield return Wait.Seconds(0.5f);
        if (Profile.HasKey(ProfileKeys.GameplayTutorial))
        {
            ControlsPanel?.SetActive(true);
            Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        }
        else if (Profile.GetInt(ProfileKeys.ButtonTutorial) != 1) TutorialPanel?.SetActive(true);
        ControlsChildPanel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (GameState.RunComplete && ControlsPanel is not null && ControlsPanel.ActiveSelf) ControlsPanel.SetActive(false);
        bool duck = GameState.WreckCamera && !RunOver;
        if (duck != _musicDucked)
        {
            _musicDucked = duck;
            MixerBgMusic = duck ? WreckMusicDecibels : 0f;
            AudioListener.Mixer.SetLevel(MixerLayout.Music, MixerBgMusic);
        }
        if (GameState.GameMode != GameModes.PoliceChase || !RunStarted || PoliceCars is null) return;
        if (PlayerCar.Crashed)
        {
            PoliceCars.SetActive(false);
            return;
        }
        PoliceCars.SetActive(GameState.Speed <= ChaseSpeed);
        if (Dashboard.IsAlive() && Dashboard.BustedFillLevel >= 0.9f && _playerCar.IsAlive() && !_busted)
        {
            // Once is enough: the run is over and repeats of the end-of-run call are ignored anyway.
            _busted = true;
            PoliceCars.SetActive(false);
            if (_playerCar.Body is not null) _playerCar.Body.IsKinematic = true;
            _playerCar.StartRoutine(_playerCar.TakeControlsAway(0.3f));
            _playerCar.EndRun(0.1f);
        }
    }

    /// <summary>Moves the police trigger ahead of the player again, on its own line, and ends any pursuit.</summary>
    public void RearmPoliceTrigger(Vector3 player)
    {
        GameState.PolicePursuit = false;
        if (PoliceTrigger is null) return;
        float x = PoliceTrigger.Transform.Position.X;
        PoliceTrigger.Transform.Position = new Vector3(x, 0f, player.Z + PoliceTriggerAhead);
    }

    public void EndPursuit()
    {
        if (_pursuitEnded || !RunOver) return;
        if (GameState.GameMode == GameModes.PoliceChase)
        {
            if (CarCamera is not null) CarCamera.FarClip = 5f;
            ControlsPanel?.SetActive(false);
            ReviveOffer.EndRunPending = true;
            if (_crashImageRoutine is null || !_crashImageRoutine.IsRunning) _crashImageRoutine = StartRoutine(HideCrashImageLater());
        }
        _pursuitEnded = true;
    }

    private IEnumerator<Wait> HideCrashImageLater()
    {
        yield return Wait.RealSeconds(3f);
        if (CrashImage is not null && CrashImage.ActiveSelf) CrashImage.SetActive(false);
        _crashImageRoutine = null;
    }

    /// <summary>The crash overlay over a faded HUD and, in an endless run with revives left, the revive offer.</summary>
    public void ShowCrashImage()
    {
        CrashImage?.SetActive(true);
        FadeHud(false);
        // The driving buttons go with the HUD: the car no longer answers them (a revive's countdown brings them back).
        if (ControlsPanel?.GetComponent<CanvasGroup>() is { } controls)
        {
            controls.Alpha = 0f;
            controls.Interactable = false;
        }
        if (GameState.GameMode == GameModes.Endless && ReviveOffer.Current.IsAlive() && ReviveOffer.RevivesLeft > 0)
            ReviveOffer.Current.StartRoutine(ReviveOffer.Current.ShowRevivePanel());
        else if (_playerCar.IsAlive() && _playerCar.Wreck is { } wreck) StartRoutine(StopWreckLater(wreck));
    }

    // With no revive to offer, the wreck still comes to rest when an offer would have opened, instead of rolling on
    // down the road until the results come up.
    private static IEnumerator<Wait> StopWreckLater(WreckSequence wreck)
    {
        yield return Wait.RealSeconds(ReviveOffer.AfterWreckSeconds);
        if (wreck.IsAlive() && wreck.Enabled) wreck.StopWreck();
    }

    /// <summary>Fades the in-game HUD out (a crash) or back in (a revive); it keeps running underneath.</summary>
    public void FadeHud(bool shown)
    {
        if (MainMenuPanel is null) return;
        CanvasGroup group = MainMenuPanel.GetComponent<CanvasGroup>() ?? MainMenuPanel.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
    }

    /// <summary>The end-of-run advertising step, once the results screen has counted itself.</summary>
    public void AfterResults()
    {
        if (AdManager.Current.IsAlive()) AdManager.Current.ShowPaced(AdOccasion.ResultsScreen);
    }

    public void RestartGame()
    {
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        if (mode == GameModes.Racing && RaceMode.RaceWon)
        {
            if (Profile.GetInt(ProfileKeys.SecondTutorial) == 1)
            {
                Profile.SetInt(ProfileKeys.RacingNext, 1);
                GameState.ReturnToModeMenu = true;
            }
            MainMenu();
            return;
        }
        if (mode == GameModes.Challenges && ChallengeMode.Complete)
        {
            Profile.SetInt(ProfileKeys.ChallengesNext, 1);
            GameState.ReturnToModeMenu = true;
            MainMenu();
            return;
        }
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (fuel <= 0)
        {
            FuelPanel?.SetActive(true);
            return;
        }
        if (fuel == FullFuel) Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(WallClock.Now));
        Profile.SetInt(ProfileKeys.Fuel, fuel - 1);
        Scene.Load(Scene.ActiveIndex);
    }

    public void MainMenu()
    {
        // A pause or a slow motion must not follow the player into the menu, nor be what an advert hands back.
        Clock.TimeScale = 1f;
        if (AdManager.Current.IsAlive()) AdManager.Current.ShowPaced(AdOccasion.RunLeftForMenu);
        if (Profile.GetInt(ProfileKeys.AdsOn) == 1) UiRoot?.SetActive(false);
        LoadingOverlay.Load(GameScenes.MainMenu);
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) Profile.SetInt(ProfileKeys.Banner, 0);
    }

    /// <summary>
    /// The application was paused or resumed (focus loss, a full-screen advert): the scene's long sounds pause with it.
    /// The driving camera stays on, so the world stays drawn behind whatever covers it (the pause page after a focus loss).
    /// </summary>
    protected override void OnPauseChanged(bool paused)
    {
        Log.Info("pause " + paused);
        if (AudioManager.Current.IsAlive()) AudioManager.Current.PauseLongSources(paused);
    }
}
