/*
 * Checks what a driving session sets up and how it restarts or ends: fog and lights, the objects
 * of the chosen mode, default settings, the first guided run, the refill clock and the police
 * chase. A test builds a run with GameRun.Driving, whose optional callback seeds the profile and
 * GameState, steps frames so that the components act, and reads the outcome from statics such as
 * Profile, Scene and SessionController.Current. A restart loads the run anew, so
 * SessionController.Current is read again after it.
 */
using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Session;

public sealed class SessionTests
{
    /// <summary>
    /// In these cases the reach follows the rain alone, 500 in the dry and 300 in rain. The fog's
    /// red follows the environment, and for 1 and 2 the rain as well, while 3 and 4 both expect
    /// 0.09.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.67f, 500f)]
    [InlineData(1, true, 0.44f, 300f)]
    [InlineData(2, false, 0.92f, 500f)]
    [InlineData(2, true, 0.48f, 300f)]
    [InlineData(3, false, 0.09f, 500f)]
    [InlineData(4, true, 0.09f, 300f)]
    public void TheEnvironmentAndTheWeatherSetFogAndItsReach(int env, bool rain, float fogRed, float fogEnd)
    {
        using var run = GameRun.Driving(profile: () => { GameState.Environment = env; GameState.IsRaining = rain; });
        // Written again once the run is built, so that the next frame works from these values
        // whatever the set-up left in GameState.
        GameState.Environment = env;
        GameState.IsRaining = rain;
        run.Frames(1);
        RenderSettings render = Runtime.Current.Render;
        Assert.Equal(fogRed, render.FogColor.R, 0.001f);
        Assert.Equal(fogEnd, render.FogEnd);
        Light sun = Scene.Find("Sun")!.GetComponent<Light>()!;
        // The sun's colour is pinned only for the night environments, 3 and up.
        if (env >= 3) Assert.Equal(0.86f, sun.Color.R, 0.001f);
        // Headlights only at night.
        Assert.Equal(env >= 3, run.Player.FrontLights!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameModes.PoliceChase, "PoliceMode")]
    [InlineData(GameModes.Racing, "Racing")]
    [InlineData(GameModes.Challenges, "Challenges")]
    [InlineData(GameModes.TimeTrial, "TimeTrial")]
    [InlineData(GameModes.FreeMode, "FreeMode")]
    public void OnlyTheObjectsOfTheSelectedModeAreSwitchedOn(int mode, string root)
    {
        using var run = GameRun.Driving(mode);
        run.Frames(1);
        ModeObjects e = Scene.FindFirst<ModeObjects>()!;
        // Comparing each name with the expected root checks both sides at once: the chosen root is
        // on and the other four are off.
        foreach (Engine.Objects.SceneObject o in (Engine.Objects.SceneObject[])[e.PoliceChase!, e.Racing!, e.Challenges!, e.TimeTrial!, e.FreeMode!])
            Assert.Equal(o.Name == root, o.ActiveSelf);
        // The boost coins do not depend on the mode: the normal set is on and the low-memory set
        // off in all five cases.
        Assert.True(e.BoostCoins!.ActiveSelf);
        Assert.False(e.BoostCoinsLowMemory!.ActiveSelf);
    }

    [Fact]
    public void TheInputManagerWritesTheDefaultsOfMissingSettings()
    {
        using var run = GameRun.Driving(profile: () =>
        {
            // Stored before the run starts, so that a kept setting can be told from a written
            // default.
            Profile.SetFloat(ProfileKeys.TiltSensitivity, 0.3f);
            GameState.TiltAllowed = 1;
        });
        run.Frames(1);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AccType));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.HorizonTilt));
        Assert.True(Profile.HasKey(ProfileKeys.DriveMode));
        Assert.Equal(0.3f, Profile.GetFloat(ProfileKeys.TiltSensitivity)); // present: left alone
        Assert.Equal(0.3f, GameState.TiltSensitivity);
        // The factor is 1 plus the sensitivity, so 0.3 gives 1.3.
        Assert.Equal(1.3f, DrivingInput.Current!.TiltFactor, 0.0001f);
        Assert.Equal(1f, Profile.GetFloat(ProfileKeys.Volume));
        Assert.Equal(1f, Profile.GetFloat(ProfileKeys.MusicVolume));
    }

    [Fact]
    public void TheFirstGuidedRunStartsWithTheControlsLessonInsteadOfTheControls()
    {
        using var run = GameRun.Driving(tutorialDone: false);
        run.Frames(1);
        SessionController g = SessionController.Current!;
        Assert.True(g.TutorialPanel!.ActiveSelf);
        Assert.False(g.ControlsChildPanel!.ActiveSelf); // the lesson shows its own buttons; the input manager runs
        Assert.True(g.ControlsPanel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.PlayLoadingAds));
    }

    [Fact]
    public void ARestartOnAFullTankStartsTheRefillClockInTheRoundTripFormAndALaterOneLeavesIt()
    {
        // The extra ticks are 0.1234567 s, seven decimals that the "o" format keeps. A coarser
        // text would lose them and fail the comparison after reading back.
        var moment = new DateTime(2026, 12, 22, 18, 30, 5, DateTimeKind.Local).AddTicks(1234567);
        using var run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, SessionController.FullFuel));
        run.Frames(1);
        WallClock.Set(moment);
        SessionController.Current!.RestartGame();
        string text = Profile.GetString(ProfileKeys.FuelTime);
        Assert.Equal(moment.ToString("o", CultureInfo.InvariantCulture), text);
        Assert.True(ProfileDates.TryRead(text, out DateTime since));
        Assert.Equal(moment, since);
        // DateTime equality ignores the kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Local, since.Kind);
        // A restart costs one unit, and leaving the full tank is what starts the clock.
        Assert.Equal(SessionController.FullFuel - 1, Profile.GetInt(ProfileKeys.Fuel));

        // The reloaded run restarts on a tank that is no longer full: the refill keeps counting from the first stamp.
        run.Frames(2);
        // An hour would be enough to fill the tank, but no frame runs before the restart, so no
        // refill step comes between and the count just drops by one more.
        WallClock.Set(moment.AddHours(1));
        SessionController.Current!.RestartGame();
        Assert.Equal(text, Profile.GetString(ProfileKeys.FuelTime));
        Assert.Equal(SessionController.FullFuel - 2, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Fact]
    public void PoliceChaseHidesThePursuersAboveTheChaseSpeedAndEndsTheRunAtABustedFillOfNineTenths()
    {
        using var run = GameRun.Driving(GameModes.PoliceChase);
        // Added by hand so that the test can set the busted fill itself.
        Dashboard hud = SessionController.Current!.UiRoot!.AddComponent<Dashboard>();
        run.Start();
        SessionController g = SessionController.Current!;
        // The threshold is held both on the controller and in a static, so both are set, which
        // puts the run's speed below either.
        g.PoliceChaseSpeed = 100f;
        SessionController.ChaseSpeed = 100f;
        run.Frames(2);
        Assert.True(g.PoliceCars!.ActiveSelf); // about 85 km/h: the police keep up
        // As a child of the player the police group moves with the car, so switching it off is
        // enough to hide it.
        Assert.Same(run.Player.Transform, g.PoliceCars.Transform.Parent);

        // At this fill the next frame already hides the police and makes the body kinematic, so
        // forces no longer move the car. RunOver may follow up to a second later.
        hud.BustedFillLevel = 0.9f;
        run.Frames(1);
        Assert.False(g.PoliceCars.ActiveSelf);
        Assert.True(run.Body.IsKinematic);
        Assert.True(run.Until(() => SessionController.RunOver, 1f));
        Assert.True(ReviveOffer.EndRunPending); // the busted presentation of EndPursuit
        // With the far plane at 5, only what is very close to the camera is still drawn.
        Assert.Equal(5f, g.CarCamera!.FarClip);
    }
}
