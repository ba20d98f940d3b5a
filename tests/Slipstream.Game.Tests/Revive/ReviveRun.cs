using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Revive;

/// <summary>
/// A run of the real driving scene (endless unless told otherwise) with the game's own ad service, its local sponsor
/// card set up from configuration as a player's config.json would set it, and the moves a player makes around a crash:
/// keys and clicks given time to act, and a crash into a car ahead.
/// </summary>
public sealed class ReviveRun : IDisposable
{
    public const float VideoSeconds = 3f;
    public const float SkipAfterSeconds = 1f;

    /// <param name="silver">The player's silver ("AWARDPOINTS").</param>
    /// <param name="fillRate">How often a video fills: 0 never.</param>
    public ReviveRun(int silver = 0, double fillRate = 1.0, int mode = GameModes.Endless, Action? profile = null)
    {
        Drive = GameRun.Driving(mode, profile: () =>
        {
            Profile.SetInt(ProfileKeys.AwardPoints, silver);
            GameConfig.Use(GameConfig.Load(null, Environment(
                (AdSettings.FillRateKey, fillRate), (AdSettings.LoadSecondsKey, 0.5),
                (AdSettings.VideoSecondsKey, VideoSeconds), (AdSettings.SkipAfterSecondsKey, SkipAfterSeconds))));
            profile?.Invoke();
        });
    }

    public GameRun Drive { get; }
    public ReviveOffer Offer => ReviveOffer.Current ?? throw new InvalidOperationException("no revive offer in the scene");
    public PlayerCar Player => Drive.Player;
    internal SponsorCard Card => ((LocalAdProvider)AdManager.Current!.Provider).Card;
    public bool ResultsUp => SessionController.RunOver && SessionController.Current!.ResultsPanel!.ActiveSelf;

    public void Frames(int n) => Drive.Frames(n);
    public void Seconds(float s) => Drive.Seconds(s);
    public bool Until(Func<bool> done, float maxSeconds) => Drive.Until(done, maxSeconds);

    /// <summary>Taps a key and gives the game the frames to act on it.</summary>
    public void Press(Key key)
    {
        Drive.Press(key);
        Frames(3);
    }

    /// <summary>Clicks a control and gives the game the frames to act on it.</summary>
    public void Click(Engine.UI.UiControl control)
    {
        Drive.Click(control);
        Frames(3);
    }

    /// <summary>
    /// Drives into a car standing in the lane ahead with the health already run down by earlier hits: a fatal
    /// crash, reported by the physics. The car that was hit is taken off the road again.
    /// </summary>
    public void Crash()
    {
        Dashboard hud = Dashboard.Current!;
        GameState.HealthChange = 0.01f - hud.Health;
        hud.ShowDamage();
        hud.HealthBar!.FillAmount = hud.Health;
        Assert.True(Until(() => !Player.InGrace, 3f), "the car is still in its grace period");
        Vector3 p = Player.Transform.Position;
        SceneObject truck = GameRun.Box("Truck", new Vector3(p.X, 1f, p.Z + 25f), new Vector3(2.2f, 2f, 6f), DrivingLayers.Traffic, Tags.Traffic);
        Assert.True(Until(() => PlayerCar.Crashed, 3f), "the car never reached the car ahead");
        Scene.Destroy(truck);
    }

    /// <summary>Crashes and waits for the offer to come up.</summary>
    public void CrashIntoOffer()
    {
        Crash();
        Assert.True(Until(() => Offer.IsOpen, 3f), "no revive offer after the crash");
    }

    private static Dictionary<string, string> Environment(params (string Key, double Value)[] settings)
    {
        var environment = new Dictionary<string, string>();
        foreach ((string key, double value) in settings)
            environment[GameConfig.EnvironmentPrefix + key.ToUpperInvariant()] = value.ToString(CultureInfo.InvariantCulture);
        return environment;
    }

    public void Dispose() => Drive.Dispose();
}
