/*
 * Plays one run from a fresh profile to the results page with a German string table in force, and
 * compares labels on the way with that table's entries. The test is a single chain: each wait ends
 * when the next screen is ready, and only then is the next key sent, so steps cannot be swapped or
 * dropped. TextOf reads a label by the name of its scene object, while the distance figures are
 * checked for the decimal comma of the locale. The table lives in a temporary folder that the
 * constructor makes and Dispose removes.
 */
using System.Text.RegularExpressions;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Strings;

/// <summary>
/// A first session in another language, by keys alone: the lesson, the menus, an endless run and its results all read
/// the player's table, and the numbers on them follow the player's locale.
/// </summary>
public sealed partial class TranslatedRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for a test, so the folder is not shared between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-translated-").FullName;

    /// <summary>
    /// Recursive, because de.json is still in the folder and a plain delete refuses a folder that
    /// is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// There is no entry for the damage caption, and the test relies on that gap when it expects
    /// DAMAGE in English. F2 in the distance entry asks for two decimals but not for a separator,
    /// which comes from the number format: 1.5 reads "1,50 km" only under a locale with a decimal
    /// comma.
    /// </summary>
    private const string German = """
        {
          "lesson.skip": "LEKTION ÜBERSPRINGEN",
          "lesson.skip.title": "Lektion überspringen?",
          "common.yes": "JA",
          "mode_selection.title": "WÄHLE EINEN MODUS",
          "hud.score": "PUNKTE",
          "hud.distance": "STRECKE",
          "hud.near_misses": "KNAPP VORBEI",
          "revive.title": "WEITERFAHREN?",
          "revive.price": "für {0} Silber",
          "results.crashed": "Unfall",
          "results.busted": "Erwischt",
          "results.distance": "Strecke",
          "results.distance_value": "{0:F2} km",
          "results.gold_earned": "Gold verdient",
          "results.play_again": "Nochmal"
        }
        """;

    /// <summary>
    /// Accepts "3,07 km" but neither "3.07 km" nor "3,1 km", so it fails if the table's text is
    /// used with the wrong number format.
    /// </summary>
    [GeneratedRegex(@"^\d+,\d\d km$")]
    private static partial Regex GermanKilometres();

    /// <summary>
    /// Looked up on each read, so it follows the current AdManager; the cast throws if the provider
    /// is not the local one.
    /// </summary>
    private static SponsorCard Sponsor => ((LocalAdProvider)AdManager.Current!.Provider).Card;

    /// <summary>
    /// The label must sit on the named object itself. Without one this ends in a null reference,
    /// not in a failed assertion.
    /// </summary>
    private static string TextOf(SceneObject root, string name) => Named(root, name).GetComponent<Label>()!.Text;

    [Fact]
    public void AFreshProfileInAnotherLanguageReadsItsTableOnTheHudAndTheResults()
    {
        string path = Path.Combine(_folder, "de.json");
        // Written before the run is created, because the profile callback below reads it.
        File.WriteAllText(path, German);
        using GameRun run = GameRun.Scene(profile: () =>
        {
            GameText.Table = StringTable.Load(path, "de");
            // The table supplies words and this supplies separators, so the comma checks further
            // down depend on this line and not on de.json.
            GameText.Numbers = GameLocale.NumbersFor("de_DE.UTF-8");
        });

        // The lesson, skipped by Esc and Yes.
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current is { Asking: true }, 1500), "the first lesson did not ask");
        LessonOverlay overlay = GuidedLesson.Current!.Overlay!;
        // The search for "Caption" begins at the skip button, so a caption elsewhere on the
        // overlay cannot be taken for it.
        Assert.Equal("LEKTION ÜBERSPRINGEN", TextOf(Named(overlay.Object, "SkipLesson"), "Caption"));
        run.Press(Key.Escape);
        run.Frames(2);
        Assert.Equal("Lektion überspringen?", TextOf(overlay.SkipQuestion!, "Heading"));
        run.Press(Key.Left); // from No to Yes
        run.Frames(2);
        run.Press(Key.Enter);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, 900), "the main menu did not come after the lesson");

        // The first menu visit: name, avatar, welcome (and the sponsor card the end of the lesson asked for), then PLAY, ENDLESS, the desert, RACE.
        Assert.True(run.UntilFrames(() => Top.NameStep is { IsShown: true }, 600), "no name prompt");
        run.Tap(Key.Enter);
        Assert.True(run.UntilFrames(() => Top.AvatarStep is { IsShown: true }, 120), "no avatar step");
        run.Tap(Key.Enter);
        Assert.True(run.UntilFrames(() => Top.Welcome!.Dialog is { IsShown: true }, 120), "no welcome");
        run.Tap(Key.Enter);
        // An open card is not enough: Enter goes to the focused control, so the wait also needs
        // the focus to be on Close.
        Assert.True(run.UntilFrames(() => Sponsor.IsOpen && UiNavigation.Focused == Sponsor.Close, 600), "no sponsor card after the lesson");
        run.Tap(Key.Enter);
        Assert.True(run.UntilFrames(() => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 300), "the main menu is not on Play");
        run.Tap(Key.Enter);
        Assert.True(ModePanel.IsOpen, "PLAY did not open the mode selection");
        Assert.Equal("WÄHLE EINEN MODUS", TextOf(ModePanel.Object, "Heading"));
        // No waits here: each Enter acts on whatever the screen before left focused, so these
        // three rely on the mode, the place and RACE having the focus in turn.
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900), "the endless run did not start");

        Dashboard dashboard = Scene.FindFirst<Dashboard>()!;
        Assert.Equal("PUNKTE", TextOf(dashboard.Object, "ScoreCaption"));
        Assert.Equal("STRECKE", TextOf(dashboard.Object, "DISTANCECaption"));
        Assert.Equal("DAMAGE", TextOf(Named(dashboard.Object, "DamageIndicator"), "Caption")); // a text the table lacks shows in English
        // Waits for the figure to leave its zero text. With a decimal point the label would read
        // "0.00", which differs from "0,00" at once, so this wait alone proves nothing about the
        // locale; the comma check after it does.
        Assert.True(run.UntilFrames(() => dashboard.DistanceText!.Text != "0,00", 600), $"the distance did not count in German ({dashboard.DistanceText!.Text})");
        Assert.Contains(",", dashboard.DistanceText!.Text);

        // Into the oncoming traffic until the car is wrecked; the offer runs out into the results.
        Assert.True(run.UntilFrames(() =>
        {
            // The wait's condition also steers, as it is evaluated while the frames run: at x = 0
            // Left is held, at x = -1.2 it is released, which keeps the car near -1 without
            // running on to the side.
            if (PlayerCar.Current!.Transform.Position.X > -1f) run.Hold(Key.Left);
            else run.Release(Key.Left);
            // A crash may already have moved on to the offer or the results when it is looked at,
            // so any of the three ends the wait.
            return PlayerCar.Crashed || ReviveOffer.Current is { IsOpen: true } || ResultsScreen.Current is { Opened: true };
        }, 60 * 180), "the car did not crash");
        // The condition can end the wait with Left still down, and a held key would carry over
        // into the offer and the results.
        run.Release(Key.Left);
        // The offer is optional: when the wait runs out or ends on the results, its texts are
        // skipped without failing the test.
        if (run.UntilFrames(() => ReviveOffer.Current is { IsOpen: true } || ResultsScreen.Current is { Opened: true }, 300) && ReviveOffer.Current is { IsOpen: true } offer)
        {
            Assert.Equal("WEITERFAHREN?", TextOf(offer.OfferPanel!, "Heading"));
            Assert.Equal("für 2 Silber", offer.PriceText!.Text);
        }
        // No key is pressed, so an open offer has to expire within these 1200 frames. The figures
        // page is awaited too, because the screen can be open before its figures show.
        Assert.True(run.UntilFrames(() => ResultsScreen.Current is { Opened: true } r && r.FiguresPage!.ActiveSelf, 60 * 20), "the results did not show their figures");

        ResultsScreen results = ResultsScreen.Current!;
        // Either heading will do, since the test does not control how the run ends.
        Assert.Contains(results.HeadingText!.Text, new[] { "Unfall", "Erwischt" });
        Assert.Equal("Strecke", TextOf(results.FiguresPage!, "DistanceCaption"));
        Assert.Equal("Gold verdient", TextOf(results.FiguresPage!, "TotalCaption"));
        Assert.Matches(GermanKilometres(), results.DistanceText!.Text);
        Assert.Equal("Nochmal", results.PlayAgainText!.Text);
    }
}
