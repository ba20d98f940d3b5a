using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;

namespace Slipstream.Engine.UI;

/// <summary>
/// Runs the interface each frame (after late frame calls and tweens): lays out every canvas, routes pointer, key and
/// pad events to controls, moves focus, handles back, and fills <see cref="Runtime.UiDrawList"/>. Created and
/// registered on the runtime the first time an interface object is made (<see cref="Ensure"/>), after the tween
/// system, so tweened values show the same frame.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    /// <summary>Pixels the pointer must travel before a press inside a scroll list becomes a scroll drag.</summary>
    public const float DragThreshold = 8f;
    private const double RepeatDelay = 0.4, RepeatInterval = 0.12;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _order = new(256);
    private readonly List<UiModal> _modals = new();
    private readonly List<(Component Owner, Func<bool> Handler)> _backHandlers = new();
    private UiControl? _hovered;
    private UiControl? _pressed;
    private ScrollList? _dragCandidate;
    private ScrollList? _scrolling;
    private Vector2 _pressPoint;
    private int _heldDx, _heldDy;
    private double _repeatAt;
    private bool _modalsChanged;
    private Vector2 _lastMouse;
    private int _mouseSamples;
    private int _clearsAfterDraw = -1;
    private int _countAfterDraw;

    private UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The running game's UI system, if one was made.</summary>
    public static UiSystem? Current => Runtime.HasCurrent ? Runtime.Current.GetSystem<UiSystem>() : null;

    /// <summary>The running game's UI system, made and registered (after the tween system) if missing.</summary>
    public static UiSystem Ensure()
    {
        Runtime runtime = Runtime.Current;
        UiSystem? system = runtime.GetSystem<UiSystem>();
        if (system is not null) return system;
        TweenSystem.Ensure();
        system = new UiSystem(runtime);
        runtime.AddSystem(system);
        return system;
    }

    public UiControl? Focused { get; private set; }

    /// <summary>True once keys or the pad moved focus; the pointer hides the ring again.</summary>
    public bool FocusVisible { get; private set; }

    public UiModal? TopModal => _modals.Count > 0 ? _modals[^1] : null;

    /// <summary>The control under the pointer that would take a press (null when none or blocked).</summary>
    public UiControl? Hovered => _hovered;

    internal event Action? BackRequested;

    // ---- frame ---------------------------------------------------------------------------------------------------

    public void Tick()
    {
        UiDrawList list = _runtime.UiDrawList;
        // The painting backend clears the list after each paint; when nothing did (headless), last frame's commands
        // are stale. Commands other code added this frame before the interface stay, under it.
        if (list.Clears == _clearsAfterDraw) list.RemoveFirst(_countAfterDraw);
        SortCanvases();
        LayoutAll(null);
        if (_modalsChanged) ApplyModalFocus();
        InputState input = _runtime.Input;
        HandlePointer(input);
        HandleKeys(input);
        if (Focused is not null && Focused.CanInteract) Focused.HandleFocusedFrame();
        LayoutAll(list);
        DrawFocusRing(list);
        _clearsAfterDraw = list.Clears;
        _countAfterDraw = list.Count;
    }

    public void SceneUnloaded()
    {
        _order.Clear();
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
            if (!_backHandlers[i].Owner.IsAlive()) _backHandlers.RemoveAt(i);
        _canvases.RemoveAll(c => !c.IsAlive());
        _modals.RemoveAll(m => !m.IsAlive());
        if (!Focused.IsAlive()) Focused = null;
        if (!_hovered.IsAlive()) _hovered = null;
        if (!_pressed.IsAlive()) _pressed = null;
        _scrolling = null;
        _dragCandidate = null;
    }

    // ---- registration --------------------------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void PushModal(UiModal modal)
    {
        _modals.Remove(modal);
        modal.PreviousFocus = Focused;
        _modals.Add(modal);
        _modalsChanged = true;
        ReleasePointer();
    }

    internal void RemoveModal(UiModal modal)
    {
        if (!_modals.Remove(modal)) return;
        if (Focused is not null && Focused.Rect.IsWithin(modal.Rect))
        {
            UiControl? back = modal.PreviousFocus;
            SetFocus(back.IsAlive() && back.IsActiveAndEnabled ? back : null, FocusVisible);
        }
        modal.PreviousFocus = null;
        ReleasePointer();
    }

    internal void ControlDisabled(UiControl control)
    {
        if (Focused == control) Focused = null;
        if (_pressed == control) { control.IsPressed = false; _pressed = null; }
        if (_hovered == control) { control.IsHovered = false; _hovered = null; }
    }

    internal void PushBackHandler(Component owner, Func<bool> handler) => _backHandlers.Add((owner, handler));

    internal void RemoveBackHandler(Func<bool> handler)
    {
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
            if (_backHandlers[i].Handler == handler) { _backHandlers.RemoveAt(i); return; }
    }

    // ---- focus and back ------------------------------------------------------------------------------------------

    public void SetFocus(UiControl? control, bool showRing)
    {
        if (showRing) FocusVisible = true;
        if (control is not null && !control.Focusable) control = null;
        if (Focused == control) return;
        UiControl? old = Focused;
        Focused = control;
        old?.HandleFocusChanged(false);
        if (control is null) return;
        control.HandleFocusChanged(true);
        ScrollList? scroller = ScrollerAbove(control.Rect);
        scroller?.EnsureVisible(control.Rect);
    }

    public void GoBack()
    {
        UiModal? modal = TopModal;
        if (modal is not null && modal.Back()) return;
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
        {
            (Component owner, Func<bool> handler) = _backHandlers[i];
            if (!owner.IsAlive()) { _backHandlers.RemoveAt(i); continue; }
            if (!owner.IsActiveAndEnabled) continue;
            if (handler()) return;
        }
        BackRequested?.Invoke();
    }

    private void ApplyModalFocus()
    {
        _modalsChanged = false;
        UiModal? modal = TopModal;
        if (modal is null) return;
        if (Focused is not null && Focused.Rect.IsWithin(modal.Rect)) return;
        UiControl? first = modal.FirstFocus is { } f && f.CanInteract ? f : FirstFocusable(modal.Rect);
        SetFocus(FocusVisible ? first : null, false);
    }
}
