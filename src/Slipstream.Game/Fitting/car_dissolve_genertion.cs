/*
 * Runs a dissolve as a countdown held in t, which OnEnabled and OnDisabled both put back to 1, so
 * each enabling starts it afresh. OnFrame writes t before lowering it, and swaps the material only
 * in a later frame, once t is below 0.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Builds a car up while enabled: "_Amount" of the dissolving material runs from 1 to 0, then the car's real material
/// (<c>cars_mat</c>[1]) takes over. Disabled, the dissolving material (<c>cars_mat</c>[0]) comes back.
/// </summary>
public sealed class car_dissolve_genertion : Component
{
    public const string Parameter = "_Amount";

    public Material?[] cars_mat { get; set; } = new Material?[2];
    public MeshRenderer? mycar_mat { get; set; }
    public float t { get; private set; } = 1f;
    public float speed { get; set; } = 1f;
    public Material? mymat { get; private set; }

    protected override void OnEnabled()
    {
        t = 1f;
        if (mycar_mat.IsAlive() && mycar_mat.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
    }

    protected override void OnFrame()
    {
        if (!mycar_mat.IsAlive()) return;
        if (t >= 0f)
        {
            if (mycar_mat.Material is not { } m) return;
            mymat = m;
            MaterialParameters.SetDissolve(m, Parameter, t);
            // At speed 1 the countdown lasts about a second, at speed 2 about half.
            t -= Clock.FrameTime * speed;
        }
        else if (cars_mat.Length > 1 && cars_mat[1] is { } built && mycar_mat.Material != built)
        {
            mycar_mat.Material = built;
        }
    }

    protected override void OnDisabled()
    {
        if (mycar_mat.IsAlive())
        {
            // The swap comes before the write below, so that the 1 lands on the dissolving
            // material and not on the built one.
            if (cars_mat.Length > 0 && cars_mat[0] is { } dissolving) mycar_mat.Material = dissolving;
            if (mycar_mat.Material is { } m) MaterialParameters.SetDissolve(m, Parameter, 1f);
        }
        t = 1f;
    }
}
