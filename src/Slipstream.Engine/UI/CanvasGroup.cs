using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>Fades and switches off interaction for an object and everything under it (nested groups multiply).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private UiRect? _rect;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Off: controls below ignore input and cannot take focus.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the pointer passes through everything below as if it were not there.</summary>
    public bool BlocksPointer { get; set; } = true;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected internal override void OnEnabled() => Rect.Group = this;

    protected internal override void OnDisabled()
    {
        if (Rect.Group == this) Rect.Group = null;
    }
}
