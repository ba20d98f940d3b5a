using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>
/// The local provider's full-screen advert: one of our sponsors with its name and tagline, a countdown ring and a
/// progress bar, a skip button once the skip time has passed and a close button at the end. It lives on a canvas of
/// its own above every other one, kept across scene loads. Enter / pad A press the button shown, Esc / pad B does the
/// same, and the mouse works; until a button shows, nothing closes it. Its clock is real time, as the game's stands still.
/// </summary>
internal sealed class SponsorCard : Component
{
    /// <summary>Above every canvas of the game, the loading overlay's included.</summary>
    public const int SortOrder = 10_000;

    private const float StreakSpeed = 90f, StreakSpan = 1560f;

    // The sponsors' names are their brands; their slogans are read in the player's language when the card shows.
    private static readonly Sponsor[] Sponsors =
    [
        new("NORTHPINE TYRES", static () => GameText.Get("sponsor.tagline.tyres"), UiIcon.Car, Color.FromBytes(60, 200, 190)),
        new("EMBERLINE FUEL", static () => GameText.Get("sponsor.tagline.fuel"), UiIcon.FuelCan, Color.FromBytes(236, 92, 64)),
        new("HALCYON COFFEE", static () => GameText.Get("sponsor.tagline.coffee"), UiIcon.Star, Color.FromBytes(226, 178, 92)),
    ];

    private readonly UiRect[] _streaks = new UiRect[6];
    private readonly UiImage[] _tinted = new UiImage[10];
    private SceneObject _layer = null!;
    private CanvasGroup _group = null!;
    private UiImage _logo = null!, _ring = null!, _progress = null!;
    private Label _name = null!, _tagline = null!, _reward = null!, _hint = null!, _countdown = null!;
    private Action<AdOutcome>? _closed;
    private AdPlacement? _placement;
    private float _seconds, _skipAfter, _elapsed;
    private int _shown;

    public bool IsOpen { get; private set; }
    public AdFormat Format { get; private set; }
    internal Button Skip { get; private set; } = null!;
    internal Button Close { get; private set; } = null!;
    internal string SponsorName => _name.Text;

    /// <summary>Builds the card, hidden, on its own kept canvas.</summary>
    public static SponsorCard Create()
    {
        Canvas canvas = Canvas("SponsorCard", SortOrder);
        canvas.Object.KeepAcrossLoads();
        SponsorCard card = canvas.Object.AddComponent<SponsorCard>();
        card.Build(canvas.Object);
        return card;
    }

    /// <summary>Covers the screen for <paramref name="seconds"/>; <paramref name="closed"/> hears how it ended.</summary>
    public void Open(AdFormat format, AdPlacement? placement, float seconds, float skipAfter, Action<AdOutcome> closed)
    {
        Format = format;
        _placement = placement;
        _seconds = Math.Max(0f, seconds);
        _skipAfter = Math.Max(0f, skipAfter);
        _elapsed = 0f;
        _closed = closed;

        Sponsor sponsor = Sponsors[_shown++ % Sponsors.Length];
        _name.Text = sponsor.Name;
        _tagline.Text = sponsor.Tagline();
        _logo.Icon = sponsor.Icon;
        _logo.IconColor = sponsor.Colour;
        _ring.Color = sponsor.Colour;
        _progress.Color = sponsor.Colour;
        for (int i = 0; i < _tinted.Length; i++) _tinted[i].Color = sponsor.Colour.WithAlpha(_tinted[i].Color.A);
        _reward.Text = placement is { } p ? RewardLine(p) : "";
        _hint.Text = placement is null ? "" : GameText.Get("sponsor.hint.reward_at_end");
        Skip.Object.SetActive(false);
        Close.Object.SetActive(false);

        IsOpen = true;
        _layer.SetActive(true);
        Animate.Fade(_group, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
        Refresh();
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        _elapsed += Clock.RealFrameTime;
        Refresh();
    }

    private void Refresh()
    {
        float left = Math.Max(0f, _seconds - _elapsed);
        _countdown.SetNumber(MathF.Ceiling(left));
        _ring.FillAmount = _seconds > 0f ? left / _seconds : 0f;
        _progress.FillAmount = 1f - _ring.FillAmount;
        for (int i = 0; i < _streaks.Length; i++)
        {
            float x = (i * 260f + _elapsed * StreakSpeed * (1f + 0.15f * (i % 3))) % StreakSpan - 200f;
            _streaks[i].Offset = new Vector2(x, _streaks[i].Offset.Y);
        }

        if (left <= 0f)
        {
            if (Close.Object.ActiveSelf) return;
            Skip.Object.SetActive(false);
            Close.Object.SetActive(true);
            UiNavigation.Focus(Close, false);
            _hint.Text = _placement is null ? GameText.Get("sponsor.hint.close") : GameText.Get("sponsor.hint.close_reward");
        }
        else if (_elapsed >= _skipAfter && !Skip.Object.ActiveSelf)
        {
            Skip.Object.SetActive(true);
            UiNavigation.Focus(Skip, false);
            _hint.Text = _placement is null ? GameText.Get("sponsor.hint.skip") : GameText.Get("sponsor.hint.skip_reward");
        }
    }

    private void End(AdOutcome outcome)
    {
        if (!IsOpen) return;
        IsOpen = false;
        _layer.SetActive(false);
        Action<AdOutcome>? closed = _closed;
        _closed = null;
        closed?.Invoke(outcome);
    }

    /// <summary>Back presses the button on show; before one shows it does nothing.</summary>
    private bool Back()
    {
        if (Close.Object.ActiveSelf) End(AdOutcome.Completed);
        else if (Skip.Object.ActiveSelf) End(AdOutcome.Skipped);
        return true;
    }

    private static string RewardLine(AdPlacement placement) => placement switch
    {
        AdPlacement.Revive => GameText.Get("sponsor.reward.revive"),
        AdPlacement.DoubleScore => GameText.Get("sponsor.reward.double_score"),
        AdPlacement.Fuel => GameText.Get("sponsor.reward.fuel"),
        AdPlacement.CarUnlock => GameText.Get("sponsor.reward.car"),
        AdPlacement.Exchange => GameText.Get("sponsor.reward.exchange"),
        AdPlacement.BonusChallenge => GameText.Get("sponsor.reward.bonus_challenge"),
        _ => "",
    };

    private void Build(SceneObject root)
    {
        _layer = Filling(root, "SponsorLayer");
        UiModal modal = _layer.AddComponent<UiModal>();
        modal.DimColor = Color.Clear;
        modal.OnBack = Back;
        _group = _layer.AddComponent<CanvasGroup>();

        SceneObject back = Filling(_layer, "Backdrop");
        back.AddComponent<UiImage>().Color = Color.FromBytes(10, 12, 20);
        int tint = 0;
        for (int i = 0; i < 3; i++)
        {
            UiImage band = Filling(back, $"Band{i}").AddComponent<UiImage>();
            band.Rect.AnchorFrom = new Vector2(0, 0.55f + i * 0.12f);
            band.Color = Color.White.WithAlpha(0.05f);
            band.BlocksPointer = false;
            _tinted[tint++] = band;
        }
        for (int i = 0; i < _streaks.Length; i++)
        {
            UiImage streak = Panel(back, $"Streak{i}", UiAnchor.TopLeft, new Vector2(i * 260f - 200f, -260), new Vector2(12 + (i % 3) * 8, 1500),
                Color.White.WithAlpha(0.05f + 0.025f * (i % 3)), 8);
            streak.Rect.Rotation = 28f;
            streak.BlocksPointer = false;
            _streaks[i] = streak.Rect;
            _tinted[tint++] = streak;
        }
        UiImage glow = Panel(_layer, "Glow", UiAnchor.Center, new Vector2(0, -20), new Vector2(860, 400), Color.White.WithAlpha(0.07f), 200);
        glow.Rect.Pivot = new Vector2(0.5f);
        glow.BlocksPointer = false;
        _tinted[tint++] = glow;

        UiImage chip = Panel(_layer, "Sponsored", UiAnchor.TopLeft, new Vector2(32, 28), new Vector2(170, 40), UiTheme.PanelLight, 20);
        Label(chip.Object, "Text", GameText.Get("sponsor.sponsored"), UiAnchor.Center, Vector2.Zero, new Vector2(160, 30), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim).Rect.Pivot = new Vector2(0.5f);

        SceneObject timer = Node(_layer, "Countdown", UiAnchor.TopRight, new Vector2(-32, 18), new Vector2(68, 68));
        UiImage track = timer.AddComponent<UiImage>();
        track.Color = UiTheme.Track;
        track.Fill = FillMethod.Radial;
        track.RingWidth = 0.18f;
        _ring = Filling(timer, "Ring").AddComponent<UiImage>();
        _ring.Fill = FillMethod.Radial;
        _ring.RingWidth = 0.18f;
        _ring.BlocksPointer = false;
        _countdown = Label(timer, "Seconds", "0", UiAnchor.Center, Vector2.Zero, new Vector2(60, 40), 26f, TextAlign.Center, UiTheme.Text);
        _countdown.Rect.Pivot = new Vector2(0.5f);

        _logo = Panel(_layer, "Logo", UiAnchor.Center, new Vector2(0, -130), new Vector2(150, 150), UiTheme.PanelLight, 75);
        _logo.Rect.Pivot = new Vector2(0.5f);
        _logo.IconScale = 0.62f;
        _logo.BorderColor = UiTheme.Border;
        _logo.BorderWidth = 2f;
        _name = Centred(Label(_layer, "Name", "", UiAnchor.Center, new Vector2(0, 10), new Vector2(1100, 80), 64f, TextAlign.Center, UiTheme.Text));
        _name.Shadow = true;
        _tagline = Centred(Label(_layer, "Tagline", "", UiAnchor.Center, new Vector2(0, 70), new Vector2(1100, 36), 28f, TextAlign.Center, UiTheme.TextDim));
        _reward = Centred(Label(_layer, "Reward", "", UiAnchor.Center, new Vector2(0, 130), new Vector2(1100, 30), UiTheme.BodySize, TextAlign.Center, UiTheme.Accent));

        UiImage bar = Panel(_layer, "ProgressTrack", UiAnchor.Bottom, new Vector2(0, -24), Vector2.Zero, UiTheme.Track, 4);
        bar.Rect.AnchorFrom = UiAnchor.BottomLeft;
        bar.Rect.AnchorTo = UiAnchor.BottomRight;
        bar.Rect.Pivot = new Vector2(0.5f, 1f);
        bar.Rect.Size = new Vector2(-64, 8);
        _progress = Filling(bar.Object, "Progress").AddComponent<UiImage>();
        _progress.Fill = FillMethod.Horizontal;
        _progress.CornerRadius = 4;
        _progress.BlocksPointer = false;

        _hint = Label(_layer, "Hint", "", UiAnchor.BottomLeft, new Vector2(32, -52), new Vector2(800, 60), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.TextDim);
        Skip = Button(_layer, "Skip", GameText.Get("sponsor.skip"), UiAnchor.BottomRight, new Vector2(-32, -52), new Vector2(220, 60), UiStyle.Quiet(), UiIcon.ArrowRight);
        Skip.Clicked += () => End(AdOutcome.Skipped);
        Close = Button(_layer, "Close", GameText.Get("common.close"), UiAnchor.BottomRight, new Vector2(-32, -52), new Vector2(220, 60), UiStyle.Accent(), UiIcon.Check);
        Close.Clicked += () => End(AdOutcome.Completed);
        _layer.SetActive(false);
    }

    private static Label Centred(Label label)
    {
        label.Rect.Pivot = new Vector2(0.5f);
        return label;
    }

    private readonly record struct Sponsor(string Name, Func<string> Tagline, UiIcon Icon, Color Colour);
}
