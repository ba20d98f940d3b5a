using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Hud;

/// <summary>Placeholder of the dashboard for the driving code to compile against; the real HUD replaces it.</summary>
public sealed class GUI_DashboardDisplay : Component
{
    public static GUI_DashboardDisplay? intance;
    /// <summary>Fill of the busted bar, 0..1.</summary>
    public float fillAmount;

    protected override void OnCreated()
    {
        if (!intance.IsAlive()) intance = this;
    }

    public void NearMiss(float score) { }
    public void damage_done() { }

    public IEnumerator<Wait> Races_counter()
    {
        yield break;
    }
}
