/*
 * Builds the menus' top bar as a tree of widgets and wires it to one TopBar component, which does
 * the work once the scene runs. Build creates the strip and adds TopBar to it, then places the
 * widgets, stores those TopBar updates in its properties and subscribes its methods to the
 * buttons' clicks. Chip shapes the fuel, silver and gold pills, and Counter gives the two coin
 * pills the counters that payments go through. No state is kept here; it lives in the components.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the top bar: avatar, name, level and experience on the left; gold, silver, fuel with its refill clock,
/// about and the Settings/Back pair on the right. The fuel refill clock runs on the bar.
/// </summary>
internal static class TopBarLayout
{
    /// <summary>
    /// Leaves TopBar's MainMenu, Exchanges, dialogs and Notice unset. TopBar skips whichever of
    /// them is null, so a button whose target was not assigned does nothing when clicked.
    /// </summary>
    public static TopBar Build(SceneObject parent)
    {
        UiImage strip = Panel(parent, "TopBar", UiAnchor.Top, Vector2.Zero, new Vector2(0, MenuLayout.TopBarHeight), Color.FromBytes(8, 10, 14, 190), 0f);
        // The anchors run from the left to the right edge, so the strip follows the parent's width
        // and its own width of 0 adds nothing; the pivot at the top makes it hang down from that
        // edge.
        strip.Rect.AnchorFrom = new Vector2(0, 0);
        strip.Rect.AnchorTo = new Vector2(1, 0);
        strip.Rect.Pivot = new Vector2(0.5f, 0f);
        SceneObject bar = strip.Object;
        Panel(bar, "AccentLine", UiAnchor.BottomLeft, Vector2.Zero, new Vector2(0, 2), UiTheme.Accent.WithAlpha(0.55f), 0f).Rect.AnchorTo = new Vector2(1, 1);
        // Added before the widgets because their click handlers and property assignments below
        // need the instance.
        TopBar top = bar.AddComponent<TopBar>();

        // The player: avatar, name, level and experience.
        Button avatar = Button(bar, "Avatar", "", UiAnchor.Left, new Vector2(14, 0), new Vector2(54, 54), UiStyle.Quiet());
        avatar.CornerRadius = 27f;
        avatar.Clicked += top.OpenAvatarPicker;
        UiImage picture = Node(avatar.Object, "Picture", UiAnchor.Center, Vector2.Zero, new Vector2(50, 50)).AddComponent<UiImage>();
        picture.CornerRadius = 25f;
        // The picture covers nearly all of the avatar button, so it must let the pointer through
        // for the click to reach the button.
        picture.BlocksPointer = false;
        top.AvatarPicture = picture;
        top.NameText = Label(bar, "Name", "", UiAnchor.TopLeft, new Vector2(80, 8), new Vector2(260, 28), UiTheme.BodySize, TextAlign.Left);
        top.NameText.Shadow = true;
        UiImage level = Panel(bar, "Level", UiAnchor.TopLeft, new Vector2(80, 38), new Vector2(64, 22), UiTheme.Accent, 11f);
        level.BlocksPointer = false;
        Label(level.Object, "Caption", GameText.Get("menu.top.level"), UiAnchor.Left, new Vector2(8, 0), new Vector2(24, 20), UiTheme.SmallSize - 2, TextAlign.Left, Color.FromBytes(20, 14, 6));
        top.LevelText = Label(level.Object, "Value", "00", UiAnchor.Right, new Vector2(-8, 0), new Vector2(30, 20), UiTheme.SmallSize, TextAlign.Right, Color.FromBytes(20, 14, 6));
        Panel(bar, "XpTrack", UiAnchor.TopLeft, new Vector2(152, 44), new Vector2(170, 10), UiTheme.Track, 5f).BlocksPointer = false;
        // Same place and size as XpTrack and added after it, so the track shows where the bar is
        // not filled. TopBar.ResetStats sets the fill: half of XpPerLevel gives 0.5, or 85 of the
        // 170 units.
        UiImage xp = Panel(bar, "Xp", UiAnchor.TopLeft, new Vector2(152, 44), new Vector2(170, 10), UiTheme.Accent, 5f);
        xp.Fill = FillMethod.Horizontal;
        xp.FillAmount = 0f;
        xp.BlocksPointer = false;
        top.XpFill = xp;

        // Right: Settings/Back, about, fuel, silver, gold.
        Button settings = Button(bar, "Settings", "", UiAnchor.Right, new Vector2(-14, 0), new Vector2(52, 52), UiStyle.Quiet(), UiIcon.Gear);
        settings.IconAt = 0.5f;
        settings.Clicked += top.OpenSettings;
        top.SettingsButton = settings.Object;
        // Shares the spot of Settings, so just one of the two may be active. Back starts hidden,
        // and TopBar.UpdateButtons swaps them as screens open and close.
        Button back = Button(bar, "Back", "", UiAnchor.Right, new Vector2(-14, 0), new Vector2(52, 52), UiStyle.Quiet(), UiIcon.ArrowLeft);
        back.IconAt = 0.5f;
        back.Clicked += top.GoBack;
        back.Object.SetActive(false);
        top.BackButton = back.Object;
        Button about = Button(bar, "About", "i", UiAnchor.Right, new Vector2(-76, 0), new Vector2(44, 44), UiStyle.Quiet(), fontSize: 26f);
        about.CornerRadius = 22f;
        about.Clicked += top.OpenAbout;

        // The right-hand offsets depend on each other: fuel spans 132 to 328 from the right edge,
        // silver 338 to 488 and gold 498 to 668, leaving gaps of 10. Widening one chip means
        // moving those to its left.
        Button fuel = Chip(bar, "Fuel", UiIcon.FuelCan, UiTheme.Danger, new Vector2(-132, 0), 196f, 100f, out Label fuelText);
        fuel.Clicked += top.ShowFuelPanel;
        top.FuelText = fuelText;
        Label refill = Label(fuel.Object, "Refill", "", UiAnchor.Right, new Vector2(-16, 0), new Vector2(80, 30), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        top.RefillText = refill;
        FuelRefill clock = bar.AddComponent<FuelRefill>();
        // The clock gets the same label that TopBar holds as RefillText, so text set through
        // either shows in the fuel chip.
        clock.Countdown = refill;

        Button silver = Chip(bar, "Silver", UiIcon.Coin, UiTheme.Silver, new Vector2(-338, 0), 150f, 42f, out Label silverText);
        silver.Clicked += top.FreeCoinsClick;
        top.Silver = Counter(silver.Object, ProfileKeys.AwardPoints, silverText);
        Button gold = Chip(bar, "Gold", UiIcon.Coin, UiTheme.Gold, new Vector2(-498, 0), 170f, 42f, out Label goldText);
        gold.Clicked += top.FreeCoinsClick;
        top.Gold = Counter(gold.Object, ProfileKeys.Currency, goldText);
        foreach (Button b in (ReadOnlySpan<Button>)[silver, gold])
        {
            // Fits in the 42 units the coin chips keep free at the right: 8 of margin and 26 of
            // badge leave 8 before the value.
            UiImage plus = Panel(b.Object, "Plus", UiAnchor.Right, new Vector2(-8, 0), new Vector2(26, 26), UiTheme.Accent, 13f);
            plus.BlocksPointer = false;
            Caption(plus.Object, "+", 22f).Color = Color.FromBytes(20, 14, 6);
        }
        // Hung on the parent rather than the bar, 8 units below it. The result is ignored because
        // Place returns null while the profile saves.
        TemporaryProfileMark.Place(parent, MenuLayout.TopBarHeight + 8f);
        return top;
    }

    /// <summary>A pill-shaped button with an icon at the left and a value label ending <paramref name="valueRight"/> from its right.</summary>
    private static Button Chip(SceneObject bar, string name, UiIcon icon, Color iconColor, Vector2 offset, float width, float valueRight, out Label value)
    {
        Button chip = Button(bar, name, "", UiAnchor.Right, offset, new Vector2(width, 44), UiStyle.Quiet());
        chip.CornerRadius = 22f;
        Icon(chip.Object, "Icon", icon, UiAnchor.Left, new Vector2(8, 0), 30, iconColor);
        // The 46 covers the icon's margin of 8, its 30 units and a gap of 8. Fuel gets 196 - 46 -
        // 100 = 50 units for its value, gold 170 - 46 - 42 = 82; a larger valueRight needs a wider
        // chip.
        value = Label(chip.Object, "Value", "0", UiAnchor.Right, new Vector2(-valueRight, 0), new Vector2(width - 46 - valueRight, 30), UiTheme.BodySize, TextAlign.Right);
        value.Shadow = true;
        return chip;
    }

    /// <summary>
    /// The key must be the one TopBar.Change is given for this counter: it pays through the counter
    /// while that is alive and straight to the wallet under its own key otherwise.
    /// </summary>
    private static HudCurrency Counter(SceneObject chip, string key, Label label)
    {
        HudCurrency counter = chip.AddComponent<HudCurrency>();
        counter.Key = key;
        counter.Label = label;
        return counter;
    }
}
