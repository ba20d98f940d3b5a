/*
 * Checks what the scene sets up from the selected environment, weather, mode and stored settings,
 * and how a police chase ends. The tests build a DrivingRun, whose profile callback fills in
 * settings beforehand, and mostly need only one frame before they read the scene objects. State is
 * spread over the static Constants, GameplayHandler and General as well as the scene's own
 * components, so values must be in place before the frame that reads them.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class SessionTests
{
    /// <summary>
    /// Rain shortens the reach from 500 to 300 and changes the fog's red in environments 1 and 2.
    /// The two night rows, one dry and one wet, share 0.09.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.67f, 500f)]
    [InlineData(1, true, 0.44f, 300f)]
    [InlineData(2, false, 0.92f, 500f)]
    [InlineData(2, true, 0.48f, 300f)]
    [InlineData(3, false, 0.09f, 500f)]
    [InlineData(4, true, 0.09f, 300f)]
    public void The_environment_and_the_weather_set_fog_and_its_reach(int env, bool rain, float fogRed, float fogEnd)
    {
        using var run = new DrivingRun(profile: () => { Constants.env_selected = env; Constants.is_raining = rain; });
        // Both values are set again once the run is built, so they hold for the first frame
        // whatever the set-up did to them.
        Constants.env_selected = env;
        Constants.is_raining = rain;
        run.Frames(1);
        RenderSettings render = Runtime.Current.Render;
        Assert.Equal(fogRed, render.FogColor.R, 0.001f);
        Assert.Equal(fogEnd, render.FogEnd);
        Light sun = Scene.Find("Sun")!.GetComponent<Light>()!;
        if (env >= 3) Assert.Equal(0.86f, sun.Color.R, 0.001f);
        // Headlights only at night.
        Assert.Equal(env >= 3, run.Player.front_lights!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameModes.PoliceChase, "PoliceMode")]
    [InlineData(GameModes.Racing, "Racing")]
    [InlineData(GameModes.Challenges, "Challenges")]
    [InlineData(GameModes.TimeTrial, "TimeTrial")]
    [InlineData(GameModes.FreeMode, "FreeMode")]
    public void Only_the_objects_of_the_selected_mode_are_switched_on(int mode, string root)
    {
        using var run = new DrivingRun(mode);
        run.Frames(1);
        Enable_Gamemode e = Scene.FindFirst<Enable_Gamemode>()!;
        // Each root is compared by its object name, so exactly the one named in the row may be
        // active. Renaming a root in the scene breaks this test.
        foreach (Engine.Objects.SceneObject o in (Engine.Objects.SceneObject[])[e.police_mode!, e.racing!, e.campaign!, e.timetrial!, e.free_mode!])
            Assert.Equal(o.Name == root, o.ActiveSelf);
        Assert.True(e.Nos_coins!.ActiveSelf);
        Assert.False(e.Nos_coins_lowend!.ActiveSelf);
    }

    [Fact]
    public void The_input_manager_writes_the_defaults_of_missing_settings()
    {
        using var run = new DrivingRun(profile: () =>
        {
            // One setting is stored and the others are left out, which separates writing a missing
            // default from overwriting a value the player chose.
            Profile.SetFloat(ProfileKeys.TiltSensitivity, 0.3f);
            Constants.tilt = 1;
        });
        run.Frames(1);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AccType));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.HorizonTilt));
        Assert.True(Profile.HasKey(ProfileKeys.DriveMode));
        Assert.Equal(0.3f, Profile.GetFloat(ProfileKeys.TiltSensitivity)); // present: left alone
        Assert.Equal(0.3f, Constants.tilt_sensitivity);
        // The manager works with 1.3, which is 1 more than the stored 0.3, while Constants keeps
        // the stored value itself.
        Assert.Equal(1.3f, MyInputManager.instance!.tiltSensitivity, 0.0001f);
        Assert.Equal(1f, Profile.GetFloat(ProfileKeys.Volume));
        Assert.Equal(1f, Profile.GetFloat(ProfileKeys.MusicVolume));
    }

    [Fact]
    public void The_first_guided_run_starts_with_the_controls_lesson_instead_of_the_controls()
    {
        using var run = new DrivingRun(tutorialDone: false);
        run.Frames(1);
        GameplayHandler g = GameplayHandler.instance!;
        Assert.True(g.tutorial_panel!.ActiveSelf);
        Assert.False(g.controldPanel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.PlayLoadingAds));
    }

    [Fact]
    public void Police_chase_hides_the_pursuers_above_the_chase_speed_and_ends_the_run_at_a_busted_fill_of_0_9()
    {
        using var run = new DrivingRun(GameModes.PoliceChase);
        // The dashboard is added by the test, so that it can write the busted fill directly
        // instead of waiting for the police to raise it.
        GUI_DashboardDisplay hud = GameplayHandler.instance!.ui_root!.AddComponent<GUI_DashboardDisplay>();
        run.Start();
        GameplayHandler g = GameplayHandler.instance!;
        // The limit is held both in the instance and in a static field, and both are set to 100,
        // so the run's speed of about 85 lies below it whichever one is read.
        g.policeChaseSpeed = 100f;
        GameplayHandler._policeChaseSpeed = 100f;
        run.Frames(2);
        Assert.True(g.police_cars!.ActiveSelf); // about 85 km/h: the police keep up
        Assert.Same(run.Player.Transform, g.police_cars.Transform.Parent);

        // At a fill of 0.9 one frame is enough to hide the pursuers and make the body kinematic,
        // which stops physics forces from moving the car. The game over flag may take up to a
        // second.
        hud.fillAmount = 0.9f;
        run.Frames(1);
        Assert.False(g.police_cars.ActiveSelf);
        Assert.True(run.Body.IsKinematic);
        Assert.True(run.Until(() => GameplayHandler.gameOver, 1f));
        Assert.True(General.game_over_timer); // the busted presentation of police_fail
        // With the far plane at 5, the camera draws nothing more than 5 units away.
        Assert.Equal(5f, g.carCamera!.FarClip);
    }
}
