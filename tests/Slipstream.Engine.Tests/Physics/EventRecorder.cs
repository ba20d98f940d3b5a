/*
 * Turns the engine's contact and trigger callbacks into lists that a test can read after stepping.
 * The contact handlers go through Record, which flattens the Contact into a value with names,
 * vectors and the current step number; trigger handlers keep just the kind and the other
 * collider's name. Entries stay in call order and are not cleared here, so counts cover the
 * recorder's whole life.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

/// <summary>Copies every contact and trigger call it receives (the engine reuses the contact object).</summary>
internal sealed class EventRecorder : Component
{
    public readonly record struct Touch(string Kind, string Other, string ThisCollider, string OtherCollider, Vector3 Normal,
        Vector3 RelativeVelocity, Vector3 Impulse, int PointCount, Vector3 Point, long Step);

    public readonly List<Touch> Touches = new();
    public readonly List<(string Kind, string Other)> Triggers = new();
    public Action<Contact>? OnEnter { get; set; }

    private static long StepNow => Hosting.Runtime.Current.Physics.StepCount;

    public int Count(string kind) => Touches.Count(t => t.Kind == kind);
    public int TriggerCount(string kind) => Triggers.Count(t => t.Kind == kind);

    protected internal override void OnContactEnter(Contact contact)
    {
        // Recorded before the hook runs, so the entry is already complete when the hook destroys
        // the other object.
        Record("enter", contact);
        OnEnter?.Invoke(contact);
    }

    protected internal override void OnContactStay(Contact contact) => Record("stay", contact);
    protected internal override void OnContactExit(Contact contact) => Record("exit", contact);
    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(("enter", other.Name));
    protected internal override void OnTriggerExit(Collider other) => Triggers.Add(("exit", other.Name));

    private void Record(string kind, Contact c) => Touches.Add(new Touch(kind, c.Other.Name, c.ThisCollider.Name, c.OtherCollider.Name,
        c.Normal, c.RelativeVelocity, c.Impulse, c.PointCount, c.Point, StepNow));
}
