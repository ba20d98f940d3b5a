/*
 * Plays the garage screen as a player would, with keys, pad buttons and taps on controls, and
 * checks the outcome both on screen and in the stored profile. Tests that need the screen start in
 * InGarage, which loads the main menu on a prepared profile and opens the garage from there;
 * Browse then steps to the car in question. Screen looks the garage up afresh at each use, while
 * balances, ownership and levels are read back from Profile, so a change that only reaches the
 * display fails. The tests cover buying, upgrades, reward videos, previews, stance and damaged
 * profile values.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Tests.Menus;
using GarageScreen = Slipstream.Game.Menus.Garage;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Garage;

public sealed class GarageTests
{
    private static GarageScreen Screen => Back.Garage ?? throw new InvalidOperationException("no garage");

    private static CarCatalog Cars => CarCatalog.Shared;

    /// <summary>The menu, then the garage opened from the main menu by keys (Play has the focus; Garage is below it).</summary>
    private static GameRun InGarage(Action profile, IReadOnlyDictionary<string, string>? settings = null)
    {
        // The profile action runs before the scene loads, so the menu and garage see the balances
        // from their first frame.
        var run = GameRun.Scene(GameScenes.MainMenu, profile, settings);
        run.Frames(Settle);
        Assert.True(Main.IsOpen);
        run.Tap(Key.Down);
        run.Tap(Key.Enter);
        Assert.True(Screen.IsOpen, "the garage did not open");
        Assert.False(Main.IsOpen);
        return run;
    }

    private static void Browse(GameRun run, int steps)
    {
        // Each tap moves one car on, so the step count equals the car's index only when the garage
        // opens on car 0.
        for (int i = 0; i < steps; i++) run.Tap(Screen.NextButton!);
    }

    [Fact]
    public void KeysAloneBuyTheNextAffordableCarOnceSelectItAndTheRunDrivesIt()
    {
        const int car = 2;
        CarData bought = Cars[car];
        // The 400 on top is what must remain after the purchase, which shows that the price was
        // taken exactly once.
        int gold = bought.Price.Gold + 400;
        using GameRun run = InGarage(Veteran(gold, silver: 38));
        Assert.Equal(0, Screen.Counter);
        // The rest of the test uses no pointer, so it depends on where the focus lies: Enter means
        // Next until the focus is moved.
        Assert.Same(Screen.NextButton, UiNavigation.Focused);

        run.Tap(Key.Enter); // Next: the video car
        run.Tap(Key.Enter); // Next
        Assert.Equal(car, Screen.Counter);
        Assert.Equal(car, Screen.Showroom!.Shown);
        Assert.True(Screen.AffordableBadge!.ActiveSelf);
        Assert.Equal(bought.Model.ToUpperInvariant(), Screen.ModelText!.Text);

        run.Tap(Key.Left); // onto Buy, between Previous and Next
        Assert.Same(Screen.BuyButton, UiNavigation.Focused);
        run.Tap(Key.Enter);
        Assert.True(Screen.ConfirmDialog!.IsShown);
        // Opening the confirmation must not charge; the gold goes only with the second Enter.
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.Currency));
        run.Tap(Key.Enter); // Buy
        Assert.False(Screen.ConfirmDialog.IsShown);
        Assert.Equal(400, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(38, Profile.GetInt(ProfileKeys.AwardPoints));
        // Ownership is a 1 stored under the car's own key.
        Assert.Equal(1, Profile.GetInt(bought.Key));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.UnlockedCarsCounter));
        Assert.False(Screen.AffordableBadge.ActiveSelf);
        Assert.Equal("SELECT", Screen.BuyButton!.Label!.Text);
        // Buying does not select: the car to drive stays 0 until the same button, now reading
        // SELECT, is pressed again.
        Assert.Equal(0, Profile.GetInt(ProfileKeys.SelectedCar));

        run.Tap(Key.Enter); // Select: the car to drive, and back to the main menu
        Assert.Equal(car, Profile.GetInt(ProfileKeys.SelectedCar));
        Assert.False(Screen.IsOpen);
        Assert.True(Main.IsOpen);
        // Selecting an owned car is free, so the balance is still what the purchase left.
        Assert.Equal(400, Profile.GetInt(ProfileKeys.Currency));

        run.Tap(Key.Enter); // Play
        run.Tap(Key.Enter); // Endless
        run.Tap(Key.Enter); // the desert, ready to race
        run.Tap(Key.Enter); // Race
        // Allows up to 600 frames, 10 s of game time, and waits for the player object as well as
        // the scene, because the asserts below read it.
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && SessionController.Current?.PlayerObject is not null, 600));
        // Object names count from one, so car index 2 is Car03.
        Assert.Equal("Car03(Clone)", SessionController.Current!.PlayerObject!.Name);
        Assert.Equal(bought.Key, CarModifier.CurrentCarName);
    }

    /// <summary>
    /// Each row is one unit short, so the panel must name a shortage of exactly 1: with 7,499 gold
    /// against a price of 7,500, it says "1 more". The second row also shows that plentiful gold
    /// does not make up for missing silver.
    /// </summary>
    [Theory]
    [InlineData(2, 7_499, 500)] // a gold car one coin short
    [InlineData(4, 90_000, 149)] // a silver car one silver short, with gold to spare
    public void ACarTheBalancesCannotCoverOpensTheNotEnoughPanelAndChargesNothing(int car, int gold, int silver)
    {
        using GameRun run = InGarage(Veteran(gold, silver));
        Browse(run, car);
        Assert.False(Screen.AffordableBadge!.ActiveSelf);
        run.Tap(Screen.BuyButton!);
        // The confirmation still appears for a car that is too dear; the balance is judged when it
        // is accepted.
        run.Tap(Key.Enter); // Buy
        Assert.True(Screen.ResourcesDialog!.IsShown);
        Assert.Contains("1 more", Screen.ResourcesText!.Text);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(silver, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(0, Profile.GetInt(Cars[car].Key));

        // Get More swaps the panel for the exchange on top of the garage, so each Escape below
        // closes one layer: first the exchange, then the garage.
        run.Tap(MenuScreens.ButtonNamed(Screen.ResourcesDialog.Object, "GetMore"));
        Assert.False(Screen.ResourcesDialog.IsShown);
        Assert.True(Top.Exchanges!.IsShown);
        run.Tap(Key.Escape);
        Assert.False(Top.Exchanges.IsShown);
        Assert.True(Screen.IsOpen);
        run.Tap(Key.Escape);
        Assert.False(Screen.IsOpen);
        // Leaving while an unowned car is on show must not make it the car to drive.
        Assert.Equal(0, Profile.GetInt(ProfileKeys.SelectedCar));
    }

    [Fact]
    public void AnUpgradeRaisesItsLevelAndTheCarsFiguresUntilTheTopLevel()
    {
        IReadOnlyList<int> prices = Cars.UpgradePrices;
        // Starting with the exact sum of the three prices makes any wrong charge visible, as a
        // refused upgrade or as gold left over at the end.
        int total = prices[0] + prices[1] + prices[2];
        using GameRun run = InGarage(Veteran(total, 0));
        CarValues v = CarValueTable.Default.Cars[0];
        GarageUpgradeRow engine = Screen.Upgrades[0];
        Assert.Equal(GarageUpgradeRow.Acceleration, engine.Category);
        // Index 0 of the figures and bars is top speed and index 1 is torque. The torque list has
        // an entry for level 0, so three upgrades lead to index 3.
        Assert.Equal(GarageFigures.Torque(v.EngineTorques[0]), Screen.Figures[1]!.Text);
        float bar = Screen.Bars[1]!.FillAmount;

        for (int level = 1; level <= 3; level++)
        {
            run.Tap(engine.Button);
            Assert.Equal(level, Profile.GetInt(ProfileKeys.CarAcc(Cars[0].Key)));
            Assert.Equal(GarageFigures.Torque(v.EngineTorques[level]), Screen.Figures[1]!.Text);
            // The bar is compared with its previous length, so it must grow at every level and not
            // just once.
            Assert.True(Screen.Bars[1]!.FillAmount > bar);
            bar = Screen.Bars[1]!.FillAmount;
            // Pips count from zero: level 1 lights pip 0.
            Assert.True(engine.Pips[level - 1].Color == UiTheme.Accent);
        }
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency)); // the last level cost exactly what was left
        Assert.Equal("MAX", engine.Button.Label!.Text);
        Assert.False(engine.Button.Interactable);
        // Speed has a level of its own, which the engine upgrades must leave alone.
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CarSpeed(Cars[0].Key)));

        run.Tap(Screen.Upgrades[1].Button); // top speed, with no gold left
        Assert.True(Screen.ResourcesDialog!.IsShown);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CarSpeed(Cars[0].Key)));
        Assert.Equal(GarageFigures.Speed(v.TopSpeeds[0]), Screen.Figures[0]!.Text);
    }

    [Fact]
    public void ACarNotYetOwnedCannotBeUpgradedOrPainted()
    {
        using GameRun run = InGarage(Veteran(50_000, 500));
        // Four steps right and one left end on car 3, which covers both shoulder buttons.
        foreach (PadButton shoulder in (PadButton[])[PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder, PadButton.LeftShoulder])
        {
            run.Press(shoulder);
            // Press holds a button for one frame only; the second frame sees it released, so the
            // next press of the same shoulder counts as a new one.
            run.Frames(2);
        }
        Assert.Equal(3, Screen.Counter);
        run.Tap(Screen.Upgrades[0].Button);
        Assert.True(Screen.LockedDialog!.IsShown);
        // Answers the dialog before the paint tab is tried.
        run.Tap(Key.Enter);
        run.Tap(Screen.Tabs[GarageScreen.PaintPanel]!);
        Assert.True(Screen.LockedDialog.IsShown);
        // The tab is refused outright: the upgrades panel stays open behind the dialog.
        Assert.Equal(GarageScreen.UpgradesPanel, Screen.OpenPanel);
        Assert.Equal(50_000, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CarAcc(Cars[3].Key)));
    }

    /// <summary>
    /// Shortens the sponsor video to 1 s, with Skip offered after 0.3 s; the waits in Watch are
    /// chosen to fit these figures.
    /// </summary>
    private static readonly Dictionary<string, string> QuickVideos = new()
    {
        [AdSettings.LoadSecondsKey] = "0.1", [AdSettings.VideoSecondsKey] = "1", [AdSettings.SkipAfterSecondsKey] = "0.3",
    };

    /// <summary>Watch on the video offer, then the sponsor card's Skip (as soon as it shows) or Close (at the end).</summary>
    private static void Watch(GameRun run, bool toTheEnd)
    {
        Assert.True(Screen.VideoDialog!.IsShown);
        // A video must have loaded before Watch is tapped; 120 frames give it 2 s, against a load
        // time of 0.1 s.
        Assert.True(run.UntilFrames(() => AdManager.Current!.IsReady(AdFormat.RewardedVideo), 120));
        run.Tap(Screen.WatchButton!);
        Assert.True(AdManager.Current!.IsShowing);
        // 1.2 s is past the end of the 1 s video, so Enter closes it as watched; 0.5 s lies
        // between 0.3 s and 1 s, so Enter skips it.
        run.Seconds(toTheEnd ? 1.2f : 0.5f);
        run.Press(Key.Enter);
        Assert.True(run.UntilFrames(() => !AdManager.Current.IsShowing, 60));
        run.Frames(Settle);
    }

    [Fact]
    public void TheVideoCarCountsOnlyVideosWatchedToTheEndAndIsOwnedAtTheThird()
    {
        CarData videoCar = Cars[1];
        Assert.Equal(ProfileKeys.CarMustang, videoCar.Key);
        using GameRun run = InGarage(Veteran(), QuickVideos);
        Browse(run, 1);
        Assert.Equal("WATCH VIDEOS", Screen.BuyButton!.Label!.Text);
        run.Tap(Screen.BuyButton);
        Assert.Equal("watch video 0/3", Screen.VideoText!.Text);

        // A skipped video must move neither the car's own counter nor the overall one.
        Watch(run, toTheEnd: false);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CarVideo));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Watched));

        for (int watched = 1; watched <= 3; watched++)
        {
            // The offer may still be open after a video, so Buy is tapped only when it has gone.
            if (!Screen.VideoDialog!.IsShown) run.Tap(Screen.BuyButton);
            Watch(run, toTheEnd: true);
            Assert.Equal(watched, Profile.GetInt(ProfileKeys.CarVideo));
            Assert.Equal(watched, Profile.GetInt(ProfileKeys.Watched));
            // The counter rises with each full video, but the ownership flag stays 0 until the
            // third.
            Assert.Equal(watched == 3 ? 1 : 0, Profile.GetInt(videoCar.Key));
        }
        Assert.False(Screen.VideoDialog!.IsShown);
        Assert.Equal("SELECT", Screen.BuyButton.Label!.Text);
    }

    [Fact]
    public void WithNoVideoToShowTheOfferSaysSoAndCountsNothing()
    {
        using GameRun run = InGarage(Veteran(), new Dictionary<string, string> { [AdSettings.FillRateKey] = "0" });
        Browse(run, 1);
        run.Tap(Screen.BuyButton!);
        run.Tap(Screen.WatchButton!);
        Assert.False(Screen.VideoDialog!.IsShown);
        Assert.Equal("AD Not Available", Top.Notice!.Showing);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CarVideo));
        Assert.Equal(0, Profile.GetInt(Cars[1].Key));
    }

    [Fact]
    public void APaintPreviewShowsAtOnceIsKeptOnlyByApplyAndGoesWhenThePanelOrCarChanges()
    {
        string key = Cars[0].Key;
        using GameRun run = InGarage(Veteran(1_000, 0));
        GarageCar car = Screen.Showroom!.Current!;
        Customisation paint = Screen.Customisation!;
        run.Tap(Screen.Tabs[GarageScreen.PaintPanel]!);
        Assert.Equal(GarageScreen.PaintPanel, Screen.OpenPanel);

        // Swatches sit one place later than the palette, so palette colour 3 is swatch 4; the rim
        // buttons further down have no such shift.
        run.Tap(paint.Swatches[1 + 3]!);
        Assert.Equal(Cars.Palette[3].Colour, car.Paint!.Color);
        Assert.True(paint.ApplyButtons[Customisation.PaintApply]!.Object.ActiveSelf);
        run.Tap(Screen.Tabs[GarageScreen.RimsPanel]!); // another panel: the preview goes
        Assert.Equal(Cars[0].Paint, car.Paint.Color);
        // Checks that the key is absent, not just that it holds a default: a preview must write
        // nothing at all.
        Assert.False(Profile.HasKey(ProfileKeys.CarColor(key)));

        run.Tap(paint.RimButtons[4]!);
        Assert.Equal(4, car.ShownRims);
        run.Tap(Screen.NextButton!); // another car: the preview goes too
        // Next and Previous together return to the same car, so fitted rims of 0 show that the
        // preview was dropped and not merely hidden by another car.
        run.Tap(Screen.PreviousButton!);
        Assert.Equal(0, car.ShownRims);
        Assert.Equal(1_000, Profile.GetInt(ProfileKeys.Currency));

        run.Tap(Screen.Tabs[GarageScreen.PaintPanel]!);
        run.Tap(paint.Swatches[1 + CarCatalog.PoliceLivery]!);
        // The police livery is a palette entry that also switches on a separate object under the
        // car's body.
        Assert.True(car.Object.Transform.Find(Art.CarTemplates.BodyName)!.Find(Art.CarTemplates.LiveryName)!.Object.ActiveSelf);
        run.Tap(paint.ApplyButtons[Customisation.PaintApply]!);
        Assert.Equal(CarCatalog.PoliceLivery, Profile.GetInt(ProfileKeys.CarColor(key)));
        Assert.Equal(1_000 - Cars.PaintPrice, Profile.GetInt(ProfileKeys.Currency));
        // Once the shown paint is the stored one there is nothing left to apply, so the button
        // goes.
        Assert.False(paint.ApplyButtons[Customisation.PaintApply]!.Object.ActiveSelf);

        run.Tap(Key.Escape); // out of the garage and back: the stage wears the applied look
        Assert.True(Main.IsOpen);
        Assert.Equal(Cars.Palette[CarCatalog.PoliceLivery].Colour, Screen.Showroom.Current!.Paint!.Color);
    }

    [Fact]
    public void VisitingTheStancePanelAndApplyingAgainAndAgainKeepsTheStoredFiguresExactly()
    {
        string key = Cars[0].Key;
        using GameRun run = InGarage(Veteran(10_000, 0));
        Customisation stance = Screen.Customisation!;
        run.Tap(Screen.Tabs[GarageScreen.StancePanel]!);
        // Arrow keys act on the focused control, so each slider needs the focus before its taps;
        // one tap is one step, so three Lefts from 0 give -3.
        UiNavigation.Focus(stance.RideSlider, showRing: true);
        run.Tap(Key.Left);
        run.Tap(Key.Left);
        run.Tap(Key.Left);
        UiNavigation.Focus(stance.CamberSlider, showRing: true);
        for (int i = 0; i < 5; i++) run.Tap(Key.Right);
        Assert.Equal(-3, Screen.Showroom!.Current!.ShownRide);
        Assert.Equal(5, Screen.Showroom.Current.ShownCamber);
        run.Tap(stance.ApplyButtons[Customisation.StanceApply]!);
        // Kept as the reference for the six visits below. Ride height is stored as a converted
        // figure, while camber step 5 is stored as plain 5.
        float ride = Profile.GetFloat(ProfileKeys.CarSuspension(key)), camber = Profile.GetFloat(ProfileKeys.CarCamber(key));
        Assert.Equal(CarValues.StoredRide(-3), ride);
        Assert.Equal(5f, camber);

        for (int visit = 0; visit < 6; visit++)
        {
            run.Tap(Screen.Tabs[GarageScreen.UpgradesPanel]!);
            run.Tap(Screen.Tabs[GarageScreen.StancePanel]!);
            // The sliders are set from the stored figures when the panel opens, so the conversion
            // back must land on the same whole steps.
            Assert.Equal(-3f, stance.RideSlider!.Value);
            Assert.Equal(5f, stance.CamberSlider!.Value);
            UiNavigation.Focus(stance.RideSlider, showRing: true);
            // One step right and one left move the slider yet end on the same value, so applying
            // must write the figure that is already stored.
            run.Tap(Key.Right);
            run.Tap(Key.Left);
            run.Tap(stance.ApplyButtons[Customisation.StanceApply]!);
            // Compares bit patterns, so even the smallest drift from repeated conversion between
            // step and stored figure fails.
            Assert.Equal(BitConverter.SingleToInt32Bits(ride), BitConverter.SingleToInt32Bits(Profile.GetFloat(ProfileKeys.CarSuspension(key))));
            Assert.Equal(BitConverter.SingleToInt32Bits(camber), BitConverter.SingleToInt32Bits(Profile.GetFloat(ProfileKeys.CarCamber(key))));
        }
        // Seven charges: the first apply and one for each of the six visits, so applying an
        // unchanged stance still costs its price.
        Assert.Equal(10_000 - 7 * Cars.StancePrice, Profile.GetInt(ProfileKeys.Currency));
    }

    /// <summary>
    /// Figures beyond the range stop at its end, as 5 does at the highest step, and NaN, which has
    /// no nearest step, reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]       // an old figure between steps reads as the nearest step
    [InlineData(5f, CarValues.HighestRide)]
    [InlineData(float.NaN, 0)]
    public void AStoredRideHeightReadsAsItsNearestStep(float stored, int step) => Assert.Equal(step, CarValues.RideStepOf(stored));

    [Fact]
    public void AHandEditedProfileOpensTheGarageOnSaneValues()
    {
        using GameRun run = InGarage(() =>
        {
            // Veteran returns an action, so it is invoked here to fill in the base profile before
            // the bad values are written over it.
            Veteran(-500, -3)();
            // An index of 42 opens the garage on car 7, which is why the other bad values are
            // stored under that car's keys.
            Profile.SetInt(ProfileKeys.SelectedCar, 42);
            Profile.SetInt(ProfileKeys.CarColor(Cars[7].Key), 99);
            Profile.SetInt(ProfileKeys.CarRims(Cars[7].Key), -5);
            Profile.SetInt(ProfileKeys.CarSpeed(Cars[7].Key), 9);
            Profile.SetInt(ProfileKeys.CarAcc(Cars[7].Key), -2);
            Profile.SetFloat(ProfileKeys.CarCamber(Cars[7].Key), 1e9f);
        });
        Assert.Equal(7, Screen.Counter);
        GarageCar car = Screen.Showroom!.Current!;
        // A paint index of 99 falls back to the car's own colour, and a rim index of -5 to the
        // first rims.
        Assert.Equal(Cars[7].Paint, car.Paint!.Color);
        Assert.Equal(0, car.ShownRims);
        // Camber of 1e9 is cut to the limit rather than reset to 0.
        Assert.Equal(CarValues.MaxCamber, car.ShownCamber);
        // Speed level 9 reads as the top level 3, so its row says MAX; engine level -2 reads as 0,
        // so that row still offers a gain.
        Assert.Equal(GarageFigures.Speed(Cars[7].TopSpeeds[3]), Screen.Figures[0]!.Text);
        Assert.Equal("MAX", Screen.Upgrades[1].Button.Label!.Text);
        Assert.Equal(GarageFigures.Torque(CarValueTable.Default.Cars[7].EngineTorques[0]), Screen.Figures[1]!.Text);
        Assert.StartsWith("+", Screen.Upgrades[0].Gain!.Text);
        // With negative balances the car on show must not be marked as affordable.
        Assert.False(Screen.AffordableBadge!.ActiveSelf);
    }
}
