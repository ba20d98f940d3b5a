using System.Globalization;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>One challenge's button on the list: its number, lock, "done" tag and highlight.</summary>
public sealed class ChallengeButton
{
    public required Button Button { get; init; }
    public SceneObject? Lock { get; init; }
    public SceneObject? Done { get; init; }
    public UiImage? Glow { get; init; }
}

/// <summary>
/// The challenge list: the thirty challenges, unlocked one by one ("Challenge" holds the number of the highest one
/// completed), with the chosen one's title, description, first-time reward, how many are done and a progress bar.
/// RACE starts the chosen challenge in the desert or the forest by day. A locked challenge can be played early as a
/// bonus challenge once a video has been watched for it; a bonus run never unlocks anything. After the thirtieth
/// the list says so and every challenge can be played again.
/// </summary>
public sealed class ChallengeList : Component
{
    public const string ScreenName = "challenges";

    private Action<AdResult>? _videoAnswer;

    public MenuPanel? Panel { get; set; }
    public EnvironmentSelection? Launcher { get; set; }
    public TopBar? TopBar { get; set; }
    public ChallengeTable Table { get; set; } = ChallengeTable.Shared;
    public RewardTables Rewards { get; set; } = RewardTables.Shared;

    public ChallengeButton[] Buttons { get; set; } = [];
    public Label? TitleLabel { get; set; }
    public Label? DescriptionLabel { get; set; }
    public Label? StatusLabel { get; set; }
    public SceneObject? RewardRow { get; set; }
    public Label? RewardGold { get; set; }
    public Label? RewardSilver { get; set; }
    public Label? CompletedLabel { get; set; }
    public UiImage? ProgressBar { get; set; }
    public Button? RaceButton { get; set; }
    public Button? BonusButton { get; set; }
    public Label? BonusCaption { get; set; }
    public MenuDialog? VideoDialog { get; set; }
    public Label? VideoText { get; set; }

    /// <summary>The challenge chosen on the list (0-based), or -1 when none is (every one is complete).</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>Challenges completed, as the list reads "Challenge" (a stale or hand-edited value is held to 0..30).</summary>
    public int Completed => Math.Clamp(Profile.GetInt(ProfileKeys.Challenge), 0, ChallengeTable.Count);

    /// <summary>Whether all thirty are done, so there is no next challenge to offer.</summary>
    public bool AllComplete => Completed >= ChallengeTable.Count;

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Shown;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Shown;
    }

    /// <summary>Each time the list opens: no bonus run pending, locks from the profile, the next challenge chosen.</summary>
    private void Shown()
    {
        GameState.BonusLevel = false;
        if (!Profile.HasKey(ProfileKeys.Challenge)) Profile.SetInt(ProfileKeys.Challenge, 0);
        UnlockLevels();
    }

    /// <summary>Locks, numbers and "done" tags from "Challenge"; the progress bar and count; then the next challenge, or the complete state.</summary>
    public void UnlockLevels()
    {
        int done = Completed;
        int count = Math.Min(Buttons.Length, Table.Challenges.Count);
        for (int i = 0; i < Buttons.Length; i++)
        {
            ChallengeButton b = Buttons[i];
            b.Button.Object.SetActive(i < count);
            b.Lock?.SetActive(i > done);
            b.Done?.SetActive(i < done);
        }
        if (CompletedLabel is not null)
            CompletedLabel.Text = done == 1 ? GameText.Get("challenges.completed_one") : GameText.Format("challenges.completed", done);
        if (ProgressBar is not null) ProgressBar.FillAmount = done / (float)ChallengeTable.Count;
        if (count == 0) ShowUnavailable();
        else if (done >= count) ShowComplete();
        else SelectChallenge(done);
    }

    /// <summary>A challenge's button (0-based): shows it; an open one can be raced, a locked one offered as a bonus.</summary>
    public void SelectChallenge(int index)
    {
        if (index < 0 || index >= Table.Challenges.Count || index >= Buttons.Length) return;
        Selected = index;
        GameState.IsRaining = (index + 1) % 4 == 0;
        GameState.BonusLevel = false;
        Highlight(index);
        ChallengeData c = Table.Challenges[index];
        if (TitleLabel is not null) TitleLabel.Text = GameText.Format("challenges.card_title", index + 1, c.Title.ToUpperInvariant());
        if (DescriptionLabel is not null) DescriptionLabel.Text = GameState.IsRaining ? GameText.Format("challenges.in_the_rain", c.Description) : c.Description;
        Reward reward = Rewards.ForChallenge(index);
        RewardRow?.SetActive(true);
        MenuCard.ShowPrice(RewardGold, RewardSilver, new Price(reward.Gold, reward.Silver));

        bool locked = index > Completed;
        RaceButton?.Object.SetActive(!locked);
        BonusButton?.Object.SetActive(locked);
        if (locked)
        {
            bool bought = Profile.GetInt(ProfileKeys.BonusLevel(index + 1)) == 1;
            if (BonusCaption is not null) BonusCaption.Text = bought ? GameText.Get("challenges.play_bonus") : GameText.Get("challenges.play_for_video");
            Status(GameText.Format("challenges.locked", index), UiTheme.TextDim);
        }
        else
        {
            Profile.SetInt(ProfileKeys.ChallengeNumber, index + 1);
            Status(index < Completed ? GameText.Get("challenges.done") : GameText.Get("challenges.next_up"), index < Completed ? UiTheme.Success : UiTheme.Accent);
        }
        if (Panel is not null) Panel.Home = locked ? BonusButton : RaceButton;
        UiControl? next = locked ? BonusButton : RaceButton;
        if (next is not null && next.Object.ActiveInHierarchy) UiNavigation.Focus(next, showRing: UiNavigation.FocusVisible);
        Analytics.Send("challenges_panel_level_" + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>All thirty done: no challenge is chosen for the player, and none is read past the thirtieth.</summary>
    private void ShowComplete()
    {
        Selected = -1;
        Highlight(-1);
        if (TitleLabel is not null) TitleLabel.Text = GameText.Get("challenges.all_complete.title");
        if (DescriptionLabel is not null) DescriptionLabel.Text = GameText.Get("challenges.all_complete.text");
        RewardRow?.SetActive(false);
        RaceButton?.Object.SetActive(false);
        BonusButton?.Object.SetActive(false);
        Status(GameText.Get("challenges.all_complete.status"), UiTheme.Success);
        if (Panel is not null && Buttons.Length > 0) Panel.Home = Buttons[0].Button;
    }

    private void ShowUnavailable()
    {
        Selected = -1;
        Highlight(-1);
        if (TitleLabel is not null) TitleLabel.Text = GameText.Get("challenges.none.title");
        if (DescriptionLabel is not null) DescriptionLabel.Text = GameText.Get("challenges.none.text");
        RewardRow?.SetActive(false);
        RaceButton?.Object.SetActive(false);
        BonusButton?.Object.SetActive(false);
        Status("", UiTheme.TextDim);
    }

    private void Status(string text, Engine.Rendering.Color color)
    {
        if (StatusLabel is null) return;
        StatusLabel.Text = text;
        StatusLabel.Color = color;
    }

    private void Highlight(int index)
    {
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].Glow?.Object.SetActive(i == index);
    }

    /// <summary>RACE: the chosen challenge in the desert or the forest by day, through the common launcher (fuel and all).</summary>
    public void ContinueButton()
    {
        if (Selected < 0 || Selected > Completed) return;
        Launch();
        Analytics.Send("challenges_panel_level_race_btn");
    }

    private void Launch()
    {
        GameState.Environment = GameRandom.Value < 0.5f ? 1 : 2;
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Challenges);
        Launcher?.ContinueButtonEnvSelect();
    }

    /// <summary>The bonus button of a locked challenge: straight in when its video was watched before, else the video offer.</summary>
    public void BonusLevel()
    {
        if (Selected <= Completed || Selected >= Table.Challenges.Count) return;
        if (Profile.GetInt(ProfileKeys.BonusLevel(Selected + 1)) == 1) SetBonusLevelOn();
        else
        {
            if (VideoText is not null) VideoText.Text = GameText.Format("challenges.video.note", Selected + 1);
            VideoDialog?.Show();
        }
    }

    /// <summary>The video offer's Watch.</summary>
    public void ShowAd()
    {
        VideoDialog?.Hide();
        if (!AdManager.Current.IsAlive())
        {
            TopBar?.Notice?.Show(GameText.Get("notice.ad_not_available"));
            return;
        }
        _videoAnswer ??= AdCallbackHandler;
        AdManager.Current.ShowRewarded(AdPlacement.BonusChallenge, _videoAnswer);
    }

    /// <summary>A video watched to the end opens the bonus challenge for good and starts it.</summary>
    public void AdCallbackHandler(AdResult result)
    {
        if (result.Pays)
        {
            if (Selected > Completed && Selected < Table.Challenges.Count)
            {
                Profile.SetInt(ProfileKeys.BonusLevel(Selected + 1), 1);
                SetBonusLevelOn();
            }
        }
        else if (result.Outcome == AdOutcome.NotAvailable) TopBar?.Notice?.Show(GameText.Get("notice.ad_not_available"));
    }

    /// <summary>Starts the chosen locked challenge as a bonus run.</summary>
    public void SetBonusLevelOn()
    {
        Profile.SetInt(ProfileKeys.ChallengeNumber, Selected + 1);
        GameState.BonusLevel = true;
        Launch();
    }
}
