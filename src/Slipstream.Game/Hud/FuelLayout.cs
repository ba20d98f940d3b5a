/*
 * Builds the out-of-fuel dialog under the given scene object and returns the panel component that
 * does the selling. The panel is created before the buttons because their click handlers and the
 * back action call into it. The layout never shows or hides the root itself: closing goes through
 * the panel's HidePanel.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>Lays out the out-of-fuel panel: the tank, a video button and a gold button.</summary>
public static class FuelLayout
{
    /// <summary>
    /// Leaves the panel's Gold unset, so a purchase is charged to the profile's wallet unless the
    /// caller assigns that display.
    /// </summary>
    public static FuelPanel Build(SceneObject root, HudNotice notice)
    {
        UiModal modal = root.AddComponent<UiModal>();
        FuelPanel fuel = root.AddComponent<FuelPanel>();
        fuel.Notice = notice;
        // The gold button's caption below uses the same constant, so the price shown and the price
        // charged agree.
        fuel.FuelPrice = HudBuilder.FuelPrice;
        modal.OnBack = () => { fuel.HidePanel(); return true; };
        UiImage box = HudBuilder.Card(root, "FuelCard", new Vector2(520, 360), UiTheme.Danger.WithAlpha(0.7f));
        Icon(box.Object, "Can", UiIcon.FuelCan, UiAnchor.Top, new Vector2(0, 22), 64, UiTheme.Danger).Rect.Pivot = new Vector2(0.5f, 0f);
        HudBuilder.Heading(box.Object, "Heading", GameText.Get("fuel.out_of_fuel"), UiAnchor.Top, new Vector2(0, 92), new Vector2(480, 44), 36f, UiTheme.Text);
        Label note = Label(box.Object, "Note", GameText.Get("fuel.note"), UiAnchor.Top,
            new Vector2(0, 140), new Vector2(440, 52), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.TextDim);
        note.Wrap = true;
        // Centres at -125 and 125 with a width of 220 leave a gap of 30 between the two buttons
        // and keep both inside the 520 wide card.
        Button video = Button(box.Object, "Video", GameText.Format("fuel.video", FuelPanel.UnitsPerPurchase), UiAnchor.Bottom, new Vector2(-125, -70), new Vector2(220, 60), UiStyle.Accent(), UiIcon.Play);
        video.Rect.Pivot = new Vector2(0.5f, 1f);
        video.Clicked += fuel.WatchVideoButton;
        Button gold = Button(box.Object, "Gold", GameText.Format("fuel.gold", FuelPanel.UnitsPerPurchase, HudBuilder.FuelPrice), UiAnchor.Bottom, new Vector2(125, -70), new Vector2(220, 60), UiStyle.Quiet(), UiIcon.Coin);
        gold.Rect.Pivot = new Vector2(0.5f, 1f);
        gold.IconColor = UiTheme.Gold;
        gold.Clicked += fuel.BuyFuelButton;
        Button close = Button(box.Object, "Close", GameText.Get("common.close"), UiAnchor.Bottom, new Vector2(0, -14), new Vector2(160, 46), UiStyle.Quiet());
        close.Rect.Pivot = new Vector2(0.5f, 1f);
        close.Clicked += fuel.HidePanel;
        modal.FirstFocus = gold;
        return fuel;
    }
}
