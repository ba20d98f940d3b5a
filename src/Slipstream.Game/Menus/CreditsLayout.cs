/*
 * Builds the credits dialog and the statistics dialog in code and wires them to the components
 * that run them. Build is the entry point: it puts an AboutPanel and a Credits on the dialog's
 * object, then the helpers add the profile card, the promotion buttons and the statistics to it or
 * beside it. Clicks go straight to methods of those components, which find their labels, badges
 * and buttons through the properties filled here. The class holds no state, so each Build makes a
 * new set of objects.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Services;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the credits ("credits_panel"): the player's card with a way to the statistics, the three social pages
/// with their reward badges, the studio's other games (the rotating tile and the cycling button) on the left; the
/// web site, privacy policy, more games, rating and contact mail on the right; and the statistics panel above it.
/// </summary>
internal static class CreditsLayout
{
    /// <summary>
    /// Horizontal centres of the two columns, measured from the middle of the 940-wide card. A
    /// 420-wide item at Left covers -442 to -22 and a 400-wide one at Right covers 36 to 436, which
    /// leaves a gap of 58 between the columns.
    /// </summary>
    private const float Left = -232f, Right = 236f;

    /// <summary>
    /// The returned AboutPanel is the caller's handle to everything built: it leads to the dialog,
    /// the Credits and the statistics. Credits gets no top bar or notice here; it looks them up
    /// itself on its first frame.
    /// </summary>
    public static AboutPanel Build(SceneObject parent, string version)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "credits_panel", new Vector2(940, 620), GameText.Get("game.title"), out SceneObject card);
        AboutPanel about = d.Object.AddComponent<AboutPanel>();
        Credits credits = d.Object.AddComponent<Credits>();
        about.Dialog = credits.Dialog = d;
        about.Credits = credits;
        MenuLayout.Text(card, "Version", GameText.Format("credits.version", version), 68, 26, 700);

        ProfileCard(card, about);
        Button statistics = Button(card, "Statistics", GameText.Get("credits.statistics"), UiAnchor.Top, new Vector2(Left, 286), new Vector2(420, 46), UiStyle.Quiet(), UiIcon.Trophy, UiTheme.BodySize - 2);
        // Only the handler is attached at this point; about.Statistics is assigned further down,
        // before Build returns.
        statistics.Clicked += about.ShowStatistics;

        // The rows below must stay in the order of Credits.Socials, because the loop index picks
        // both the gold on the badge and the slot in Credits.Badges. With two rows swapped, a
        // badge would show another page's amount and disappear when that other page's reward is
        // earned.
        Heading(card, "FollowHeading", GameText.Get("credits.follow_us"), Left, 346);
        (string Name, string Text, Action Click)[] socials =
        [
            ("Facebook", GameText.Get("credits.community"), credits.FaceBookClick),
            ("Twitter", GameText.Get("credits.news"), credits.TwitterClick),
            ("Youtube", GameText.Get("credits.videos"), credits.YouTubeClick),
        ];
        for (int i = 0; i < socials.Length; i++)
        {
            // Centres fall at -374, -232 and -90; with a width of 132 that leaves 10 between
            // buttons and fills 416 of the column's 420.
            Button b = Button(card, socials[i].Name, socials[i].Text, UiAnchor.Top, new Vector2(Left - 142 + i * 142, 378), new Vector2(132, 64), UiStyle.Quiet(), fontSize: UiTheme.SmallSize + 1);
            b.Clicked += socials[i].Click;
            // The badge is created visible even if the reward was paid long ago; Credits.OnFrame
            // hides it once it finds the page's key in the profile.
            credits.Badges[i] = MenuLayout.Tag(b.Object, "Reward", GameText.Format("credits.reward", Credits.Socials[i].Gold), UiAnchor.TopRight, new Vector2(8, -10), new Vector2(64, 24), UiTheme.Gold, Color.FromBytes(20, 14, 6));
        }

        Heading(card, "GamesHeading", GameText.Get("credits.more_from_studio"), Left, 458);
        PromotionTile(card);
        PromotionButton(card);

        Heading(card, "LinksHeading", GameText.Get("credits.links"), Right, 108, 400f);
        (string Name, string Text, Action Click)[] links =
        [
            ("Website", GameText.Get("credits.website"), credits.WebsiteLink),
            ("Privacy", GameText.Get("credits.privacy"), credits.PrivacyPolicy),
            ("MoreGames", GameText.Get("credits.more_games"), credits.MoreGames),
            ("RateUs", GameText.Get("credits.rate_us"), credits.RateUs),
            ("Contact", GameText.Get("credits.contact_us"), credits.SendEmail),
        ];
        // Rows start at 140, 200, 260, 320 and 380, so the last ends at 430, just above the mail
        // status at 442. Another row would run into that label.
        for (int i = 0; i < links.Length; i++)
        {
            Button b = Button(card, links[i].Name, links[i].Text, UiAnchor.Top, new Vector2(Right, 140 + i * 60), new Vector2(400, 50), UiStyle.Quiet(), fontSize: UiTheme.BodySize - 2);
            b.Clicked += links[i].Click;
            // The row is recognised by its name, so renaming it means changing this test too.
            // Credits disables this button while a mail is on its way and enables it again when
            // the result is in.
            if (links[i].Name == "Contact") credits.ContactButton = b;
        }
        Label status = Label(card, "MailStatus", "", UiAnchor.Top, new Vector2(Right, 442), new Vector2(400, 72), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        // Mail results and configuration problems are written here as whole messages, which may
        // need more than one line of the 400 width.
        status.Wrap = true;
        credits.MailStatus = status;

        // Close goes through credits.BackButton rather than d.Hide, so that closing is also
        // reported to the analytics.
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "Close", GameText.Get("common.close"), Right, UiStyle.Accent(), credits.BackButton, 400f);
        // Built under the same parent as the credits dialog, not inside its card, so it can be
        // shown and hidden on its own.
        about.Statistics = Statistics(parent);
        // Feedback kept from an earlier run that could not be sent goes out on the first menu visit.
        new SceneObject("MailOutbox").AddComponent<MailOutboxRetry>().Transform.SetParent(parent.Transform, false);
        return about;
    }

    /// <summary>
    /// The default width is that of the left column; the right column passes its own 400.
    /// </summary>
    private static void Heading(SceneObject card, string name, string text, float x, float y, float width = 420f)
        => Label(card, name, text, UiAnchor.Top, new Vector2(x, y), new Vector2(width, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.Accent);

    /// <summary>
    /// Creates the name and figure labels empty and hands them to the AboutPanel; only the caption
    /// has its text from the start.
    /// </summary>
    private static void ProfileCard(SceneObject card, AboutPanel about)
    {
        UiImage profile = Panel(card, "Profile", UiAnchor.Top, new Vector2(Left, 108), new Vector2(420, 166), UiTheme.PanelLight, 12f);
        profile.BlocksPointer = false;
        SceneObject p = profile.Object;
        UiImage avatar = Node(p, "Avatar", UiAnchor.TopLeft, new Vector2(18, 18), new Vector2(68, 68)).AddComponent<UiImage>();
        // Half of the 68 side, which makes the square image a circle.
        avatar.CornerRadius = 34f;
        avatar.BlocksPointer = false;
        about.Avatar = avatar;
        about.PlayerName = Label(p, "Name", "", UiAnchor.TopLeft, new Vector2(104, 18), new Vector2(300, 30), UiTheme.BodySize + 2, TextAlign.Left);
        Label(p, "Caption", GameText.Get("credits.lifetime"), UiAnchor.TopLeft, new Vector2(104, 52), new Vector2(300, 22), UiTheme.SmallSize - 1, TextAlign.Left, UiTheme.TextDim);
        // The figures form two columns, at 18 and 214, and two rows, at 98 and 128. The right
        // column ends at 404 of 420 and the lower row at 156 of 166, so a fifth figure needs a
        // taller card.
        Label Figure(string name, float x, float y) => Label(p, name, "", UiAnchor.TopLeft, new Vector2(x, y), new Vector2(190, 28), UiTheme.SmallSize + 2, TextAlign.Left);
        about.Distance = Figure("Distance", 18, 98);
        about.Overtakes = Figure("Overtakes", 214, 98);
        about.Score = Figure("Score", 18, 128);
        about.Coins = Figure("Coins", 214, 128);
    }

    private static void PromotionTile(SceneObject card)
    {
        // Together with the promotion button this fills the left column: the tile covers -442 to
        // -142, the button -130 to -22, with 12 between them. Change one width and the other must
        // follow.
        Button b = Button(card, "PromotionTile", "", UiAnchor.Top, new Vector2(Left - 60, 490), new Vector2(300, 96), UiStyle.Quiet());
        CrossPromotionTile tile = b.Object.AddComponent<CrossPromotionTile>();
        b.Clicked += tile.OpenLink;
        tile.Swatch = Panel(b.Object, "Swatch", UiAnchor.Left, new Vector2(14, 0), new Vector2(68, 68), UiTheme.Accent, 14f);
        // The swatch lies on top of the button, so it must let the pointer through or clicks on it
        // would not reach OpenLink.
        tile.Swatch.BlocksPointer = false;
        Icon(tile.Swatch.Object, "Icon", UiIcon.Play, UiAnchor.Center, Vector2.Zero, 34, Color.White).Rect.Pivot = new Vector2(0.5f);
        tile.Title = Label(b.Object, "Title", "", UiAnchor.TopLeft, new Vector2(96, 18), new Vector2(196, 30), UiTheme.BodySize - 1, TextAlign.Left);
        tile.Tagline = Label(b.Object, "Tagline", "", UiAnchor.TopLeft, new Vector2(96, 52), new Vector2(196, 26), UiTheme.SmallSize - 1, TextAlign.Left, UiTheme.TextDim);
    }

    private static void PromotionButton(SceneObject card)
    {
        Button b = Button(card, "PromotionButton", "", UiAnchor.Top, new Vector2(Left + 156, 490), new Vector2(108, 96), UiStyle.Quiet());
        CrossPromotionButton promotion = b.Object.AddComponent<CrossPromotionButton>();
        b.Clicked += promotion.InAppPromotion;
        promotion.Swatch = Panel(b.Object, "Swatch", UiAnchor.Top, new Vector2(0, 12), new Vector2(48, 48), UiTheme.PanelLighter, 24f);
        // The pivot at the middle of the top edge keeps the swatch centred across the button, 12
        // below its top.
        promotion.Swatch.Rect.Pivot = new Vector2(0.5f, 0f);
        promotion.Swatch.BlocksPointer = false;
        Icon(promotion.Swatch.Object, "Icon", UiIcon.Star, UiAnchor.Center, Vector2.Zero, 28, UiTheme.Gold).Rect.Pivot = new Vector2(0.5f);
        promotion.Caption = Label(b.Object, "Caption", GameText.Get("credits.more_games"), UiAnchor.Bottom, new Vector2(0, -10), new Vector2(104, 22), UiTheme.SmallSize - 3, TextAlign.Center, UiTheme.TextDim);
        // With the pivot on the bottom edge, the offset of -10 lifts the caption clear of the
        // button's lower border.
        promotion.Caption.Rect.Pivot = new Vector2(0.5f, 1f);
    }

    private static MenuDialog Statistics(SceneObject parent)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "StatisticsPanel", new Vector2(920, 540), GameText.Get("credits.statistics"), out SceneObject card);
        StatisticsPanel panel = d.Object.AddComponent<StatisticsPanel>();
        panel.Dialog = d;
        Label(card, "FiguresHeading", GameText.Get("stats.career"), UiAnchor.TopLeft, new Vector2(36, 82), new Vector2(360, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.Accent);
        // Captions and figures are two separate texts read as one table: line n of one belongs to
        // line n of the other. Both therefore come from Column with the same top, font size and
        // alignment to the top. Their boxes overlap between 206 and 226, which works because one
        // is aligned left and the other right.
        panel.Captions = Column(card, "Captions", 36, 190, UiTheme.TextDim, TextAlign.Left);
        panel.Figures = Column(card, "Figures", 206, 150, UiTheme.Text, TextAlign.Right);
        Label(card, "ControlsHeading", GameText.Get("stats.controls"), UiAnchor.TopLeft, new Vector2(396, 82), new Vector2(340, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.Accent);
        panel.Keys = Column(card, "Controls", 396, 490, UiTheme.Text, TextAlign.Left);
        // The controls stand alone, so a long line may wrap here; in the paired columns a wrapped
        // line would push captions and figures out of step.
        panel.Keys.Wrap = true;
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "Close", GameText.Get("common.close"), 0, UiStyle.Accent(), d.Hide);
        // Back does the same as the Close button and touches only this dialog.
        d.Modal.OnBack = () =>
        {
            d.Hide();
            return true;
        };
        return d;
    }

    private static Label Column(SceneObject card, string name, float x, float width, Color colour, TextAlign align)
    {
        Label l = Label(card, name, "", UiAnchor.TopLeft, new Vector2(x, 116), new Vector2(width, 320), UiTheme.SmallSize + 1, align, colour);
        // Keeps the first lines level when the columns hold different numbers of lines.
        l.VerticalAlign = VerticalAlign.Top;
        return l;
    }
}
