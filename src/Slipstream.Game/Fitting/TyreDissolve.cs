using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>Makes the tyres materialise while enabled: "_Cutoff" of their material(s) runs from 1 to 0 over two seconds.</summary>
public sealed class TyreDissolve : Component
{
    public const string Parameter = "_Cutoff";
    public const float Rate = 0.5f;

    public MeshRenderer? Renderer { get; set; }
    public Material? LastMaterial { get; private set; }
    public float Cutoff { get; private set; } = 1f;

    protected override void OnFrame()
    {
        if (Cutoff < 0f || !Renderer.IsAlive()) return;
        SetCutoff(Cutoff);
        Cutoff -= Clock.FrameTime * Rate;
        if (Cutoff < 0f) SetCutoff(0f); // whole at the end, whatever the last step
    }

    protected override void OnDisabled()
    {
        Cutoff = 1f;
        if (Renderer.IsAlive()) SetCutoff(1f);
    }

    private void SetCutoff(float value)
    {
        if (Renderer!.Material is { } first)
        {
            LastMaterial = first;
            MaterialParameters.SetDissolve(first, Parameter, value);
        }
        if (MaterialSlots.Count(Renderer) == 2 && MaterialSlots.Get(Renderer, 1) is { } second)
            MaterialParameters.SetDissolve(second, Parameter, value);
    }
}
