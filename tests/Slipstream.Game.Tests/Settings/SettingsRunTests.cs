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
using Slipstream.Game.Tests.Cameras;
using Slipstream.Game.Tests.Driving;
using Slipstream.Game.Tests.Hud;
using Slipstream.Game.World;
using Slipstream.Game.World.Road;
using static Slipstream.Game.Tests.Settings.SettingsKeys;

namespace Slipstream.Game.Tests.Settings;

public sealed class SettingsRunTests
{
    private static void Tap(DrivingRun run, Key key)
    {
        run.Hold(key);
        run.Frames(1);
        run.Release(key);
        run.Frames(2);
    }

    /// <summary>A run under way at some speed, paused by Escape, its settings opened from the pause menu's Options by keys.</summary>
    private static DrivingRun PausedWithSettings(Action? profile = null)
    {
        DrivingRun run = HudRun.Open(profile: profile);
        run.Start();
        run.Hold(Key.Up);
        run.Seconds(2f);
        run.Release(Key.Up);
        Tap(run, Key.Escape);
        Assert.True(PauseMenu.IsPaused);
        Walk(k => Tap(run, k), Key.Down, "Options");
        Tap(run, Key.Enter);
        Assert.True(Current.IsOpen, "the settings did not open from the pause menu");
        return run;
    }

    [Fact]
    public void FromThePauseMenuMilesAnHourReachTheDashboardAtOnceOverTheStillPausedRun()
    {
        using DrivingRun run = PausedWithSettings();
        Assert.True(GameState.Speed > 30f);
        Dashboard dashboard = Dashboard.Current!;
        Assert.Equal(GameState.Speed.ToString("F0", CultureInfo.InvariantCulture), dashboard.SpeedText!.Text);

        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "Units/Choices");
        Tap(run, Key.Right);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.SpeedUnits));
        Assert.Equal((GameState.Speed / SpeedUnit.KmhPerMph).ToString("F0", CultureInfo.InvariantCulture), dashboard.SpeedText.Text);
        Assert.Equal("mph", MenuScreensUnit());
        Assert.Equal(0f, Clock.TimeScale);

        Tap(run, Key.Escape);
        Assert.False(Current.IsOpen);
        Assert.True(PauseMenu.Current!.PausePage!.ActiveSelf, "back on the pause page");
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
    }

    private static string MenuScreensUnit() => Scene.FindFirst<Speedometer>()!.UnitLabel!.Text;

    [Fact]
    public void EachQualityBringsItsViewDistanceSceneryRainAndRendererLevelAtOnceAndLowerIsLighter()
    {
        using DrivingRun run = PausedWithSettings(() => Profile.SetInt(ProfileKeys.Quality, 2));
        var vertices = new int[3];
        var streaks = new int[3];
        var fogEnds = new float[3];
        for (int level = 2; level >= 0; level--)
        {
            Current.SetQuality(level);
            run.Frames(1);
            Assert.Equal(level, Platform.QualityLevel);
            Assert.Equal(level, Profile.GetInt(ProfileKeys.Quality));
            vertices[level] = SceneryVertices();
            streaks[level] = RainCapacity();
            fogEnds[level] = Scene.Render.FogEnd;
        }
        Assert.Equal(EnvironmentLook.FogEndDry, fogEnds[2]);
        Assert.True(fogEnds[0] < fogEnds[1] && fogEnds[1] < fogEnds[2], $"fog ends by level: {string.Join(", ", fogEnds)}");
        Assert.True(vertices[0] < vertices[1] && vertices[1] < vertices[2], $"scenery vertices by level: {string.Join(", ", vertices)}");
        Assert.True(streaks[0] < streaks[1] && streaks[1] < streaks[2], $"rain streaks by level: {string.Join(", ", streaks)}");
        Assert.True(Current.QualityNotice!.ActiveSelf);
        run.Seconds(SettingsScreenNotice + 0.1f);
        Assert.False(Current.QualityNotice.ActiveSelf);
    }

    private const float SettingsScreenNotice = Game.Menus.SettingsScreen.NoticeSeconds;

    private static int SceneryVertices()
    {
        var details = new List<SceneryDetail>();
        Scene.FindAll(details, includeInactive: true);
        Assert.NotEmpty(details);
        int sum = 0;
        foreach (SceneryDetail d in details) sum += d.Scenery!.Mesh!.VertexCount;
        return sum;
    }

    private static int RainCapacity()
    {
        var rain = new List<RainDensity>();
        Scene.FindAll(rain, includeInactive: true);
        Assert.Equal(2, rain.Count); // the highway's and the camera's
        int sum = 0;
        foreach (RainDensity r in rain) sum += r.Object.GetComponent<ParticleSystem>()!.MaxParticles;
        return sum;
    }

    [Fact]
    public void AMinimalHudLeavesOutTheRunsFiguresFromTheStartAndComesBackAtOnce()
    {
        using DrivingRun run = PausedWithSettings(() => Profile.SetInt(ProfileKeys.MinimalHud, 1));
        SceneObject figures = Dashboard.Current!.Transform.Find("Stats")!.Object;
        Assert.False(figures.ActiveSelf);
        Current.SetMinimalHud(false);
        Assert.True(figures.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.MinimalHud));
    }

    [Theory]
    [InlineData(1, 0, true, true)]
    [InlineData(0, 0, false, true)]
    [InlineData(1, 1, false, false)]
    public void WithoutShakeTheViewHoldsStillAndReducedMotionAlsoKeepsItNarrowOnNitrous(int shake, int reduced, bool shakes, bool widens)
    {
        using var run = new RunHost(h =>
        {
            GameplayCameras.AttachToCar(h.Car);
            GameplayCameras.Build();
        }, () =>
        {
            DrivingLinks.CameraStart = DrivingLinks.GameStarted = true;
            Profile.SetInt(ProfileKeys.CameraShake, shake);
            Profile.SetInt(ProfileKeys.ReducedMotion, reduced);
        });
        run.Drive(150f);
        run.Seconds(2.2f); // the shake takes the car's jolt source after 2 s
        CollisionImpulseSource source = run.Car.GetComponent<CollisionImpulseSource>()!;
        int before = source.Emitted;
        DrivingLinks.Nitrous = true;
        DrivingLinks.NitrousLevel = 0.8f;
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
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Up);
        run.Seconds(1.5f);
        Platform.Rumble = rumble;
        SceneObject car = DrivingRun.Box("Obstacle", new Vector3(30f, 0.9f, 0f), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.Traffic, "Traffic");
        GameState.Speed = 120f;
        Vehicle.PlayerCar.CarAhead = true;
        run.Player.OnHit(car, null);
        Assert.Equal(vibrations, Platform.Vibrations);
    }
}
