using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;

namespace Slipstream.Game.Menus;

/// <summary>One award on the list: its claim button, and the tags shown before it is earned and once it is taken.</summary>
public sealed class AwardRow
{
    public required Button Claim { get; init; }
    public SceneObject? Incomplete { get; init; }
    public SceneObject? Taken { get; init; }

    public void Show(bool earned, bool taken)
    {
        Claim.Object.SetActive(earned && !taken);
        Taken?.SetActive(taken);
        Incomplete?.SetActive(!earned && !taken);
    }
}

/// <summary>
/// The awards ("AwardsPanel"): one award for each challenge completed and one for each race won, each claimed once
/// for its gold and silver. Challenge award k is earned once k challenges have been completed ("AWARDSCOMPLETED", which
/// challenge mode raises on a challenge's first completion); race award k once the first k races have been won in order
/// ("races", which race mode raises). A claim is kept under its own key, apart from the results screen's first-time
/// reward of a challenge ("Awards" + n), so an earned award is always offered.
/// </summary>
public sealed class AwardsPanel : Component
{
    public MenuDialog? Dialog { get; set; }
    public TopBar? TopBar { get; set; }
    public AwardTable Table { get; set; } = AwardTable.Shared;

    /// <summary>The challenges tab and the races tab.</summary>
    public ToggleGroup? Tabs { get; set; }
    public SceneObject? ChallengesPage { get; set; }
    public SceneObject? RacesPage { get; set; }

    public AwardRow[] ChallengeRows { get; set; } = [];
    public AwardRow[] RaceRows { get; set; } = [];
    public Label? ChallengesCaption { get; set; }
    public Label? RacesCaption { get; set; }
    public UiImage? ChallengesProgress { get; set; }
    public UiImage? RacesProgress { get; set; }

    public bool IsShown => Dialog?.IsShown ?? false;

    public bool ShowingRaces => Tabs?.ActiveIndex == 1;

    /// <summary>Challenge awards earned: challenges completed for the first time.</summary>
    public static int ChallengesCompleted => Math.Clamp(Profile.GetInt(ProfileKeys.AwardsCompleted), 0, AwardTable.ChallengeAwards);

    /// <summary>Race awards earned: races won in order.</summary>
    public static int RacesWon => Math.Clamp(Profile.GetInt(ProfileKeys.Races), 0, AwardTable.RaceAwards);

    public static bool ChallengeAwardTaken(int index) => Profile.HasKey(ProfileKeys.ChallengesRewards(index));

    public static bool RaceAwardTaken(int index) => Profile.HasKey(ProfileKeys.RacesRewards(index));

    /// <summary>Opens on the challenges, or on the races; the focus on the first award to claim.</summary>
    public void Open(bool races = false)
    {
        ShowPage(races);
        Refresh();
        if (Dialog is null || Dialog.IsShown) return;
        Dialog.Modal.FirstFocus = FirstClaim();
        Dialog.Show();
    }

    public void Close() => Dialog?.Hide();

    /// <summary>A tab was chosen: its page shows, with the focus on its first award to claim.</summary>
    public void TabChosen()
    {
        ShowPage(ShowingRaces);
        UiNavigation.Focus(FirstClaim(), showRing: UiNavigation.FocusVisible);
    }

    private void ShowPage(bool races)
    {
        Tabs?.SetActiveSilently(races ? 1 : 0);
        ChallengesPage?.SetActive(!races);
        RacesPage?.SetActive(races);
    }

    public void Refresh()
    {
        Show(ChallengeRows, ChallengesCompleted, AwardTable.ChallengeAwards, ChallengeAwardTaken, ChallengesCaption, ChallengesProgress);
        Show(RaceRows, RacesWon, AwardTable.RaceAwards, RaceAwardTaken, RacesCaption, RacesProgress);
    }

    /// <summary>Rows earned, taken or not yet earned; the bar stands at the last award taken.</summary>
    private static void Show(AwardRow[] rows, int earned, int count, Func<int, bool> taken, Label? caption, UiImage? progress)
    {
        int last = -1;
        for (int i = 0; i < rows.Length; i++)
        {
            bool isTaken = taken(i);
            rows[i].Show(i < earned, isTaken);
            if (isTaken && i < earned) last = i;
        }
        if (caption is not null) caption.Text = GameText.Format("awards.completed", earned, count);
        if (progress is not null) progress.FillAmount = (last + 1) / (float)count;
    }

    public void ClaimChallenge(int index)
    {
        if (index < 0 || index >= AwardTable.ChallengeAwards || index >= ChallengesCompleted || ChallengeAwardTaken(index)) return;
        Profile.SetInt(ProfileKeys.ChallengesRewards(index), 1);
        TopBar?.Reward(Table.Challenges[index]);
        Claimed();
    }

    public void ClaimRace(int index)
    {
        if (index < 0 || index >= AwardTable.RaceAwards || index >= RacesWon || RaceAwardTaken(index)) return;
        Profile.SetInt(ProfileKeys.RacesRewards(index), 1);
        TopBar?.Reward(Table.Races[index]);
        Claimed();
    }

    /// <summary>After a claim its button goes; the focus moves on to the next award to claim.</summary>
    private void Claimed()
    {
        Refresh();
        UiNavigation.Focus(FirstClaim(), showRing: UiNavigation.FocusVisible);
    }

    /// <summary>The first award to claim on the page on show, else its tab.</summary>
    private UiControl? FirstClaim()
    {
        bool races = ShowingRaces;
        AwardRow[] rows = races ? RaceRows : ChallengeRows;
        foreach (AwardRow row in rows)
            if (row.Claim.Object.ActiveSelf) return row.Claim;
        return Tabs is not null && Tabs.Toggles.Count > 1 ? Tabs.Toggles[races ? 1 : 0] : null;
    }
}
