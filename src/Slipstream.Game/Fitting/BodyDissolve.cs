using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>Makes a car body materialise while enabled: "_DissolveCutoff" of its material runs from 1 down to 0.</summary>
public sealed class BodyDissolve : Component
{
    public const string Parameter = "_DissolveCutoff";

    public MeshRenderer? Renderer { get; set; }
    public float Cutoff { get; private set; } = 1f;
    public float Rate { get; set; } = 1f;
    public Material? LastMaterial { get; private set; }

    protected override void OnFrame()
    {
        if (Cutoff < 0f || !Renderer.IsAlive() || Renderer.Material is not { } m) return;
        LastMaterial = m;
        MaterialParameters.SetDissolve(m, Parameter, Cutoff);
        Cutoff -= Clock.FrameTime * Rate;
        if (Cutoff < 0f) MaterialParameters.SetDissolve(m, Parameter, 0f); // whole at the end, whatever the last step
    }

    protected override void OnDisabled()
    {
        Cutoff = 1f;
        if (Renderer.IsAlive() && Renderer.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
    }
}
