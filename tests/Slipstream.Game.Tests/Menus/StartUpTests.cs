/*
 * Launches the game into its start-up scene and checks what the splash decides and writes. A
 * profile without the gameplay lesson goes on to the guided endless run, one with it to the main
 * menu, and input shortens the wait. Callbacks write profile values before the launch; the tests
 * then step frames and read the StartUpSequence, which can be found only while its scene is
 * active. Write and Read turn the text of the defaults table into stored values and back.
 */
using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Tests.Menus;

public class StartUpTests
{
    /// <summary>
    /// The cast cuts off any fraction, so the tests keep a margin around this number instead of
    /// relying on the exact frame.
    /// </summary>
    private const int SplashFrames = (int)(StartUpSequence.SplashSeconds / GameRun.FrameSeconds);

    /// <summary>
    /// Looks the object up on each use and throws once the scene has changed, so panels and labels
    /// must be read before the next scene opens.
    /// </summary>
    private static StartUpSequence Sequence => Engine.Scenes.Scene.FindFirst<StartUpSequence>() ?? throw new InvalidOperationException("not in the start-up scene");

    [Fact]
    public void TheVeryFirstLaunchWaitsOnTheSplashThenStartsTheGuidedEndlessRun()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = Log.Sink;
        // The sink goes in before the game is created, so that lines logged during launch are
        // caught too. The run is disposed at the end of the try block, before finally restores the
        // sink.
        Log.Sink = (_, text) => lines.Add(text);
        try
        {
            using var run = GameRun.Scene();
            Assert.Equal(GameScenes.StartUp, run.ActiveScene);
            run.Frames(2);
            Assert.True(Sequence.FirstLaunch);
            Assert.True(Sequence.FirstTimePanel!.ActiveSelf);
            Assert.False(Sequence.StartPanel!.ActiveSelf);

            // Two frames have already run, so this stops eight frames short of the splash's end.
            run.Frames(SplashFrames - 10);
            Assert.Equal(GameScenes.StartUp, run.ActiveScene); // still on the splash just before the four seconds are up
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving, 60), "the guided run did not start");

            Assert.Equal(GameModes.Endless, GameState.GameMode);
            // The keys must still be missing, not zero: start-up fills in defaults such as fuel
            // but leaves the lesson marks unwritten.
            Assert.False(Profile.HasKey(ProfileKeys.GameplayTutorial));
            Assert.False(Profile.HasKey(ProfileKeys.OnceTutorial));
            Assert.False(Profile.HasKey(ProfileKeys.ButtonTutorial));
            Assert.False(Profile.HasKey(ProfileKeys.AdsOn));
            Assert.Equal(StartUpSequence.FullFuel, Profile.GetInt(ProfileKeys.Fuel));
        }
        finally { Log.Sink = sink; }
        Assert.Contains("analytics: Splash_onboard V128", lines);
        Assert.Contains("analytics: welcomeuser_onboard V128", lines);
    }

    [Fact]
    public void APlayerWhoFinishedTheGuidedRunSeesTheFiguresAndGoesOnToTheMainMenu()
    {
        using var run = GameRun.Scene(profile: () =>
        {
            Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
            // The figures have more digits than the labels show, so the asserts also cover
            // rounding: 12.345 becomes 12.35 and 9876.6 becomes 9877.
            Profile.SetFloat(ProfileKeys.StatsTotalDistance, 12.345f);
            Profile.SetInt(ProfileKeys.StatsTotalOvertakes, 41);
            Profile.SetFloat(ProfileKeys.StatsTotalScore, 9876.6f);
        });
        run.Frames(2);
        Assert.False(Sequence.FirstLaunch);
        Assert.True(Sequence.StartPanel!.ActiveSelf);
        Assert.False(Sequence.FirstTimePanel!.ActiveSelf);
        Assert.Equal("12.35 Kms.", Sequence.DistanceLabel!.Text);
        Assert.Equal("41 overtakes.", Sequence.OvertakesLabel!.Text);
        Assert.Equal("9877 score.", Sequence.ScoreLabel!.Text);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, SplashFrames + 60), "the main menu did not open");
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("click")]
    public void AKeyAPadButtonOrAClickCutsTheSplashShort(string how)
    {
        using var run = GameRun.Scene();
        // Thirty frames here and at most thirty below stay far under the full splash, so the scene
        // can change in time only because of the input.
        run.Frames(30);
        switch (how)
        {
            case "key": run.Press(Key.Space); break;
            case "pad": run.Press(PadButton.A); break;
            default: run.Click(new System.Numerics.Vector2(640, 360)); break;
        }
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving, 30), "the splash did not give way");
    }

    /// <summary>
    /// Rows come in pairs where a rule has two sides: a missing or invalid value is replaced, a
    /// valid choice is kept. Gold and silver depend on OnceTutorial and the chosen car on
    /// NewUpdate, so their second rows set that key as well. A new row with a fractional value
    /// needs its key in IsFloatKey, or int.Parse throws.
    /// </summary>
    public static TheoryData<string, string?, string, string> Defaults => new()
    {
        // key, value before the launch (null: missing; ";k=v" also sets k), value after it, why
        { ProfileKeys.Quality, null, "2", "a new player starts on the high preset" },
        { ProfileKeys.Quality, "0", "0", "the quality the player chose stays" },
        { ProfileKeys.Quality, "9", "2", "a hand-edited quality the game has no level for is put right" },
        { ProfileKeys.Volume, null, "1", "full volume at first" },
        { ProfileKeys.Volume, "0.25", "0.25", "the player's volume stays" },
        { ProfileKeys.Volume, "-3", "1", "a volume below silence is put right" },
        { ProfileKeys.AccType, null, "1", "automatic acceleration at first" },
        { ProfileKeys.AccType, "0", "0", "the player's acceleration type stays" },
        { ProfileKeys.TiltSensitivity, null, "0.8", "the middle tilt sensitivity at first" },
        { ProfileKeys.TiltSensitivity, "1.4", "1.4", "the player's tilt sensitivity stays" },
        { ProfileKeys.HorizonTilt, null, "1", "a level horizon at first" },
        { ProfileKeys.HorizonTilt, "0", "0", "the player's horizon setting stays" },
        { ProfileKeys.AwardsCompleted, "7", "7", "awards earned are never taken back" },
        { ProfileKeys.Fuel, "3", "10", "every launch starts with a full tank" },
        { ProfileKeys.Banner, "1", "0", "the banner is shown afresh each launch" },
        { ProfileKeys.SelectedCar, "4", "0", "a new installation starts from the first car" },
        { ProfileKeys.SelectedCar, "4;NewUpdate=1", "4", "later launches keep the chosen car" },
        { ProfileKeys.Currency, "1234", "500", "starting gold until the first run from the menus" },
        { ProfileKeys.Currency, "1234;OnceTutorial=1", "1234", "after it the player's gold is their own" },
        { ProfileKeys.AwardPoints, null, "5", "starting silver" },
        { ProfileKeys.AwardPoints, "77;OnceTutorial=1", "77", "the player's silver is their own" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void StartUpFillsInMissingDefaultsAndKeepsWhatThePlayerChoseOrEarned(string key, string? before, string after, string why)
    {
        using var run = GameRun.Scene(profile: () =>
        {
            if (before is null) return;
            // For "1234;OnceTutorial=1" the first part goes to the key under test, and the second
            // is split at the equals sign and stored as OnceTutorial = 1.
            string[] parts = before.Split(';');
            Write(key, parts[0]);
            foreach (string extra in parts.Skip(1))
            {
                string[] kv = extra.Split('=');
                Write(kv[0], kv[1]);
            }
        });
        run.Frames(1);
        // Enter cuts the splash short. The wait ends as soon as the scene load has begun, when the
        // defaults are written but the next scene has not yet had a chance to change them.
        run.Press(Key.Enter);
        Assert.True(run.UntilFrames(() => Sequence.SceneLoad is not null, 10), "the defaults were not written");
        // HasKey is asked first, so a value that is expected but not really stored doesn't pass.
        Assert.True(Profile.HasKey(key) && Read(key) == after, $"{key} reads {Read(key)}, not {after}: {why}");
    }

    [Fact]
    public void AMachineBelow1661MBCountsAsLowOnMemory()
    {
        // 1660 and 1661 are the two sides of the limit. Each pass disposes its run before the next
        // one launches with a new memory size.
        foreach ((int megabytes, bool low) in new[] { (1660, true), (1661, false), (8192, false) })
        {
            using var run = GameRun.Scene(profile: () => SystemMemory.Megabytes = megabytes);
            run.Frames(2);
            Assert.Equal(low, GameState.LowMemory);
        }
    }

    /// <summary>
    /// Write and Read both choose the stored type here, so a key is read back as the type it was
    /// written in.
    /// </summary>
    private static bool IsFloatKey(string key) => key is ProfileKeys.Volume or ProfileKeys.TiltSensitivity;

    private static void Write(string key, string value)
    {
        if (IsFloatKey(key)) Profile.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
        else Profile.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's language, so 0.8 reads
    /// "0.8" and a whole 1 reads "1", as the table spells them.
    /// </summary>
    private static string Read(string key) => IsFloatKey(key)
        ? Profile.GetFloat(key).ToString(CultureInfo.InvariantCulture)
        : Profile.GetInt(key).ToString(CultureInfo.InvariantCulture);
}
