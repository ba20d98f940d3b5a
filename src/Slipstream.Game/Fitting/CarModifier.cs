using Slipstream.Engine.Objects;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Placeholder of the car's fitting-out component for the driving code to compile against: only the members the
/// driving code touches, with no behaviour. The real fitting-out replaces this file.
/// </summary>
public sealed class CarModifier : Component
{
    public static CarModifier? instance;

    /// <summary>Top speed of upgrade level 3 (the nitrous ceiling), km/h.</summary>
    public float SpeedLevel03;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void Extreme_nos() { }
    public void sety_brake_on() { }
    public void set_brake_off() { }
}
