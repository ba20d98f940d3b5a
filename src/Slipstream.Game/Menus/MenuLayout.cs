using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>The pieces every menu screen is laid out from: screens, dialog cards, headings, price rows.</summary>
internal static class MenuLayout
{
    /// <summary>Height of the top bar; screens lay out below it.</summary>
    public const float TopBarHeight = 68f;
    public const float DialogButtonHeight = 56f;

    /// <summary>A full-window screen, hidden until opened; <paramref name="shade"/> darkens the 3D view behind it.</summary>
    public static MenuPanel Screen(SceneObject parent, string name, bool shade = false)
    {
        SceneObject o = Filling(parent, name);
        if (shade)
        {
            UiImage dim = o.AddComponent<UiImage>();
            dim.Color = Color.FromBytes(4, 6, 10, 120);
            dim.BlocksPointer = false;
        }
        o.AddComponent<CanvasGroup>();
        MenuPanel panel = o.AddComponent<MenuPanel>();
        o.SetActive(false);
        return panel;
    }

    /// <summary>A screen's big heading, centred at the top, with a dim line under it.</summary>
    public static void ScreenHeading(SceneObject screen, string heading, string line)
    {
        Label(screen, "Heading", heading, UiAnchor.Top, new Vector2(0, TopBarHeight + 20), new Vector2(900, 50), UiTheme.HeadingSize, TextAlign.Center).Shadow = true;
        Label(screen, "Line", line, UiAnchor.Top, new Vector2(0, TopBarHeight + 72), new Vector2(900, 28), UiTheme.BodySize - 2, TextAlign.Center, UiTheme.TextDim).Shadow = true;
    }

    /// <summary>A centred dialog card on its own dimming modal layer, hidden until shown.</summary>
    public static MenuDialog Dialog(SceneObject parent, string name, Vector2 size, string heading, out SceneObject card, Color? border = null)
    {
        SceneObject layer = Filling(parent, name);
        layer.AddComponent<UiModal>();
        MenuDialog dialog = layer.AddComponent<MenuDialog>();
        UiImage box = Panel(layer, "Card", UiAnchor.Center, Vector2.Zero, size, UiTheme.Panel.WithAlpha(0.96f), 16);
        box.Rect.Pivot = new Vector2(0.5f);
        box.BorderColor = border ?? UiTheme.Accent.WithAlpha(0.6f);
        box.BorderWidth = 1.5f;
        box.Object.AddComponent<CanvasGroup>();
        dialog.Card = box.Rect;
        card = box.Object;
        dialog.Heading = Label(card, "Heading", heading, UiAnchor.Top, new Vector2(0, 24), new Vector2(size.X - 40, 44), 32f, TextAlign.Center);
        layer.SetActive(false);
        return dialog;
    }

    /// <summary>A wrapped line of body text across a dialog card at height <paramref name="y"/>.</summary>
    public static Label Text(SceneObject card, string name, string text, float y, float height, float width = 420f)
    {
        Label l = Label(card, name, text, UiAnchor.Top, new Vector2(0, y), new Vector2(width, height), UiTheme.SmallSize + 3, TextAlign.Center, UiTheme.TextDim);
        l.Wrap = true;
        return l;
    }

    /// <summary>A button on a dialog's bottom row, centred <paramref name="x"/> from the middle.</summary>
    public static Button DialogButton(SceneObject card, string name, string text, float x, UiStyle style, Action click, float width = 180f)
    {
        Button b = Button(card, name, text, UiAnchor.Bottom, new Vector2(x, -24), new Vector2(width, DialogButtonHeight), style);
        b.Clicked += click;
        return b;
    }

    /// <summary>A gold amount and a silver amount side by side, each after its coin.</summary>
    public static SceneObject PriceRow(SceneObject parent, string name, Vector2 anchor, Vector2 offset, float fontSize, out Label gold, out Label silver, Vector2? pivot = null)
    {
        float coin = fontSize + 4f;
        float step = fontSize * 5.2f;
        SceneObject row = Node(parent, name, anchor, offset, new Vector2(step * 2f, coin), pivot);
        gold = Amount(row, "Gold", 0f, step, coin, fontSize, UiTheme.Gold);
        silver = Amount(row, "Silver", step, step, coin, fontSize, UiTheme.Silver);
        return row;
    }

    /// <summary>One coin and its amount, in a part of its own so a zero amount can be left out.</summary>
    private static Label Amount(SceneObject row, string name, float x, float width, float coin, float fontSize, Color tint)
    {
        SceneObject part = Node(row, name + "Part", UiAnchor.Left, new Vector2(x, 0), new Vector2(width, coin));
        Icon(part, "Coin", UiIcon.Coin, UiAnchor.Left, Vector2.Zero, coin, tint);
        return Label(part, name, "0", UiAnchor.Left, new Vector2(coin + 6f, 0), new Vector2(width - coin - 10f, coin), fontSize, TextAlign.Left, tint);
    }

    /// <summary>A small rounded tag with a caption (a badge on a card).</summary>
    public static SceneObject Tag(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, Color fill, Color textColor)
    {
        UiImage tag = Panel(parent, name, anchor, offset, size, fill, size.Y * 0.5f);
        tag.Rect.Pivot = anchor;
        tag.BlocksPointer = false;
        Label l = Caption(tag.Object, text, UiTheme.SmallSize);
        l.Color = textColor;
        return tag.Object;
    }

    /// <summary>The key hint along the bottom of a screen.</summary>
    public static void KeyHint(SceneObject screen)
    {
        Label hint = Label(screen, "KeyHint", GameText.Get("menu.key_hint"), UiAnchor.Bottom, new Vector2(0, -12),
            new Vector2(900, 24), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        hint.Rect.Pivot = new Vector2(0.5f, 1f);
        hint.Shadow = true;
    }
}
