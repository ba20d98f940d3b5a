using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>Makes the tyres materialise while enabled: "_Cutoff" of their material(s) runs from 1 to 0 over two seconds.</summary>
public sealed class tyre_dissolve : Component
{
    public const string Parameter = "_Cutoff";
    public const float Rate = 0.5f;

    public MeshRenderer? mycar_mat { get; set; }
    public Material? mymat { get; private set; }
    public float t { get; private set; } = 1f;

    protected override void OnFrame()
    {
        if (t < 0f || !mycar_mat.IsAlive()) return;
        SetCutoff(t);
        t -= Clock.FrameTime * Rate;
        if (t < 0f) SetCutoff(0f); // whole at the end, whatever the last step
    }

    protected override void OnDisabled()
    {
        t = 1f;
        if (mycar_mat.IsAlive()) SetCutoff(1f);
    }

    private void SetCutoff(float value)
    {
        if (mycar_mat!.Material is { } first)
        {
            mymat = first;
            MaterialParameters.SetDissolve(first, Parameter, value);
        }
        if (MaterialSlots.Count(mycar_mat) == 2 && MaterialSlots.Get(mycar_mat, 1) is { } second)
            MaterialParameters.SetDissolve(second, Parameter, value);
    }
}
