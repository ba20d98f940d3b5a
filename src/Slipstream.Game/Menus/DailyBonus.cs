using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>One day on the calendar: its button, the highlight of the day to claim, the claimed mark and the countdown.</summary>
public sealed class DailyBonusTile
{
    public required Button Button { get; init; }
    public SceneObject? Selection { get; init; }
    public SceneObject? Claimed { get; init; }

    /// <summary>The strip on the day still to come, and its label counting down to the next calendar day.</summary>
    public SceneObject? Countdown { get; init; }
    public Label? Timer { get; init; }
}

/// <summary>
/// The daily bonus ("DailyBonus"): a calendar of thirty days, one claimed per calendar day (see
/// <see cref="DailyBonusCalendar"/>). Days pay gold and silver, or unlock racing, time trial, police chase or a car;
/// after day 30 the calendar is done for good. When a day is due on entering the menu (the player has claimed before),
/// the calendar opens by itself once the menu is free.
/// </summary>
public sealed class DailyBonus : Component
{
    /// <summary>How long after the menu opens a due day shows itself (the menu's own start-up requests go first).</summary>
    public const float ShowDueAfterSeconds = 0.6f;

    private int _secondsShown = -1;
    private DateTime _checkedOn;
    private bool _reportedUnreadable;
    private bool _streakLost;

    public MenuDialog? Dialog { get; set; }
    public MenuDialog? RewardNotice { get; set; }
    public Label? RewardTitle { get; set; }
    public Label? RewardText { get; set; }
    public TopBar? TopBar { get; set; }
    public MenuPanel? MainMenu { get; set; }
    public DailyBonusTable Rewards { get; set; } = DailyBonusTable.Shared;

    /// <summary>Days 1..30 at indices 0..29.</summary>
    public DailyBonusTile[] Tiles { get; set; } = [];
    public Button? ClaimButton { get; set; }
    public Button? DoneButton { get; set; }
    public Label? StatusText { get; set; }

    /// <summary>The calendar as last checked.</summary>
    public BonusCheck State { get; private set; }

    public bool IsShown => (Dialog?.IsShown ?? false) || (RewardNotice?.IsShown ?? false);

    protected override void OnFirstFrame() => StartRoutine(ShowWhenDue());

    private IEnumerator<Wait> ShowWhenDue()
    {
        yield return Wait.RealSeconds(ShowDueAfterSeconds);
        while (UiSystem.Current?.TopModal is not null || (TopBar.IsAlive() && TopBar.PromptOpen))
        {
            if (MainMenu is not null && !MainMenu.IsOpen) yield break;
            yield return Wait.NextFrame;
        }
        if (MainMenu is not null && !MainMenu.IsOpen) yield break;
        // A player who has never claimed finds the calendar on the main menu; it opens by itself only when due.
        if (!ProfileDates.TryRead(Profile.GetString(ProfileKeys.DailyBonus), out _)) yield break;
        if (CheckNow().State == BonusState.Open) Open();
    }

    public void Open()
    {
        Refresh();
        if (Dialog is null || Dialog.IsShown) return;
        Dialog.Modal.FirstFocus = State.State == BonusState.Open ? ClaimButton : DoneButton;
        Dialog.Show();
    }

    /// <summary>The day check; a missed day sends the calendar back to day 1 (and says so in the profile at once).</summary>
    private BonusCheck CheckNow()
    {
        string stored = Profile.GetString(ProfileKeys.DailyBonus);
        if (!_reportedUnreadable && stored.Trim().Length > 0 && !ProfileDates.TryRead(stored, out _))
        {
            _reportedUnreadable = true;
            Log.Warning($"Daily bonus: the last claim '{stored}' cannot be read; the next day can be claimed now.");
        }
        BonusCheck check = DailyBonusCalendar.Check(Profile.GetInt(ProfileKeys.BonusComplete) == 1, stored, Profile.GetInt(ProfileKeys.BonusDay), WallClock.Now);
        if (check.Restarted)
        {
            Profile.SetInt(ProfileKeys.BonusDay, 0);
            _streakLost = true;
        }
        _checkedOn = WallClock.Now.Date;
        return check;
    }

    /// <summary>Marks, highlight, buttons and the status line from the profile.</summary>
    public void Refresh()
    {
        BonusCheck check = CheckNow();
        State = check;
        bool complete = check.State == BonusState.Complete, open = check.State == BonusState.Open;
        for (int i = 0; i < Tiles.Length; i++)
        {
            DailyBonusTile tile = Tiles[i];
            bool today = !complete && i == check.Day;
            tile.Claimed?.SetActive(complete || i < check.Day);
            tile.Selection?.SetActive(today);
            tile.Countdown?.SetActive(today && !open);
            tile.Button.Interactable = today && open;
        }
        if (ClaimButton is not null) ClaimButton.Interactable = open;
        _secondsShown = -1;
        if (check.State == BonusState.Waiting) ShowCountdown();
        else if (StatusText is not null)
            StatusText.Text = complete ? GameText.Get("daily.all_collected")
                : _streakLost ? GameText.Get("daily.streak_lost")
                : GameText.Format("daily.ready", check.Day + 1);
    }

    protected override void OnFrame()
    {
        if (!(Dialog?.IsShown ?? false) || State.State != BonusState.Waiting) return;
        // Past midnight the next day opens while the calendar is on show.
        if (WallClock.Now.Date != _checkedOn) Refresh();
        else ShowCountdown();
    }

    /// <summary>The time to the next calendar day on today's tile and the status line, changed once a second.</summary>
    private void ShowCountdown()
    {
        TimeSpan left = DailyBonusCalendar.UntilNextDay(WallClock.Now);
        int seconds = (int)Math.Ceiling(left.TotalSeconds);
        if (seconds == _secondsShown) return;
        _secondsShown = seconds;
        string text = (seconds / 3600).ToString("D2", CultureInfo.InvariantCulture) + ":" + (seconds / 60 % 60).ToString("D2", CultureInfo.InvariantCulture)
            + ":" + (seconds % 60).ToString("D2", CultureInfo.InvariantCulture);
        int day = Math.Clamp(State.Day, 0, Tiles.Length - 1);
        if (Tiles.Length > 0 && Tiles[day].Timer is { } timer) timer.Text = text;
        if (StatusText is not null) StatusText.Text = GameText.Format("daily.next_in", text);
    }

    /// <summary>Claim (or the day's own tile): pays the day, marks it and moves the calendar on.</summary>
    public void Claim()
    {
        BonusCheck check = CheckNow();
        if (check.State != BonusState.Open) return;
        int day = check.Day;
        Profile.SetString(ProfileKeys.DailyBonus, ProfileDates.Write(WallClock.Now));
        Analytics.Send("bonus " + GameVersion.Tag);
        _streakLost = false;
        string received = Grant(Rewards[day]);
        if (day >= DailyBonusTable.Days - 1) Profile.SetInt(ProfileKeys.BonusComplete, 1);
        else Profile.SetInt(ProfileKeys.BonusDay, day + 1);
        Refresh();
        if (RewardTitle is not null) RewardTitle.Text = GameText.Format("daily.collected", day + 1);
        if (RewardText is not null) RewardText.Text = received;
        RewardNotice?.Show();
    }

    /// <summary>Gives a day's reward; returns what to tell the player.</summary>
    private string Grant(DailyReward reward)
    {
        switch (reward.Unlock)
        {
            case DailyUnlock.Racing:
                Profile.SetInt(ProfileKeys.RacingModeUnlock, 1);
                return GameText.Get("daily.unlocked.racing");
            case DailyUnlock.TimeTrial:
                Profile.SetInt(ProfileKeys.TimeTrialModeUnlock, 1);
                return GameText.Get("daily.unlocked.time_trial");
            case DailyUnlock.PoliceChase:
                Profile.SetInt(ProfileKeys.PoliceChaseModeUnlock, 1);
                return GameText.Get("daily.unlocked.police_chase");
            case DailyUnlock.Car:
                Profile.SetInt(ProfileKeys.CarOwned(reward.Car), 1);
                return GameText.Format("daily.unlocked.car", CarTitle(reward.Car));
            default:
                TopBar?.Pay(reward.Amount);
                return TopBar.Describe(reward.Amount);
        }
    }

    /// <summary>The shown name of a car of the catalogue, by its profile name.</summary>
    public static string CarTitle(string car)
    {
        foreach (CarData c in CarCatalog.Shared.Cars)
            if (c.Key == car) return c.ShownName;
        return car;
    }

    /// <summary>Done: the calendar closes.</summary>
    public void Done()
    {
        Analytics.Send("bonuscollected " + GameVersion.Tag);
        Dialog?.Hide();
    }

    /// <summary>The reward notice's OK: the notice and the calendar close.</summary>
    public void CloseNotification()
    {
        RewardNotice?.Hide();
        Dialog?.Hide();
    }
}
