using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The rating prompt the results screen raises on its paced runs: five stars (the fourth and fifth rate, the first
/// three count as "later"), Rate, Later, a skip button the results screen reveals after 3 s, and a way to write to
/// the studio instead (the feedback panel). Rating or skipping ends the asking for good ("DoneRating").
/// </summary>
public sealed class RatePrompt : Component
{
    /// <summary>Stars from this index up rate the game; below it they count as "later".</summary>
    public const int FirstRatingStar = 3;

    public UiImage?[] Stars { get; set; } = new UiImage?[5];
    public Button?[] StarButtons { get; set; } = new Button?[5];
    public FeedbackPanel? Feedback { get; set; }
    public HudNotice? Notice { get; set; }

    /// <summary>The number of stars lit by the last star pressed (0: none).</summary>
    public int StarsLit { get; private set; }

    public bool IsShown => Object.ActiveSelf;

    protected override void OnEnabled()
    {
        LightStars(0);
        // The results screen raises the prompt by switching it on: it pops in like any dialog, focus on Later.
        if (GetComponent<MenuDialog>() is { } dialog)
        {
            if (dialog.Card is { } card) Animate.Scale(card, 1f, MenuDialog.PopSeconds).From(new Vector2(0.86f)).WithEase(Ease.OutBack).UseRealTime();
            if (dialog.Modal.FirstFocus is { } first) UiNavigation.Focus(first, showRing: false);
        }
        if (AdManager.Current.IsAlive()) AdManager.Current.HideBanner(AdFormat.LargeBanner);
    }

    /// <summary>The star under the pointer or the focus lights up to itself, as a preview of the answer.</summary>
    protected override void OnFrame()
    {
        int shown = StarsLit;
        for (int i = 0; i < StarButtons.Length; i++)
            if (StarButtons[i] is { } b && (b.IsHovered || b.IsFocused)) shown = i + 1;
        Paint(shown);
    }

    public void StarClick(int star)
    {
        if (star < 0 || star >= Stars.Length) return;
        LightStars(star + 1);
        if (star < FirstRatingStar) LaterButton();
        else RateButton();
    }

    public void LaterButton()
    {
        Hide();
        if (AdManager.Current.IsAlive()) AdManager.Current.ShowPaced(AdOccasion.RateUsLater);
        Analytics.Send("gameplay_rate_us_later_btn");
    }

    public void RateButton()
    {
        Profile.SetInt(ProfileKeys.DoneRating, 1);
        Hide();
        string page = GameConfig.Current.GetString(Credits.RateSetting).Trim();
        if (page.Length == 0) page = GameConfig.Current.GetString(Notices.StorePageSetting).Trim();
        if (page.Length == 0 || !Links.Open(page)) Notice?.Show(GameText.Get("rate.not_set_up"));
        Analytics.Send("gameplay_rate_us_btn");
    }

    /// <summary>The skip button: the player would rather not be asked again.</summary>
    public void DontRate()
    {
        Profile.SetInt(ProfileKeys.DoneRating, 1);
        Hide();
    }

    public void GiveFeedbackButton() => Feedback?.Show();

    public void Hide() => Object.SetActive(false);

    private void LightStars(int lit)
    {
        StarsLit = lit;
        Paint(lit);
    }

    private void Paint(int lit)
    {
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.IconColor = i < lit ? UiTheme.Gold : UiTheme.TextDim.WithAlpha(0.6f);
    }
}
