using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Builds a car up while enabled: "_Amount" of the dissolving material runs from 1 to 0, then the car's real material
/// (<see cref="Materials"/>[1]) takes over. Disabled, the dissolving material (<see cref="Materials"/>[0]) comes back.
/// </summary>
public sealed class CarBuildUp : Component
{
    public const string Parameter = "_Amount";

    public Material?[] Materials { get; set; } = new Material?[2];
    public MeshRenderer? Renderer { get; set; }
    public float Amount { get; private set; } = 1f;
    public float Rate { get; set; } = 1f;
    public Material? LastMaterial { get; private set; }

    protected override void OnEnabled()
    {
        Amount = 1f;
        if (Renderer.IsAlive() && Renderer.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
    }

    protected override void OnFrame()
    {
        if (!Renderer.IsAlive()) return;
        if (Amount >= 0f)
        {
            if (Renderer.Material is not { } m) return;
            LastMaterial = m;
            MaterialParameters.SetDissolve(m, Parameter, Amount);
            Amount -= Clock.FrameTime * Rate;
        }
        else if (Materials.Length > 1 && Materials[1] is { } built && Renderer.Material != built)
        {
            Renderer.Material = built;
        }
    }

    protected override void OnDisabled()
    {
        if (Renderer.IsAlive())
        {
            if (Materials.Length > 0 && Materials[0] is { } dissolving) Renderer.Material = dissolving;
            if (Renderer.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
        }
        Amount = 1f;
    }
}
