/*
 * Creates the results interface on a given root object and wires it to the ResultsScreen component
 * it adds there. Build makes the currency counters and the central card, calls BuildStats for the
 * figures, level and offer, and passes the finished screen to RatePromptLayout. Pages that appear
 * in sequence are created inactive; ResultsScreen activates them as the run's end plays out. The
 * notice must be stored on the screen before BuildStats runs, because the offer copies it. This
 * class does not assign Session, PausePanel or FuelPanel, which the screen accepts as null.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// Lays out the results screen: the outcome heading, the run's figures with their gold, the experience bar and
/// level, the double/triple offer, the currency counters, the buttons and the rating prompt.
/// </summary>
public static class ResultsLayout
{
    public static ResultsScreen Build(SceneObject root, HudNotice notice)
    {
        UiImage dim = root.AddComponent<UiImage>();
        dim.Color = Color.FromBytes(0, 0, 0, 120);
        // The screen component shares the object with the dimming image, so its own UiRect is the
        // root's. ResultsScreen measures the flying gold against that rect.
        ResultsScreen r = root.AddComponent<ResultsScreen>();
        r.Notice = notice;

        // Currency counters, top right.
        SceneObject chips = Node(root, "Currencies", UiAnchor.TopRight, new Vector2(-20, 18), new Vector2(560, 46), new Vector2(1f, 0f));
        // The three chips are 170 wide and anchored at the right, so each step left is 170 plus a
        // gap of 20: fuel at 0, silver at -190, gold at -380. A wider chip needs new offsets and a
        // wider parent.
        r.Gold = Chip(chips, "Gold", ProfileKeys.Currency, UiIcon.Coin, UiTheme.Gold, new Vector2(-380, 0));
        r.Silver = Chip(chips, "Silver", ProfileKeys.AwardPoints, UiIcon.Coin, UiTheme.Silver, new Vector2(-190, 0));
        // Fuel gets a plain label instead of a HudCurrency, since it shows an amount against a
        // capacity. ResultsScreen.OnFrame rewrites the text each frame, so the initial one does
        // not last.
        UiImage fuelChip = Panel(chips, "Fuel", UiAnchor.TopRight, Vector2.Zero, new Vector2(170, 46), UiTheme.PanelLight, 23);
        fuelChip.Rect.Pivot = new Vector2(1f, 0f);
        Icon(fuelChip.Object, "Icon", UiIcon.FuelCan, UiAnchor.Left, new Vector2(8, 0), 30, UiTheme.Danger).Rect.Pivot = new Vector2(0f, 0.5f);
        r.FuelText = Label(fuelChip.Object, "Value", "10/10", UiAnchor.Right, new Vector2(-16, 0), new Vector2(110, 40), UiTheme.BodySize, TextAlign.Right);
        r.FuelText.Rect.Pivot = new Vector2(1f, 0.5f);
        // The counters stay hidden until ResultsScreen.OnFirstFrame turns them on.
        chips.SetActive(false);
        r.Currencies = chips;

        UiImage card = Panel(root, "ResultsCard", UiAnchor.Center, new Vector2(0, 26), new Vector2(920, 560), UiTheme.Panel.WithAlpha(0.92f), 16);
        card.Rect.Pivot = new Vector2(0.5f);
        card.BorderColor = UiTheme.Accent.WithAlpha(0.5f);
        card.BorderWidth = 1.5f;
        SceneObject c = card.Object;
        // The target comes to (560, -70). The negative y lies above the top edge it is measured
        // from, as y grows downwards in this layout.
        r.GoldFlightTarget = new Vector2(920 - 380 + 20, -70);

        // Heading.
        SceneObject heading = Node(c, "Heading", UiAnchor.Top, new Vector2(0, 16), new Vector2(600, 60), new Vector2(0.5f, 0f));
        r.HeadingText = HudBuilder.Heading(heading, "Text", GameText.Get("results.crashed"), UiAnchor.Center, Vector2.Zero, new Vector2(600, 60), 44f, UiTheme.Accent);
        r.HeadingText.Rect.Pivot = new Vector2(0.5f);
        heading.SetActive(false);
        r.Heading = heading;

        SceneObject finished = Node(c, "Finished", UiAnchor.Center, new Vector2(0, 10), new Vector2(600, 200), new Vector2(0.5f));
        Icon(finished, "Trophy", UiIcon.Trophy, UiAnchor.Top, new Vector2(0, 10), 90, UiTheme.Gold).Rect.Pivot = new Vector2(0.5f, 0f);
        Label(finished, "Tally", GameText.Get("results.adding_up"), UiAnchor.Bottom, new Vector2(0, -20), new Vector2(560, 36), UiTheme.BodySize, TextAlign.Center, UiTheme.TextDim).Rect.Pivot = new Vector2(0.5f, 1f);
        // This page fills the pause before the figures: OpenScreen shows it, and ShowFigures hides
        // it 1.5 seconds later.
        finished.SetActive(false);
        r.FinishedPage = finished;

        SceneObject stats = Node(c, "Stats", UiAnchor.TopLeft, new Vector2(0, 86), new Vector2(920, 380), Vector2.Zero);
        // ShowFigures fades the page in through this group; without it the page would appear at
        // once, since the fade is skipped when the component is missing.
        stats.AddComponent<CanvasGroup>();
        BuildStats(stats, r);
        stats.SetActive(false);
        r.FiguresPage = stats;

        // Buttons along the bottom.
        Button again = Button(c, "PlayAgain", GameText.Get("results.play_again"), UiAnchor.Bottom, new Vector2(-250, -22), new Vector2(240, 62), UiStyle.Accent(), UiIcon.Play, 24f);
        again.Rect.Pivot = new Vector2(0.5f, 1f);
        // The caption is kept so that SetHeading can change it to the next challenge or next race
        // after a success.
        r.PlayAgainText = again.GetComponentInChildren<Label>(true);
        again.Clicked += r.PlayAgainButton;
        Button menu = Button(c, "MainMenu", GameText.Get("results.main_menu"), UiAnchor.Bottom, new Vector2(10, -22), new Vector2(240, 62), UiStyle.Quiet(), UiIcon.ArrowLeft);
        menu.Rect.Pivot = new Vector2(0.5f, 1f);
        menu.Clicked += r.MainMenuButton;
        Button coins = Button(c, "FreeCoins", "+10", UiAnchor.Bottom, new Vector2(210, -22), new Vector2(130, 62), UiStyle.Quiet(), UiIcon.Coin);
        coins.Rect.Pivot = new Vector2(0.5f, 1f);
        coins.IconColor = UiTheme.Gold;
        coins.Clicked += r.FreeCoinsButton;
        Button fuel = Button(c, "FuelButton", GameText.Get("results.fuel"), UiAnchor.Bottom, new Vector2(360, -22), new Vector2(140, 62), UiStyle.Quiet(), UiIcon.FuelCan);
        fuel.Rect.Pivot = new Vector2(0.5f, 1f);
        fuel.IconColor = UiTheme.Danger;
        // ShowFuelPanel does nothing while FuelPanel is null, so this button takes effect once a
        // panel has been assigned to the screen.
        fuel.Clicked += r.ShowFuelPanel;

        Menus.RatePromptLayout.Build(root, r);
        return r;
    }

    /// <summary>
    /// Makes one currency counter and ties it to a profile key. The returned HudCurrency is the
    /// object ResultsScreen pays through, so the key must match the one used in its fallback:
    /// Currency for gold, AwardPoints for silver.
    /// </summary>
    private static HudCurrency Chip(SceneObject parent, string name, string key, UiIcon icon, Color tint, Vector2 offset)
    {
        UiImage chip = Panel(parent, name, UiAnchor.TopRight, offset, new Vector2(170, 46), UiTheme.PanelLight, 23);
        chip.Rect.Pivot = new Vector2(1f, 0f);
        Icon(chip.Object, "Icon", icon, UiAnchor.Left, new Vector2(8, 0), 30, tint).Rect.Pivot = new Vector2(0f, 0.5f);
        Label value = Label(chip.Object, "Value", "0", UiAnchor.Right, new Vector2(-16, 0), new Vector2(120, 40), UiTheme.BodySize, TextAlign.Right);
        value.Rect.Pivot = new Vector2(1f, 0.5f);
        HudCurrency counter = chip.Object.AddComponent<HudCurrency>();
        counter.Key = key;
        counter.Label = value;
        return counter;
    }

    /// <summary>
    /// Fills the 920-wide page in two columns: x 40 to 520 for the score and gold, x 560 to 880 for
    /// the level and offer. That leaves 40 at each side and between the columns. The labels are
    /// stored on the screen, which writes the run's values later.
    /// </summary>
    private static void BuildStats(SceneObject s, ResultsScreen r)
    {
        // Left: the score and the figures with their gold.
        Label(s, "ScoreCaption", GameText.Get("results.score"), UiAnchor.TopLeft, new Vector2(40, 0), new Vector2(200, 24), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        r.ScoreText = Label(s, "TotalScore", "0", UiAnchor.TopLeft, new Vector2(40, 20), new Vector2(300, 50), 44f, TextAlign.Left, UiTheme.Text);
        r.ScoreText.Shadow = true;
        // This label has exactly the rectangle of the plain score, so the two must not be visible
        // together. Both objects are handed to the DoubleScoreOffer below.
        r.OfferScoreText = Label(s, "DoubledScore", "0", UiAnchor.TopLeft, new Vector2(40, 20), new Vector2(300, 50), 44f, TextAlign.Left, UiTheme.Gold);
        r.OfferScoreText.Shadow = true;
        r.OfferScoreText.Object.SetActive(false);

        (r.DistanceText, r.DistanceGoldText) = Figure(s, 0, "Distance", GameText.Get("results.distance"));
        (r.NearMissesText, r.NearMissesGoldText) = Figure(s, 1, "Near misses", GameText.Get("results.near_misses"));
        (r.HighSpeedText, r.HighSpeedGoldText) = Figure(s, 2, "High speed", GameText.Get("results.high_speed"));
        (r.OncomingText, r.OncomingGoldText) = Figure(s, 3, "Oncoming lane", GameText.Get("results.oncoming"));
        // This is the row after the four figures: 84 + 160 = 244. Everything below in the left
        // column is placed from it, so adding a figure means raising the 4 here as well.
        float y = 84 + 4 * 40;
        Label(s, "CoinsCaption", GameText.Get("results.bonus_coins"), UiAnchor.TopLeft, new Vector2(40, y), new Vector2(200, 36), UiTheme.BodySize - 2, TextAlign.Left, UiTheme.TextDim);
        r.BonusCoinsText = Label(s, "CoinsBonus", "+0", UiAnchor.TopLeft, new Vector2(380, y), new Vector2(100, 36), UiTheme.BodySize, TextAlign.Right, UiTheme.Silver);
        Icon(s, "SilverIcon", UiIcon.Coin, UiAnchor.TopLeft, new Vector2(486, y + 6), 24, UiTheme.Silver);
        Panel(s, "Rule", UiAnchor.TopLeft, new Vector2(40, y + 44), new Vector2(480, 2), UiTheme.Border, 1).BlocksPointer = false;
        Label(s, "TotalCaption", GameText.Get("results.gold_earned"), UiAnchor.TopLeft, new Vector2(40, y + 52), new Vector2(200, 40), UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        r.GoldEarnedText = Label(s, "TotalGold", "0", UiAnchor.TopLeft, new Vector2(340, y + 50), new Vector2(140, 44), 32f, TextAlign.Right, UiTheme.Gold);
        r.GoldEarnedText.Shadow = true;
        Icon(s, "GoldIcon", UiIcon.Coin, UiAnchor.TopLeft, new Vector2(486, y + 58), 28, UiTheme.Gold);

        // The strip starts at 344 on the page and is 40 high, so it ends at 86 + 384 = 470 in the
        // card. The bottom buttons begin at 560 - 22 - 62 = 476, which leaves 6 units before they
        // touch.
        UiImage rewards = Panel(s, "Rewards", UiAnchor.TopLeft, new Vector2(40, y + 100), new Vector2(480, 40), UiTheme.Success.WithAlpha(0.25f), 10);
        Label(rewards.Object, "Caption", GameText.Get("results.first_time_reward"), UiAnchor.Left, new Vector2(12, 0), new Vector2(200, 30), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.Success).Rect.Pivot = new Vector2(0f, 0.5f);
        r.RewardGoldText = Label(rewards.Object, "Gold", "0", UiAnchor.Right, new Vector2(-170, 0), new Vector2(100, 30), UiTheme.BodySize, TextAlign.Right, UiTheme.Gold);
        r.RewardGoldText.Rect.Pivot = new Vector2(1f, 0.5f);
        r.RewardSilverText = Label(rewards.Object, "Silver", "0", UiAnchor.Right, new Vector2(-40, 0), new Vector2(100, 30), UiTheme.BodySize, TextAlign.Right, UiTheme.Silver);
        r.RewardSilverText.Rect.Pivot = new Vector2(1f, 0.5f);
        // CheckRewards shows this strip after a completed challenge or a won race.
        rewards.Object.SetActive(false);
        r.Rewards = rewards.Object;

        // Right: level and experience, then the offer.
        UiImage level = Panel(s, "Level", UiAnchor.TopLeft, new Vector2(560, 0), new Vector2(320, 110), UiTheme.PanelLight, 12);
        Icon(level.Object, "Star", UiIcon.Star, UiAnchor.TopLeft, new Vector2(14, 12), 36, UiTheme.Gold);
        Label(level.Object, "LevelCaption", GameText.Get("results.level"), UiAnchor.TopLeft, new Vector2(58, 12), new Vector2(90, 36), UiTheme.BodySize, TextAlign.Left, UiTheme.TextDim);
        r.LevelText = Label(level.Object, "PlayerLevel", "0", UiAnchor.TopLeft, new Vector2(140, 8), new Vector2(80, 44), 36f, TextAlign.Left, UiTheme.Text);
        r.ExperienceText = Label(level.Object, "XP", GameText.Format("results.experience", 0), UiAnchor.TopRight, new Vector2(-16, 16), new Vector2(120, 30), UiTheme.SmallSize + 2, TextAlign.Right, UiTheme.Accent);
        Panel(level.Object, "XpTrack", UiAnchor.BottomLeft, new Vector2(16, -22), new Vector2(288, 16), UiTheme.Track, 8).BlocksPointer = false;
        // The bar covers the same rectangle as the track, so the part it does not fill lets the
        // track show through. A change to either size or offset must be made to both.
        r.ExperienceBar = Panel(level.Object, "XpBar", UiAnchor.BottomLeft, new Vector2(16, -22), new Vector2(288, 16), UiTheme.Accent, 8);
        r.ExperienceBar.Fill = FillMethod.Horizontal;
        // The fill starts from the stored experience, so the bar continues where the last run left
        // it. The cast to float matters: integer division would give 0 for any amount below a full
        // level.
        r.ExperienceBar.FillAmount = Wallet.Read(ProfileKeys.Xp) / (float)ResultsScreen.XpPerLevel;

        UiImage offer = Panel(s, "DoubleScorePanel", UiAnchor.TopLeft, new Vector2(560, 126), new Vector2(320, 230), UiTheme.PanelLight, 12);
        offer.BorderColor = UiTheme.Gold.WithAlpha(0.6f);
        offer.BorderWidth = 1.5f;
        r.OfferIcon = Panel(offer.Object, "Badge", UiAnchor.TopLeft, new Vector2(14, 14), new Vector2(56, 56), UiTheme.Accent, 28);
        Icon(r.OfferIcon.Object, "Star", UiIcon.Star, UiAnchor.Center, Vector2.Zero, 34, UiTheme.Text).Rect.Pivot = new Vector2(0.5f);
        r.OfferTitle = Label(offer.Object, "Offer", GameText.Get("results.offer.double_title"), UiAnchor.TopLeft, new Vector2(82, 14), new Vector2(230, 30), UiTheme.BodySize - 2, TextAlign.Left, UiTheme.Text);
        r.OfferButtonText = Label(offer.Object, "Kind", GameText.Get("results.offer.double"), UiAnchor.TopLeft, new Vector2(82, 42), new Vector2(230, 24), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        r.OfferScoreText2 = Label(offer.Object, "Amount", "0", UiAnchor.Top, new Vector2(-16, 86), new Vector2(220, 48), 40f, TextAlign.Center, UiTheme.Gold);
        r.OfferScoreText2.Shadow = true;
        Icon(offer.Object, "Coin", UiIcon.Coin, UiAnchor.Top, new Vector2(112, 96), 30, UiTheme.Gold);
        Button watch = Button(offer.Object, "WatchVideo", GameText.Get("results.offer.watch_video"), UiAnchor.Bottom, new Vector2(0, -16), new Vector2(288, 56), UiStyle.Accent(), UiIcon.Play);
        watch.Rect.Pivot = new Vector2(0.5f, 1f);
        // OnFirstFrame replaces this caption with the double or triple wording.
        r.OfferButtonText2 = watch.GetComponentInChildren<Label>(true);
        // The button is revealed by ShowFigures after the run's own gold and silver have been
        // paid, and stays hidden on a bonus level.
        watch.Object.SetActive(false);
        r.DoubleScoreButton = watch.Object;
        r.DoubleScorePanel = offer.Object;
        DoubleScoreOffer dm = offer.Object.AddComponent<DoubleScoreOffer>();
        dm.Results = r;
        dm.WatchVideoButton = watch;
        dm.ScoreText = r.ScoreText.Object;
        dm.DoubledScoreText = r.OfferScoreText.Object;
        // This copies the reference held at this moment, so Build has to set r.Notice before it
        // calls BuildStats.
        dm.Notice = r.Notice;
        watch.Clicked += dm.WatchVideoPressed;

        // The bonus panel occupies the same place as the offer. OnFirstFrame shows it and hides
        // the offer when the run was a bonus level, so they never need to share the space.
        UiImage bonus = Panel(s, "BonusPanel", UiAnchor.TopLeft, new Vector2(560, 126), new Vector2(320, 230), UiTheme.PanelLight, 12);
        Label(bonus.Object, "Caption", GameText.Get("results.bonus_level"), UiAnchor.Top, new Vector2(0, 24), new Vector2(300, 30), UiTheme.BodySize, TextAlign.Center, UiTheme.Success);
        r.BonusScoreText = Label(bonus.Object, "Score", "0", UiAnchor.Top, new Vector2(0, 80), new Vector2(300, 50), 40f, TextAlign.Center, UiTheme.Gold);
        bonus.Object.SetActive(false);
        r.BonusPanel = bonus.Object;
    }

    /// <summary>
    /// Adds one row of caption, value, gold and coin, and returns the two labels that change. Rows
    /// are 40 apart from y 84, so index 2 lands at 164. Right alignment ends the values at x 370
    /// and the gold at x 480, just before the coin at 486.
    /// </summary>
    private static (Label value, Label gold) Figure(SceneObject s, int i, string name, string caption)
    {
        float y = 84 + i * 40;
        Label(s, name + "Caption", caption, UiAnchor.TopLeft, new Vector2(40, y), new Vector2(200, 36), UiTheme.BodySize - 2, TextAlign.Left, UiTheme.TextDim);
        Label value = Label(s, name, "0", UiAnchor.TopLeft, new Vector2(220, y), new Vector2(150, 36), UiTheme.BodySize, TextAlign.Right, UiTheme.Text);
        Label gold = Label(s, name + "Gold", "+0", UiAnchor.TopLeft, new Vector2(380, y), new Vector2(100, 36), UiTheme.BodySize, TextAlign.Right, UiTheme.Gold);
        // An offset of 6 centres the 24-high coin in the 36-high row.
        Icon(s, name + "Coin", UiIcon.Coin, UiAnchor.TopLeft, new Vector2(486, y + 6), 24, UiTheme.Gold);
        return (value, gold);
    }

    private static void BuildRating(SceneObject root, ResultsScreen r)
    {
        SceneObject layer = Filling(root, "RateUs");
        UiModal modal = layer.AddComponent<UiModal>();
        // Going back takes the same route as the Later and Skip buttons, so every way of declining
        // ends in RateLaterButton.
        modal.OnBack = () => { r.RateLaterButton(); return true; };
        UiImage box = HudBuilder.Card(layer, "RateCard", new Vector2(480, 280), UiTheme.Gold.WithAlpha(0.7f));
        HudBuilder.Heading(box.Object, "Heading", GameText.Get("rate.title"), UiAnchor.Top, new Vector2(0, 24), new Vector2(440, 44), 30f, UiTheme.Text);
        // The five stars sit at -120, -60, 0, 60 and 120, which keeps the row centred on the card.
        for (int i = 0; i < 5; i++)
            Icon(box.Object, "Star" + i, UiIcon.Star, UiAnchor.Top, new Vector2(-120 + i * 60, 82), 44, UiTheme.Gold).Rect.Pivot = new Vector2(0.5f, 0f);
        Button rate = Button(box.Object, "Rate", GameText.Get("rate.rate"), UiAnchor.Bottom, new Vector2(-105, -24), new Vector2(180, 58), UiStyle.Accent(), UiIcon.Star);
        rate.Rect.Pivot = new Vector2(0.5f, 1f);
        rate.Clicked += r.RateButton;
        Button later = Button(box.Object, "Later", GameText.Get("rate.later"), UiAnchor.Bottom, new Vector2(105, -24), new Vector2(180, 58), UiStyle.Quiet());
        later.Rect.Pivot = new Vector2(0.5f, 1f);
        later.Clicked += r.RateLaterButton;
        Button skip = Button(box.Object, "Skip", "X", UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(40, 40), UiStyle.Quiet());
        skip.Rect.Pivot = new Vector2(1f, 0f);
        skip.Clicked += r.RateLaterButton;
        // RevealSkip activates this button through SkipRating once the prompt has been up for
        // three seconds.
        skip.Object.SetActive(false);
        modal.FirstFocus = later;
        r.SkipRating = skip.Object;
        layer.SetActive(false);
        r.RatingPrompt = layer;
    }
}
