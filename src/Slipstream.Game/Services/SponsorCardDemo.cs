using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>
/// The interface gallery's look at the sponsor card: a button that asks for a rewarded video, as the game's screens
/// do, and a line with the answer. Adverts follow the configuration, so a "never fills" setting shows as such.
/// </summary>
public static class SponsorCardDemo
{
    public static void Add(SceneObject root)
    {
        AdManager ads = AdManager.Ensure(GameConfig.Load());
        Button watch = Button(root, "WatchVideo", GameText.Get("exchanges.watch_video"), UiAnchor.TopLeft, new Vector2(340, 28), new Vector2(214, 46),
            UiStyle.Quiet(), UiIcon.Play, 18f);
        Label answer = Label(root, "VideoAnswer", "", UiAnchor.TopLeft, new Vector2(344, 80), new Vector2(330, 24),
            UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        watch.Clicked += () => ads.ShowRewarded(AdPlacement.DoubleScore, result => answer.Text = result.Outcome switch
        {
            AdOutcome.Completed => GameText.Get("sponsor.demo.completed"),
            AdOutcome.Skipped => GameText.Get("sponsor.demo.skipped"),
            AdOutcome.Failed => GameText.Get("sponsor.demo.failed"),
            _ => GameText.Get("sponsor.demo.none"),
        });
    }
}
