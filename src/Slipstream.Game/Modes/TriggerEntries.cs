using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Game.Modes;

/// <summary>
/// The cars that have entered one trigger. A car is known by its rigid body (or, without one, by the top of its
/// object tree), so a car whose body carries several colliders counts once however many of them cross the trigger.
/// </summary>
public sealed class TriggerEntries
{
    private readonly List<object> _cars = new(4);

    /// <summary>True the first time the car that owns <paramref name="collider"/> enters; false for every later entry.</summary>
    public bool FirstEntry(Collider collider)
    {
        object car = CarOf(collider);
        for (int i = 0; i < _cars.Count; i++)
            if (ReferenceEquals(_cars[i], car)) return false;
        _cars.Add(car);
        return true;
    }

    /// <summary>Forgets every car (the trigger is used again).</summary>
    public void Clear() => _cars.Clear();

    private static object CarOf(Collider collider)
    {
        if (collider.AttachedBody is { } body) return body;
        Transform t = collider.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t;
    }
}
