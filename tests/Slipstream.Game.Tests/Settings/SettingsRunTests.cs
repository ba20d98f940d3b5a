/*
 * Checks that settings take effect on a drive already under way: speed units, scenery quality, the
 * minimal HUD, camera shake and motion, and pad rumble. Three tests start from PausedWithSettings,
 * which drives, pauses and opens the screen, and then change a value by keys or directly on
 * Current. As the drive is paused there, those changes have to show without game time moving. The
 * other two tests set Profile or Platform themselves and provoke the effect with nitrous or a hit.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Road;
using static Slipstream.Game.Tests.Settings.SettingsKeys;

namespace Slipstream.Game.Tests.Settings;

public sealed class SettingsRunTests
{
    /// <summary>
    /// Holds the key for exactly one frame, then leaves two more for the reaction before the caller
    /// goes on.
    /// </summary>
    private static void Tap(GameRun run, Key key)
    {
        run.Hold(key);
        run.Frames(1);
        run.Release(key);
        run.Frames(2);
    }

    /// <summary>A run under way at some speed, paused by Escape, its settings opened from the pause menu's Options by keys.</summary>
    private static GameRun PausedWithSettings(Action? profile = null)
    {
        GameRun run = GameRun.Driving(profile: profile);
        run.Start();
        run.Hold(Key.Up);
        // Two seconds on the throttle give the car a real speed before the pause freezes it.
        run.Seconds(2f);
        run.Release(Key.Up);
        Tap(run, Key.Escape);
        Assert.True(PauseMenu.IsPaused);
        Walk(k => Tap(run, k), Key.Down, "Options");
        Tap(run, Key.Enter);
        Assert.True(Current.IsOpen, "the settings did not open from the pause menu");
        // The caller owns the run and must dispose of it.
        return run;
    }

    [Fact]
    public void FromThePauseMenuMilesAnHourReachTheDashboardAtOnceOverTheStillPausedRun()
    {
        using GameRun run = PausedWithSettings();
        // At a standstill both units would read 0, so the comparison needs some speed; 80 km/h,
        // for instance, becomes 50 mph.
        Assert.True(GameState.Speed > 30f);
        Dashboard dashboard = Dashboard.Current!;
        Assert.Equal(GameState.Speed.ToString("F0", CultureInfo.InvariantCulture), dashboard.SpeedText!.Text);

        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "Units/Choices");
        Tap(run, Key.Right);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.SpeedUnits));
        // The speed cannot have changed during the pause, so a different text can only come from
        // the new unit.
        Assert.Equal((GameState.Speed / SpeedUnit.KmhPerMph).ToString("F0", CultureInfo.InvariantCulture), dashboard.SpeedText.Text);
        Assert.Equal("mph", MenuScreensUnit());
        Assert.Equal(0f, Clock.TimeScale);

        Tap(run, Key.Escape);
        // Escape goes back one level only: the settings close, and the pause page returns with
        // time still stopped.
        Assert.False(Current.IsOpen);
        Assert.True(PauseMenu.Current!.PausePage!.ActiveSelf, "back on the pause page");
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
    }

    private static string MenuScreensUnit() => Scene.FindFirst<Speedometer>()!.UnitLabel!.Text;

    [Fact]
    public void EachQualityBringsItsSceneryAndRendererLevelAtOnceAndLowerIsLighter()
    {
        using GameRun run = PausedWithSettings(() => Profile.SetInt(ProfileKeys.Quality, 2));
        Assert.Equal(2, Platform.QualityLevel); // the stored quality from the start
        // Indexed by quality level, so the counts can be compared in level order although they are
        // collected from 2 down to 0.
        var vertices = new int[3];
        for (int level = 2; level >= 0; level--)
        {
            Current.SetQuality(level);
            run.Frames(1);
            Assert.Equal(level, Platform.QualityLevel);
            Assert.Equal(level, Profile.GetInt(ProfileKeys.Quality));
            vertices[level] = SceneryVertices();
        }
        // Strict comparisons: two levels with equally heavy scenery would fail.
        Assert.True(vertices[0] < vertices[1] && vertices[1] < vertices[2], $"scenery vertices by level: {string.Join(", ", vertices)}");
        Assert.True(Current.QualityNotice!.ActiveSelf);
        // The notice has to run out even though the drive is still paused; 0.1 s is the margin
        // past its set time.
        run.Seconds(SettingsScreenNotice + 0.1f);
        Assert.False(Current.QualityNotice.ActiveSelf);
    }

    /// <summary>
    /// Taken from the screen itself, so the wait above follows any change to the notice's duration.
    /// </summary>
    private const float SettingsScreenNotice = Game.Menus.SettingsScreen.NoticeSeconds;

    private static int SceneryVertices()
    {
        var details = new List<SceneryDetail>();
        // Inactive details are counted too, so the sum depends on the meshes in use and not on
        // what is being shown. The check for an empty list stops a scene without scenery from
        // passing as a count of 0.
        Scene.FindAll(details, includeInactive: true);
        Assert.NotEmpty(details);
        int sum = 0;
        foreach (SceneryDetail d in details) sum += d.Scenery!.Mesh!.VertexCount;
        return sum;
    }

    [Fact]
    public void AMinimalHudLeavesOutTheRunsFiguresFromTheStartAndComesBackAtOnce()
    {
        using GameRun run = PausedWithSettings(() => Profile.SetInt(ProfileKeys.MinimalHud, 1));
        SceneObject figures = Dashboard.Current!.Transform.Find("Stats")!.Object;
        Assert.False(figures.ActiveSelf);
        // No frame runs between this call and the checks, so the call itself must show the figures
        // and store the 0.
        Current.SetMinimalHud(false);
        Assert.True(figures.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.MinimalHud));
    }

    /// <summary>
    /// The cases are both settings at their liveliest, shake alone switched off, and reduced
    /// motion, which stops the shake even with shake stored as 1 and also keeps the view from
    /// widening.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, true)]
    [InlineData(0, 0, false, true)]
    [InlineData(1, 1, false, false)]
    public void WithoutShakeTheViewHoldsStillAndReducedMotionAlsoKeepsItNarrowOnNitrous(int shake, int reduced, bool shakes, bool widens)
    {
        using GameRun run = GameRun.Set(h =>
        {
            GameplayCameras.AttachToCar(h.StandIn);
            GameplayCameras.Build();
        }, () =>
        {
            Profile.SetInt(ProfileKeys.CameraShake, shake);
            Profile.SetInt(ProfileKeys.ReducedMotion, reduced);
        }, standIn: true, underWay: true);
        run.Drive(150f);
        run.Seconds(2.2f); // the shake takes the car's jolt source after 2 s
        CollisionImpulseSource source = run.StandIn.GetComponent<CollisionImpulseSource>()!;
        // Emitted is a running count, so only its growth after this point tells whether the
        // nitrous caused a jolt.
        int before = source.Emitted;
        DrivingInput.NitrousOn = true;
        DrivingInput.Nitrous = 0.8f;
        run.Frames(60);
        Assert.Equal(shakes, source.Emitted > before);
        Assert.Equal(shakes, DrivingShake.Current!.Noise!.AmplitudeGain > 0f);
        Assert.Equal(widens, DrivingCamera.Current!.Camera!.FieldOfView > 65f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AHitRumblesThePadOnlyWithRumbleOn(bool rumble, int vibrations)
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Up);
        run.Seconds(1.5f);
        // Set after the drive has started, so the hit has to use the value current at that moment.
        Platform.Rumble = rumble;
        SceneObject car = GameRun.Box("Obstacle", new Vector3(30f, 0.9f, 0f), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.Traffic, Tags.Traffic);
        GameState.Speed = 120f;
        PlayerCar.CarAhead = true;
        // The hit is reported directly instead of waiting for a collision, so exactly one is
        // counted.
        run.Player.OnHit(car, null);
        Assert.Equal(vibrations, Platform.Vibrations);
    }
}
