/*
 * Runs a driving scene from set-up to exit. OnCreated turns Constants.GameMode into a spawn point,
 * speed and crash limit and clears the static run flags; OnFirstFrame then spawns the car from
 * those values and starts the wait that hands over control. In racing that wait ends at once, and
 * StartCountdown releases the car instead. OnFrame handles the police chase, while RestartGame and
 * MainMenu leave the run. Some methods read the mode from the profile rather than from Constants,
 * so the two must agree.
 */
using Slipstream.Engine.Storage;
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Core;

/// <summary>
/// The controller of one run: sets up the selected mode (spawn point, spawn speed, crash tolerance), lights the
/// scene, creates the player's car, holds it until the start, owns the run-phase flags and carries out restart,
/// next race/challenge and the return to the menu.
/// </summary>
public sealed class GameplayHandler : Component
{
    public const float SpawnSpeedKmh = 80f;
    public const float StartDelaySeconds = 1.5f;
    public const int FullFuel = 10;
    public const int GuidedRunCar = 7;

    public static GameplayHandler? instance;
    /// <summary>
    /// The value OnFrame compares with. It is copied from policeChaseSpeed in OnCreated, so a later
    /// change to the instance field does not reach the chase.
    /// </summary>
    public static float _policeChaseSpeed;
    public static bool gameOver;
    public static bool gameStarted;
    public static bool cameraStart;

    public SceneObject? rain_particles;
    public SceneObject? Racing_start_cutscene;
    /// <summary>
    /// Indexed by the spawn index given to SetUp: 0 endless and free mode, 1 challenges, 2 police
    /// chase, 3 racing, 4 time trial.
    /// </summary>
    public Transform?[] spawn_mode_positions = new Transform?[5];
    public SceneObject? controldPanel;
    public SceneObject? fuel_panel;
    public Template?[] playerCars = [];
    public Transform? spawnLocation;
    public float policeChaseSpeed = 100f;
    public SceneObject? police_cars;
    public SceneObject? ui_root;
    public SceneObject? player;
    public float minimumSpeed = SpawnSpeedKmh;
    public SceneObject? crash_image;
    public SceneObject? main_menu;
    public SceneObject? gameover_panel;
    public SceneObject? tutorial_panel;
    public SceneObject? ui_controlc_child_panel;
    /// <summary>
    /// True once police_fail has done its work; OnFirstFrame clears it for the next run.
    /// </summary>
    public bool once_check;
    public Camera? carCamera;
    public PlayerHandler? thisPlayer;
    public SceneObject? directional_light;
    public GUI_DashboardDisplay? gui_display;
    public Routine? waitforgamestart_ref, policefail_ref;
    public SceneObject? police_trigger;

    /// <summary>Mixer parameters "accel" and "bg_music" in dB (the audio mixer reads them when it is there).</summary>
    public float mixerAccel, mixerBgMusic;

    /// <summary>Set when the controls panel would show an advertisement (the ad service is not in this build).</summary>
    public int AdvertsRequested { get; private set; }

    private bool _busted;

    protected override void OnCreated()
    {
        // A live earlier instance keeps the slot; OnDestroyed clears it only if this object holds
        // it.
        if (!instance.IsAlive()) instance = this;
        Clock.TimeScale = 1f;

        TuningProperties tuning = TuningProperties.Shared;
        // Racing spawns at speed 0 so that the car stands on the grid until StartCountdown; the
        // other modes start rolling at 80 km/h. A mode number without a case keeps the spawn point
        // and speed already set on the component.
        switch (Constants.GameMode)
        {
            case GameModes.Endless: SetUp(tuning, 30, 0, SpawnSpeedKmh); break;
            case GameModes.Challenges: SetUp(tuning, 30, 1, SpawnSpeedKmh); break;
            case GameModes.PoliceChase: SetUp(tuning, 30, 2, SpawnSpeedKmh); break;
            case GameModes.Racing: SetUp(tuning, 100000, 3, 0f); break;
            case GameModes.TimeTrial: SetUp(tuning, 65, 4, SpawnSpeedKmh); break;
            case GameModes.FreeMode: SetUp(tuning, 100000, 0, SpawnSpeedKmh); break;
        }

        _policeChaseSpeed = policeChaseSpeed;
        // These flags are static and outlive a scene reload, so without this reset a restarted run
        // would begin as already started or over.
        gameStarted = false;
        gameOver = false;
        cameraStart = false;
        Constants.changing_gear = false;
        mixerAccel = 0f;

        int mode = Constants.GameMode;
        // Racing is left out because StartCountdown shows its controls or tutorial after the
        // start.
        if (Profile.HasKey(ProfileKeys.GameplayTutorial) && mode != GameModes.Racing)
        {
            controldPanel?.SetActive(true);
            Profile.SetInt(ProfileKeys.PlayLoadingAds, 1);
        }
        else if (mode != GameModes.Racing) tutorial_panel?.SetActive(true);
    }

    /// <summary>
    /// Writes the crash limit into the shared tuning object, where it stays until the next run
    /// overwrites it. An index past the array or an empty slot leaves spawnLocation as it was.
    /// </summary>
    private void SetUp(TuningProperties tuning, int collisionForGameOver, int spawnIndex, float spawnSpeed)
    {
        tuning.minimumCollisionForGameOver = collisionForGameOver;
        if (spawnIndex < spawn_mode_positions.Length && spawn_mode_positions[spawnIndex] is { } p) spawnLocation = p;
        minimumSpeed = spawnSpeed;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDisabled() => StopAllRoutines();

    protected override void OnFirstFrame()
    {
        // Must come first: the police trigger and the police cars' parent below depend on player
        // and thisPlayer, which SpawnCar fills.
        SpawnCar();
        Constants.race_started = false;
        Constants.game_complete = false;
        once_check = false;
        if (waitforgamestart_ref is null || !waitforgamestart_ref.IsRunning) waitforgamestart_ref = StartRoutine(WaitForGameStart());
        Constants.my_km = 0f;
        gui_display = ui_root?.GetComponentInChildren<GUI_DashboardDisplay>(true) ?? (GUI_DashboardDisplay.intance.IsAlive() ? GUI_DashboardDisplay.intance : null);
        int mode = Constants.GameMode;
        // Outside racing the race counts as started at once, although control still waits for
        // WaitForGameStart.
        if (mode != GameModes.Racing) Constants.race_started = true;
        mixerBgMusic = 0f;

        ApplyEnvironment(Runtime.Current.Render);

        if (mode == GameModes.Racing)
        {
            ui_controlc_child_panel?.SetActive(false);
            if (gui_display.IsAlive()) gui_display.StartRoutine(gui_display.Races_counter());
        }
        // Set after ApplyEnvironment so that this distance is the one that stays: 300 in rain, 500
        // when dry.
        Runtime.Current.Render.FogEnd = Constants.is_raining ? 300f : 500f;

        if (mode == GameModes.Endless)
        {
            // Places the trigger 900 units ahead of the car along Z, at ground height 0; a car at
            // Z 50 puts it at 950.
            if (police_trigger is not null && player is not null)
            {
                Vector3 p = player.Transform.Position;
                police_trigger.Transform.Position = new Vector3(p.X, 0f, p.Z + 900f);
            }
            Count(ProfileKeys.Endless, "EndlessStart", "endlessIndex v128");
        }
        if (mode == GameModes.TimeTrial) Count(ProfileKeys.TimeTrial, "TimeTrialStart", "TimeTrialIndex v128");
        if (mode == GameModes.PoliceChase)
        {
            Count(ProfileKeys.PoliceStart, "policeStart", "policeindex v128");
            // As children of the player's transform the police cars move along with it, so OnFrame
            // only has to show or hide them.
            if (thisPlayer.IsAlive() && police_cars is not null) police_cars.Transform.SetParent(thisPlayer.Transform);
        }
    }

    /// <summary>
    /// Adds one to a stored run counter and logs the new total. A missing key reads 0, so the first
    /// run logs 1.
    /// </summary>
    private static void Count(string key, string eventName, string parameter)
    {
        int n = Profile.GetInt(key) + 1;
        Profile.SetInt(key, n);
        Log.Info($"analytics: {eventName} {parameter}={n.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Sky, fog, light and ambient for the environment and the weather.</summary>
    public void ApplyEnvironment(RenderSettings render)
        => EnvironmentLook.Apply(render, Constants.env_selected, Constants.is_raining, directional_light?.GetComponent<Light>());

    /// <summary>Creates the player's car at the spawn point, already moving at the spawn speed.</summary>
    public void SpawnCar()
    {
        // The guided car is forced until OnceTutorial is 1, and again when the race index is 7,
        // which is the eighth race because races count from 0.
        int index = Profile.GetInt(ProfileKeys.OnceTutorial) != 1 || Constants.cur_race_no == 7
            ? GuidedRunCar
            : Profile.GetInt(ProfileKeys.SelectedCar);
        if (playerCars.Length == 0) { Log.Error("GameplayHandler: no player car templates in the scene."); return; }
        // A stored car number may have no template here, so it falls back to car 0; slot 0 must
        // therefore be filled, as it is used without another check.
        if (index < 0 || index >= playerCars.Length || playerCars[index] is null)
        {
            Log.Warning($"GameplayHandler: there is no car {index}; driving car 0.");
            index = 0;
        }
        Vector3 at = spawnLocation?.Position ?? Vector3.Zero;
        player = playerCars[index]!.Instantiate(at, Quaternion.Identity);
        CarFitting.Apply(player, index);
        if (player.GetComponent<RigidBody>() is { } body) body.Velocity = new Vector3(0f, 0f, Units.FromKmh(minimumSpeed));
        thisPlayer = player.GetComponent<PlayerHandler>();
    }

    /// <summary>
    /// Releases the car after 1.5 seconds in every mode but racing, where it only shows the
    /// cutscene and ends, leaving gameStarted false until StartCountdown runs.
    /// </summary>
    public IEnumerator<Wait> WaitForGameStart()
    {
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.Racing)
        {
            Racing_start_cutscene?.SetActive(true);
            yield break;
        }
        yield return Wait.Seconds(StartDelaySeconds);
        // Checked after the wait because the car may have been destroyed in the meantime.
        if (player.IsAlive() && player.GetComponent<CarController>() is { } car)
        {
            car.canControl = true;
            car.engineRunning = true;
        }
        gameStarted = true;
        cameraStart = true;
        waitforgamestart_ref = null;
    }

    /// <summary>
    /// Racing's counterpart to WaitForGameStart: control and run flags are set at once, and the
    /// on-screen controls follow half a second later.
    /// </summary>
    public IEnumerator<Wait> StartCountdown()
    {
        Constants.race_started = true;
        if (player.IsAlive() && player.GetComponent<CarController>() is { } car)
        {
            car.canControl = true;
            car.engineRunning = true;
        }
        cameraStart = true;
        gameStarted = true;
        yield return Wait.Seconds(0.5f);
        // With the GameplayTutorial key present the controls appear and ButtonTutorial is marked
        // as done. Without it the tutorial panel shows, unless ButtonTutorial is already 1.
        if (Profile.HasKey(ProfileKeys.GameplayTutorial))
        {
            controldPanel?.SetActive(true);
            Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        }
        else if (Profile.GetInt(ProfileKeys.ButtonTutorial) != 1) tutorial_panel?.SetActive(true);
        ui_controlc_child_panel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Constants.game_complete && controldPanel is not null && controldPanel.ActiveSelf) controldPanel.SetActive(false);
        // Lowers the music while the wreck camera runs before the run is over. This class returns
        // it to 0 only in OnFirstFrame.
        if (Constants.camera_wreck && !gameOver) mixerBgMusic = -20f;
        if (Constants.GameMode != GameModes.PoliceChase || !gameStarted || police_cars is null) return;
        // After a collision the police stay hidden, and the return also skips the arrest check
        // below.
        if (PlayerHandler.collisionOccured)
        {
            police_cars.SetActive(false);
            return;
        }
        // The police show at or below the chase speed: with the default of 100, a car at 100 km/h
        // has them and one at 101 does not. The arrest follows when the dashboard's fill reaches
        // 0.9.
        police_cars.SetActive(Constants.speed <= _policeChaseSpeed);
        if (gui_display.IsAlive() && gui_display.fillAmount >= 0.9f && thisPlayer.IsAlive() && !_busted)
        {
            // Once is enough: the run is over and repeats of the end-of-run call are ignored anyway.
            _busted = true;
            police_cars.SetActive(false);
            // A kinematic body is no longer moved by forces, so the car stops where it was caught
            // while the run ends.
            if (thisPlayer.rigid is not null) thisPlayer.rigid.IsKinematic = true;
            thisPlayer.StartRoutine(thisPlayer.controls_false(0.3f));
            thisPlayer.OnGameOver(0.1f);
        }
    }

    /// <summary>
    /// Acts once per run and only after gameOver is set, so repeated calls do no harm. In the
    /// police chase it cuts the camera's view to 5 units and hides the controls; in other modes it
    /// merely sets once_check.
    /// </summary>
    public void police_fail()
    {
        if (once_check || !gameOver) return;
        if (Constants.GameMode == GameModes.PoliceChase)
        {
            if (carCamera is not null) carCamera.FarClip = 5f;
            controldPanel?.SetActive(false);
            General.game_over_timer = true;
            if (policefail_ref is null || !policefail_ref.IsRunning) policefail_ref = StartRoutine(HideCrashImageLater());
        }
        once_check = true;
    }

    private IEnumerator<Wait> HideCrashImageLater()
    {
        // Real seconds, so the image is hidden on time even if the time scale is slowed or zero.
        yield return Wait.RealSeconds(3f);
        if (crash_image is not null && crash_image.ActiveSelf) crash_image.SetActive(false);
        policefail_ref = null;
    }

    public void crash_image_on()
    {
        crash_image?.SetActive(true);
        main_menu?.SetActive(false);
        // The revive offer is for endless runs with General.count above 0, and its routine runs on
        // the General object rather than on this one.
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.Endless && General.instance.IsAlive() && General.count > 0)
            General.instance.StartRoutine(General.instance.revivepanel());
    }

    /// <summary>Whether the end-of-run step shows an advertisement after <paramref name="resultsScreens"/> results screens.</summary>
    public static bool AdvertDue(int resultsScreens) => resultsScreens % 3 != 0 && resultsScreens != 1;

    /// <summary>
    /// By AdvertDue, counts of 2, 4 and 5 add a request, while 0, 1, 3 and 6 do not.
    /// </summary>
    public void UpdateMe()
    {
        if (AdvertDue(Constants.ads_failure_count)) AdvertsRequested++;
    }

    /// <summary>
    /// A won race or completed challenge goes to the menu without using fuel. Any other restart
    /// costs one unit and reloads the scene, or opens the fuel panel when none is left.
    /// </summary>
    public void RestartGame()
    {
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        if (mode == GameModes.Racing && Mode_Racing.raceWon)
        {
            if (Profile.GetInt(ProfileKeys.SecondTutorial) == 1)
            {
                Profile.SetInt(ProfileKeys.RacingNext, 1);
                Constants.menu = true;
            }
            MainMenu();
            return;
        }
        if (mode == GameModes.Challenges && Mode_Challenges.complete)
        {
            Profile.SetInt(ProfileKeys.ChallengesNext, 1);
            Constants.menu = true;
            MainMenu();
            return;
        }
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (fuel <= 0)
        {
            fuel_panel?.SetActive(true);
            return;
        }
        // The time is stamped only when the tank leaves full: going from 10 to 9 writes it, going
        // from 9 to 8 keeps the earlier stamp. The invariant culture keeps the text independent of
        // the device's language.
        if (fuel == FullFuel) Profile.SetString(ProfileKeys.FuelTime, DateTime.Now.ToString(CultureInfo.InvariantCulture));
        Profile.SetInt(ProfileKeys.Fuel, fuel - 1);
        // Reloading the active scene builds it anew, so OnCreated and OnFirstFrame set up the next
        // run.
        Scene.Load(Scene.ActiveIndex);
    }

    public void MainMenu()
    {
        if (Profile.GetInt(ProfileKeys.AdsOn) == 1) ui_root?.SetActive(false);
        Menus.LoadingOverlay.Load(Scenes.GameScenes.MainMenu);
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) Profile.SetInt(ProfileKeys.Banner, 0);
    }

    protected override void OnPauseChanged(bool paused)
    {
        Log.Info("pause " + paused);
        if (carCamera is not null) carCamera.Enabled = !paused;
    }
}
