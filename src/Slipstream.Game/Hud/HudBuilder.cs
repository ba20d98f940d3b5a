using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Hud;

/// <summary>
/// Builds the driving scene's interface on the session controller's panels: the dashboard in the in-game panel, the
/// results screen in the results panel, the fuel panel, the crash overlay and revive offer, the pause menu over
/// everything and the notice strip.
/// </summary>
public static class HudBuilder
{
    /// <summary>Gold price of two units of fuel on the fuel panel.</summary>
    public const int FuelPrice = 250;

    public static void Build(SessionController g, DrivingInput input, SceneObject controls)
    {
        SceneObject ui = g.UiRoot ?? throw new InvalidOperationException("the driving scene has no interface root");
        if (controls.GetComponent<CanvasGroup>() is null) controls.AddComponent<CanvasGroup>();

        SceneObject inGame = Filled(g.MainMenuPanel ?? Child(ui, "InGameMenu"));
        // A crash fades the dashboard out and a revive fades it back in; it keeps running meanwhile.
        inGame.AddComponent<CanvasGroup>();
        g.Dashboard = DashboardLayout.Build(inGame);

        SceneObject results = Filled(g.ResultsPanel ?? Child(ui, "ResultsPanel"));
        SceneObject fuel = Filled(g.FuelPanel ?? Child(ui, "FuelPanel"));
        // The fuel panel opens over the results screen, so it draws after it.
        fuel.Transform.SetParent(null, false);
        fuel.Transform.SetParent(ui.Transform, false);

        ReviveLayout.Build(Filling(ui, "Revive"), g, controls);
        SceneObject pauseRoot = Filling(ui, "PauseMenu");
        HudNotice notice = HudNotice.Build(ui);

        PauseMenu pause = PauseLayout.Build(pauseRoot, notice);
        pause.Input = input;
        pause.Session = g;
        pause.DrivingControls = controls;

        ResultsScreen over = ResultsLayout.Build(results, notice);
        over.Session = g;
        over.FuelPanel = fuel;
        over.PausePanel = pause.PausePage;

        FuelPanel tank = FuelLayout.Build(fuel, notice);
        tank.Gold = over.Gold;
        // Fuel comes back during a run too, so the results screen's tank is up to date.
        ui.AddComponent<FuelRefill>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Filled(SceneObject o)
    {
        (o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>()).Fill();
        return o;
    }

    /// <summary>A bold heading with a shadow.</summary>
    internal static Label Heading(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        Label l = Label(parent, name, text, anchor, offset, size, fontSize, TextAlign.Center, color);
        l.Shadow = true;
        return l;
    }

    /// <summary>A centred dialog card on a dimming modal layer that fades and scales in.</summary>
    internal static UiImage Card(SceneObject layer, string name, Vector2 size, Color border)
    {
        UiImage box = Panel(layer, name, UiAnchor.Center, Vector2.Zero, size, UiTheme.Panel.WithAlpha(0.94f), 16);
        box.Rect.Pivot = new Vector2(0.5f);
        box.BorderColor = border;
        box.BorderWidth = 1.5f;
        box.Object.AddComponent<CanvasGroup>();
        return box;
    }
}
