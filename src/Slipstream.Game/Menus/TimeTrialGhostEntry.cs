using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// On the place screen of a time trial: a button that deletes the ghost of the chosen place, shown while there is
/// one. The check is made when the screen opens and when another place is chosen, never every frame.
/// </summary>
public sealed class TimeTrialGhostEntry : Component
{
    private int _checkedEnvironment = -1;
    private int _checkedMode = -1;

    public MenuPanel? Panel { get; set; }
    public Button? DeleteButton { get; set; }
    public TopBar? TopBar { get; set; }

    public static TimeTrialGhostEntry Place(MenuPanel places, TopBar top)
    {
        Button delete = Button(places.Object, "DeleteGhost", GameText.Get("trial.delete_ghost"), UiAnchor.BottomRight, new Vector2(-70, -184), new Vector2(320, 52), UiStyle.Quiet(), UiIcon.Car, UiTheme.BodySize - 2);
        delete.Object.SetActive(false);
        TimeTrialGhostEntry entry = places.Object.AddComponent<TimeTrialGhostEntry>(e =>
        {
            e.Panel = places;
            e.DeleteButton = delete;
            e.TopBar = top;
        });
        delete.Clicked += entry.DeleteGhost;
        return entry;
    }

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Recheck;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Recheck;
    }

    private void Recheck() => _checkedEnvironment = _checkedMode = -1;

    protected override void OnFrame()
    {
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        if (GameState.Environment == _checkedEnvironment && mode == _checkedMode) return;
        _checkedEnvironment = GameState.Environment;
        _checkedMode = mode;
        DeleteButton?.Object.SetActive(mode == GameModes.TimeTrial && GhostStore.Exists(GameState.Environment));
    }

    /// <summary>Deletes the chosen place's ghost; its next time trial starts without one.</summary>
    public void DeleteGhost()
    {
        int env = GameState.Environment;
        bool deleted = GhostStore.Delete(env);
        Recheck();
        if (deleted) TopBar?.Notice?.Show(GameText.Format("trial.ghost_deleted", env is >= 1 and <= PriceList.EnvironmentCount ? PriceList.Shared.Environment(env).Name : GameText.Get("trial.this_place")));
        if (Panel is not null && Panel.Object.GetComponent<EnvironmentSelection>()?.RaceButton is { } race && race.Object.ActiveInHierarchy)
            UiNavigation.Focus(race, showRing: UiNavigation.FocusVisible);
    }
}
