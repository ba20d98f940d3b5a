/*
 * Build creates a ReviveOffer component on the root, makes the controls it drives and stores each
 * one in its properties, so the offer must exist before any button is wired. The panel and the
 * restart number are separate children of the root, because they are shown at different times. The
 * crash overlay goes on the session's own object and only when there is one. Panel and skip button
 * start inactive, and the returned offer holds the references needed to show them.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// Lays out the crash overlay, the revive offer (the countdown ring, the video and silver buttons, the message line,
/// the balance and the skip button) and the big 3, 2, 1 of the restart.
/// </summary>
public static class ReviveLayout
{
    public static ReviveOffer Build(SceneObject root, SessionController session, SceneObject controls)
    {
        if (session.CrashImage is { } crash) BuildCrashImage(crash);

        ReviveOffer offer = root.AddComponent<ReviveOffer>();
        offer.Session = session;
        offer.ControlsPanel = controls;

        SceneObject layer = Filling(root, "RevivePanel");
        UiModal modal = layer.AddComponent<UiModal>();
        modal.DimColor = Color.FromBytes(0, 0, 0, 90);
        layer.AddComponent<CanvasGroup>();
        offer.OfferPanel = layer;

        UiImage card = HudBuilder.Card(layer, "ReviveCard", new Vector2(620, 500), UiTheme.Accent.WithAlpha(0.7f));
        offer.Card = card.Rect;
        // Everything placed on this object is positioned relative to the 620 by 500 card. With a
        // top anchor, y counts down from the card's upper edge.
        SceneObject c = card.Object;
        HudBuilder.Heading(c, "Heading", GameText.Get("revive.title"), UiAnchor.Top, new Vector2(0, 20), new Vector2(560, 44), 36f, UiTheme.Text);
        offer.RevivesText = Label(c, "Revives", GameText.Format("revive.count", 1, ReviveOffer.RevivesPerRun), UiAnchor.Top, new Vector2(0, 64), new Vector2(300, 22), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);

        SceneObject timer = Node(c, "Countdown", UiAnchor.Top, new Vector2(0, 96), new Vector2(150, 150));
        UiImage track = timer.AddComponent<UiImage>();
        track.Color = UiTheme.Track;
        track.Fill = FillMethod.Radial;
        track.RingWidth = 0.14f;
        UiImage ring = Filling(timer, "Ring").AddComponent<UiImage>();
        ring.Color = UiTheme.Accent;
        ring.Fill = FillMethod.Radial;
        // The ring has the same width as the track and fills the same square, so as its fill
        // shrinks the track shows in exactly the places it leaves. Change both widths together.
        ring.RingWidth = 0.14f;
        ring.BlocksPointer = false;
        offer.Ring = ring;
        offer.SecondsText = HudBuilder.Heading(timer, "Seconds", "5", UiAnchor.Center, Vector2.Zero, new Vector2(120, 80), 68f, UiTheme.Text);

        // Both buttons share this size. Centred at -142 and 142 with a half width of 133, they
        // leave a gap of 18 between them and 35 to each side of the card.
        var size = new Vector2(266, 80);
        Button video = Button(c, "Video", GameText.Get("revive.watch_video"), UiAnchor.Top, new Vector2(-142, 270), size, UiStyle.Quiet(), UiIcon.Play);
        video.IconColor = UiTheme.Accent;
        offer.VideoNote = SubLine(video, GameText.Get("revive.watch_to_end"));
        video.Clicked += offer.ReviveByVideo;
        offer.VideoButton = video;

        Button pay = Button(c, "Silver", GameText.Get("revive.revive"), UiAnchor.Top, new Vector2(142, 270), size, UiStyle.Accent(), UiIcon.Coin);
        pay.IconColor = UiTheme.Silver;
        offer.PriceText = SubLine(pay, GameText.Format("revive.price", 2));
        // SubLine returns its label in the dim colour, so the price gets the full text colour
        // after that call.
        offer.PriceText.Color = UiTheme.Text;
        pay.Clicked += offer.ReviveBySilver;
        offer.SilverButton = pay;
        modal.FirstFocus = pay;

        // The player's silver, under the button that spends it.
        SceneObject balance = Node(c, "Balance", UiAnchor.Top, new Vector2(142, 358), new Vector2(266, 24));
        // The row is laid out by hand across 266 units, the width of the silver button: caption 0
        // to 118, coin 126 to 146, amount from 152 to 262. A wider caption needs the other two
        // moved.
        Label(balance, "Caption", GameText.Get("revive.you_have"), UiAnchor.Left, Vector2.Zero, new Vector2(118, 24), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        Icon(balance, "Icon", UiIcon.Coin, UiAnchor.Left, new Vector2(126, 0), 20, UiTheme.Silver);
        Label amount = Label(balance, "Value", "0", UiAnchor.Left, new Vector2(152, 0), new Vector2(110, 24), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.Silver);
        HudCurrency silver = balance.AddComponent<HudCurrency>();
        // The silver balance is stored under the award points key.
        silver.Key = ProfileKeys.AwardPoints;
        silver.Label = amount;
        offer.Silver = silver;

        offer.Message = Label(c, "Message", "", UiAnchor.Top, new Vector2(0, 392), new Vector2(560, 28), UiTheme.BodySize, TextAlign.Center, UiTheme.Danger);
        offer.Message.Shadow = true;

        Button skip = Button(c, "Skip", GameText.Get("revive.no_thanks"), UiAnchor.Bottom, new Vector2(0, -18), new Vector2(220, 50), UiStyle.Quiet(), UiIcon.ArrowRight, UiTheme.BodySize - 2);
        // The pivot is the middle of the lower edge, so the button spans 432 to 482 on the card,
        // clear of the message line that ends at 420.
        skip.Rect.Pivot = new Vector2(0.5f, 1f);
        skip.Clicked += offer.Skip;
        // Hidden at first, and its active flag is also what the back handler below tests, so
        // showing the button enables both ways to decline.
        skip.Object.SetActive(false);
        offer.SkipButton = skip;
        // Back declines once the skip button is there, as the button does.
        modal.OnBack = () =>
        {
            // True is returned in both cases, so the modal gets the same answer whether or not the
            // offer was declined.
            if (skip.Object.ActiveSelf) offer.Skip();
            return true;
        };
        layer.SetActive(false);

        // Parented to the root and not to the panel, so hiding the panel leaves the number
        // visible. Its text starts empty, so nothing shows until it is set.
        Label restart = HudBuilder.Heading(root, "RestartCountdown", "", UiAnchor.Center, new Vector2(0, -60), new Vector2(300, 200), 160f, UiTheme.Text);
        restart.Outline = 3f;
        offer.RestartText = restart;
        return offer;
    }

    /// <summary>A second, smaller line at the foot of a button, under its caption.</summary>
    private static Label SubLine(Button button, string text)
    {
        // Moves the caption up 11 and the new line down 15 so that the two don't overlap. The
        // shift is added to the current offset, so a second call on the same button would raise
        // its caption again.
        if (button.Label is { } caption) caption.Rect.Offset += new Vector2(0, -11);
        Label line = Caption(button.Object, text, UiTheme.SmallSize, TextAlign.Left, button.Rect.Size.Y * 0.95f);
        line.Rect.Offset += new Vector2(0, 15);
        line.Color = UiTheme.TextDim;
        return line;
    }

    /// <summary>
    /// Reuses the object's UiRect if it has one and adds one otherwise, then stretches it. The tint
    /// ignores the pointer, so it doesn't take clicks meant for controls beneath it.
    /// </summary>
    private static void BuildCrashImage(SceneObject crash)
    {
        (crash.GetComponent<UiRect>() ?? crash.AddComponent<UiRect>()).Fill();
        UiImage tint = Filling(crash, "Tint").AddComponent<UiImage>();
        tint.Color = UiTheme.Danger.WithAlpha(0.16f);
        tint.BlocksPointer = false;
        Label heading = HudBuilder.Heading(crash, "Heading", GameText.Get("revive.wrecked"), UiAnchor.Center, new Vector2(0, -150), new Vector2(800, 110), 88f, UiTheme.Danger);
        heading.Outline = 3f;
    }
}
