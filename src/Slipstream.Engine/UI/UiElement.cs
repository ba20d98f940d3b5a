using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// Something drawn by an interface object. It finds (or adds) the object's <see cref="UiRect"/> and is drawn, in
/// hierarchy order, by the UI system each frame.
/// </summary>
public abstract class UiElement : Component
{
    private UiRect? _rect;

    /// <summary>The layout rectangle of this object.</summary>
    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>Whether the pointer stops here (it blocks what is under it and can press a control on this object or above).</summary>
    public virtual bool CatchesPointer => false;

    protected internal override void OnCreated() => UiSystem.Ensure();

    protected internal override void OnEnabled()
    {
        if (!Rect.Elements.Contains(this)) Rect.Elements.Add(this);
    }

    protected internal override void OnDisabled() => Rect.Elements.Remove(this);

    /// <summary>Adds this element's drawing to the frame's list. The rect's screen data is current.</summary>
    protected internal abstract void Draw(UiDrawList list, UiRect rect, float alpha);
}
