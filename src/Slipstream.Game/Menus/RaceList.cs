using System.Globalization;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The race list: ten numbered races, each opened by winning the one before it. The focused race shows its
/// description, opponents and first-time reward (stamped once received); choosing an open race starts it at once
/// through the environment screen's launcher, in the race's own environment and weather.
/// </summary>
public sealed class RaceList : Component
{
    /// <summary>One race's button and its labels.</summary>
    public sealed class Entry
    {
        public required Button Button { get; init; }
        public required SceneObject Lock { get; init; }
        public required SceneObject Won { get; init; }
        public required Label WonText { get; init; }
    }

    public MenuPanel? Panel { get; set; }
    public EnvironmentSelection? Launcher { get; set; }
    public RaceCatalog Catalog { get; set; } = RaceCatalog.Shared;
    public RewardTables Rewards { get; set; } = RewardTables.Shared;

    public Entry[] Entries { get; set; } = [];
    public UiImage? Highlight { get; set; }
    public Label? TitleLabel { get; set; }
    public Label? DescriptionLabel { get; set; }
    public Label? OpponentsLabel { get; set; }
    public Label? RewardGold { get; set; }
    public Label? RewardSilver { get; set; }
    public SceneObject? ReceivedStamp { get; set; }
    public Label? RacesCompletedLabel { get; set; }
    public Label? TotalPlayed { get; set; }
    public Label? TotalWon { get; set; }

    /// <summary>The race whose details are shown, from 0.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Refresh;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Refresh;
    }

    public static bool IsOpen(int index) => index <= Math.Max(0, Profile.GetInt(ProfileKeys.Races));

    /// <summary>Each time it opens: the locks, won counts and totals from the profile; the next race to win in focus.</summary>
    public void Refresh()
    {
        int won = Math.Clamp(Profile.GetInt(ProfileKeys.RacesWonText), 0, 99);
        for (int i = 0; i < Entries.Length; i++)
        {
            bool open = !Catalog.IsEmpty && IsOpen(i);
            Entries[i].Lock.SetActive(!open);
            Entries[i].Button.Interactable = open;
            int wins = Math.Max(0, Profile.GetInt(ProfileKeys.RaceWin(i + 1)));
            Entries[i].Won.SetActive(wins > 0);
            if (wins > 0) Entries[i].WonText.Text = GameText.Format("races.won_times", wins);
        }
        if (RacesCompletedLabel is not null)
            RacesCompletedLabel.Text = GameText.Format("races.completed", won, RaceCatalog.RaceCount);
        if (TotalPlayed is not null) TotalPlayed.Text = GameText.Number(Math.Max(0, Profile.GetInt(ProfileKeys.RacesPlayed)));
        if (TotalWon is not null) TotalWon.Text = GameText.Number(won);
        int next = Math.Clamp(Profile.GetInt(ProfileKeys.Races), 0, Entries.Length - 1);
        if (Entries.Length > 0)
        {
            if (Panel is not null) Panel.Home = Entries[next].Button;
            ShowRace(next);
        }
    }

    protected override void OnFrame()
    {
        // The details follow the focus (arrows, pad or pointer) without choosing the race.
        UiControl? focused = UiNavigation.Focused;
        for (int i = 0; i < Entries.Length; i++)
            if (focused == Entries[i].Button && Shown != i)
            {
                ShowRace(i);
                return;
            }
    }

    /// <summary>Shows a race's details and moves the highlight to it.</summary>
    public void ShowRace(int index)
    {
        if (index < 0 || index >= Entries.Length) return;
        Shown = index;
        if (Highlight is not null)
        {
            Highlight.Object.SetActive(true);
            Highlight.Rect.Offset = Entries[index].Button.Rect.Offset - new System.Numerics.Vector2(6f);
        }
        RaceData? race = Catalog.Race(index + 1);
        if (TitleLabel is not null) TitleLabel.Text = race is null ? GameText.Format("races.title", index + 1) : GameText.Format("races.title_named", index + 1, race.Name.ToUpperInvariant());
        if (DescriptionLabel is not null)
            DescriptionLabel.Text = race is null ? GameText.Get("races.unreadable") : IsOpen(index) ? race.Description : GameText.Format("races.locked", index);
        if (OpponentsLabel is not null && race is not null)
        {
            int racing = race.ChaserDelay > 0f ? 1 : Math.Min(race.Racers, race.Opponents.Count);
            OpponentsLabel.Text = racing == 1 ? GameText.Get("races.one_rival") : GameText.Format("races.rivals", racing);
        }
        Reward reward = Rewards.ForRace(index);
        if (RewardGold is not null) RewardGold.Text = GameText.Number(reward.Gold);
        if (RewardSilver is not null) RewardSilver.Text = GameText.Number(reward.Silver);
        ReceivedStamp?.SetActive(Profile.GetInt(ProfileKeys.RaceRewards(index)) == 1);
    }

    /// <summary>A race button: an open race is chosen and started at once.</summary>
    public void SelectRace(int index)
    {
        RaceData? race = Catalog.Race(index + 1);
        if (race is null || !IsOpen(index)) return;
        GameState.IsRaining = race.Rain;
        GameState.RaceIndex = index;
        Profile.SetInt(ProfileKeys.RaceSelected, index + 1);
        ShowRace(index);
        GameState.Environment = race.Environment;
        Launcher?.ContinueButtonEnvSelect();
        Analytics.Send("races_panel_confirm_btn");
        Analytics.Send("level_onboard " + GameVersion.CapitalTag);
        Analytics.Send("races_panel_level_" + index.ToString(CultureInfo.InvariantCulture));
    }
}
