using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// Decides on entering the menu what the player is shown first: after the guided first run, a pointer to Play (until
/// a mode is chosen); after the first run started from the menus, a short tour of the menu (until finished). The tour
/// waits until the first-visit name prompt is done. (What is new in a version is one of the menu's notices.)
/// </summary>
public sealed class MenuTutorial : Component
{
    private int _step;

    public MenuPanel? MainMenu { get; set; }
    public TopBar? TopBar { get; set; }

    /// <summary>The pointer to Play, on the main menu.</summary>
    public SceneObject? PlayPointer { get; set; }

    public MenuDialog? Tour { get; set; }
    public Label? TourTitle { get; set; }
    public Label? TourText { get; set; }
    public Label? TourNextCaption { get; set; }

    /// <summary>The tour's pages: a heading and a line each.</summary>
    public (string Title, string Text)[] TourSteps { get; set; } = [];

    protected override void OnFirstFrame() => StartRoutine(Begin());

    private IEnumerator<Wait> Begin()
    {
        bool guidedRunOnly = Profile.GetInt(ProfileKeys.OnceTutorial) != 1;
        bool toured = Profile.GetInt(ProfileKeys.SecondTutorial) == 1;
        PlayPointer?.SetActive(guidedRunOnly);
        MainMenu?.Open(instant: !toured || guidedRunOnly);
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume, 1f);
        while (TopBar.IsAlive() && TopBar.PromptOpen) yield return Wait.NextFrame;
        if (!toured && !guidedRunOnly) ShowTour();
    }

    private void ShowTour()
    {
        _step = 0;
        ShowStep();
        Tour?.Show();
    }

    /// <summary>The tour's Next; after the last page it finishes the tour.</summary>
    public void NextStep()
    {
        _step++;
        if (_step >= TourSteps.Length) FinishTutorial();
        else ShowStep();
    }

    private void ShowStep()
    {
        if (TourSteps.Length == 0) return;
        (string title, string text) = TourSteps[Math.Clamp(_step, 0, TourSteps.Length - 1)];
        if (TourTitle is not null) TourTitle.Text = title;
        if (TourText is not null) TourText.Text = text;
        if (TourNextCaption is not null) TourNextCaption.Text = _step >= TourSteps.Length - 1 ? GameText.Get("common.got_it") : GameText.Get("menu.tour.next");
    }

    public void FinishTutorial()
    {
        Profile.SetInt(ProfileKeys.SecondTutorial, 1);
        Tour?.Hide();
    }
}
