using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>Makes a car body materialise while enabled: "_DissolveCutoff" of its material runs from 1 down to 0.</summary>
public sealed class car_body_dissolve : Component
{
    public const string Parameter = "_DissolveCutoff";

    public MeshRenderer? mycar_mat { get; set; }
    public float t { get; private set; } = 1f;
    public float speed { get; set; } = 1f;
    public Material? mymat { get; private set; }

    protected override void OnFrame()
    {
        if (t < 0f || !mycar_mat.IsAlive() || mycar_mat.Material is not { } m) return;
        mymat = m;
        MaterialParameters.SetDissolve(m, Parameter, t);
        t -= Clock.FrameTime * speed;
        if (t < 0f) MaterialParameters.SetDissolve(m, Parameter, 0f); // whole at the end, whatever the last step
    }

    protected override void OnDisabled()
    {
        t = 1f;
        if (mycar_mat.IsAlive() && mycar_mat.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
    }
}
