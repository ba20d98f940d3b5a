using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;

namespace Slipstream.Engine.UI;

/// <summary>
/// Runs the interface each frame (after late frame calls and tweens): lays out every canvas, routes pointer, key and
/// pad events to controls, moves focus, handles back, and fills <see cref="Runtime.UiDrawList"/>. Created and
/// registered on the runtime the first time an interface object is made (<see cref="Ensure"/>), after the tween
/// system, so tweened values show the same frame.
/// </summary>
public sealed class UiSystem : IEngineSystem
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

    // ---- layout --------------------------------------------------------------------------------------------------

    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Lays out every canvas; with a list, also draws.</summary>
    private void LayoutAll(UiDrawList? list)
    {
        _order.Clear();
        Vector2 screen = _runtime.Input.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.Object.Parent?.GetComponent<UiRect>() is not null) continue; // laid out by its parent tree
            float scale = Canvas.ScaleFor(screen, canvas.ReferenceSize);
            canvas.ScaleFactor = scale;
            canvas.UnitSize = screen / scale;
            UiRect root = canvas.Rect;
            root.ScreenPosition = Vector2.Zero;
            root.ScreenSize = screen;
            root.PixelScaleXY = new Vector2(scale);
            root.PixelScale = scale;
            root.LocalSize = screen / scale;
            Visit(root, 1f, true, false, Vector2.Zero, screen, list);
        }
    }

    private void Visit(UiRect rect, float alpha, bool interactable, bool passThrough, Vector2 clipMin, Vector2 clipMax, UiDrawList? list)
    {
        CanvasGroup? group = rect.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            passThrough |= !group.BlocksPointer;
        }
        rect.Alpha = alpha;
        rect.GroupInteractable = interactable;
        rect.PointerPassesThrough = passThrough;
        rect.ClipMin = clipMin;
        rect.ClipMax = clipMax;
        rect.LaidOutFrame = Clock.FrameCount;
        rect.Order = _order.Count;
        _order.Add(rect);

        bool visible = alpha > 0.002f;
        if (list is not null && visible)
        {
            UiModal? modal = rect.Modal;
            if (modal is not null && modal.IsActiveAndEnabled && modal.DimColor.A > 0f)
                list.FillRect(Vector2.Zero, _runtime.Input.ScreenSize, modal.DimColor.WithAlpha(modal.DimColor.A * alpha));
            for (int i = 0; i < rect.Elements.Count; i++)
            {
                UiElement e = rect.Elements[i];
                if (!e.IsActiveAndEnabled) continue;
                try { e.Draw(list, rect, alpha); }
                catch (Exception ex) { Log.Unhandled(ex, $"drawing {e}"); }
            }
        }

        ScrollList? scroller = rect.Scroller;
        bool clips = scroller is not null && scroller.IsActiveAndEnabled;
        if (clips)
        {
            clipMin = Vector2.Max(clipMin, rect.ScreenPosition);
            clipMax = Vector2.Min(clipMax, rect.ScreenPosition + rect.ScreenSize);
            if (clipMax.X < clipMin.X) clipMax.X = clipMin.X;
            if (clipMax.Y < clipMin.Y) clipMax.Y = clipMin.Y;
            scroller!.PlaceContent(rect);
            if (list is not null && visible) list.PushClip(clipMin, clipMax - clipMin);
        }
        UiStack? stack = rect.Stack;
        if (stack is not null && stack.IsActiveAndEnabled) stack.Arrange();

        int count = rect.Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            SceneObject child = rect.Transform.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            UiRect? childRect = child.GetComponent<UiRect>();
            if (childRect is null || !childRect.Enabled) continue;
            Place(rect, childRect);
            Visit(childRect, alpha, interactable, passThrough, clipMin, clipMax, list);
        }
        if (clips && list is not null && visible) list.PopClip();
    }

    /// <summary>Computes a child's screen rectangle from its parent's.</summary>
    internal static void Place(UiRect parent, UiRect child)
    {
        Vector2 span = parent.LocalSize;
        Vector2 low = child.AnchorFrom * span;
        Vector2 high = child.AnchorTo * span;
        Vector2 size = Vector2.Max(Vector2.Zero, high - low + child.Size);
        Vector2 pivotPoint = low + (high - low) * child.Pivot + child.Offset;
        Vector2 scale = child.Scale * child.PressScale;
        Vector2 k = parent.PixelScaleXY;
        child.ScreenPosition = parent.ScreenPosition + k * (pivotPoint - size * scale * child.Pivot);
        child.ScreenSize = k * size * scale;
        child.PixelScaleXY = k * scale;
        child.PixelScale = MathF.Min(child.PixelScaleXY.X, child.PixelScaleXY.Y);
        child.LocalSize = size;
    }

    // ---- pointer -------------------------------------------------------------------------------------------------

    /// <summary>The topmost rect under a window point that stops the pointer, honouring modals and canvas groups.</summary>
    public UiRect? HitTest(Vector2 point)
    {
        UiModal? modal = TopModal;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            UiRect r = _order[i];
            if (r.PointerPassesThrough || !r.Contains(point) || !r.CatchesPointer) continue;
            if (modal is not null && !r.IsWithin(modal.Rect)) continue;
            if (!r.Object.ActiveInHierarchy) continue;
            return r;
        }
        return null;
    }

    /// <summary>The control a hit on <paramref name="rect"/> acts on: one on the rect itself or on the nearest rect above.</summary>
    private static UiControl? ControlFor(UiRect? rect)
    {
        for (UiRect? r = rect; r is not null; r = r.ParentRect)
        {
            for (int i = 0; i < r.Elements.Count; i++)
                if (r.Elements[i] is UiControl c && c.IsActiveAndEnabled) return c;
            if (r.OwnCanvas is not null) break;
        }
        return null;
    }

    private static ScrollList? ScrollerAbove(UiRect? rect)
    {
        for (UiRect? r = rect; r is not null; r = r.ParentRect)
        {
            if (r.Scroller is { } s && s.IsActiveAndEnabled) return s;
            if (r.OwnCanvas is not null) break;
        }
        return null;
    }

    private void HandlePointer(InputState input)
    {
        Vector2 point = input.MousePosition;
        bool pressed = input.WasPressed(MouseButton.Left);
        // The first positions seen are where the mouse already was, not moves (a window reports the origin until it
        // learns where the pointer is): they must not hide a ring a menu set up.
        bool moved = _mouseSamples >= 2 && Vector2.DistanceSquared(point, _lastMouse) > 4f;
        if (_mouseSamples < 2 || moved) { _lastMouse = point; if (_mouseSamples < 2) _mouseSamples++; }
        if (pressed || moved) FocusVisible = false;

        UiRect? hit = HitTest(point);
        UiControl? over = ControlFor(hit);
        if (over is not null && !over.CanInteract) over = null;
        if (over != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = over;
            if (over is not null) over.IsHovered = true;
        }

        if (pressed)
        {
            _pressPoint = point;
            _dragCandidate = ScrollerAbove(hit);
            _scrolling = null;
            if (over is not null)
            {
                _pressed = over;
                over.IsPressed = true;
                if (over.Focusable) SetFocus(over, false);
                else if (Focused is InputField) SetFocus(null, false);
                over.HandlePress(point);
            }
            else if (Focused is not null) SetFocus(null, false);
        }
        else if (input.IsDown(MouseButton.Left) && input.MouseDelta != Vector2.Zero)
        {
            Vector2 delta = input.MouseDelta;
            bool far = Vector2.Distance(point, _pressPoint) > DragThreshold;
            if (_pressed is not null)
            {
                bool kept = _pressed.HandleDrag(point, delta);
                if (!kept && far && _dragCandidate is not null)
                {
                    UiControl p = _pressed;
                    _pressed = null;
                    p.IsPressed = false;
                    p.HandleRelease(point, false);
                    _scrolling = _dragCandidate;
                }
            }
            else if (_scrolling is null && far && _dragCandidate is not null) _scrolling = _dragCandidate;
            if (_scrolling is not null && _scrolling.IsActiveAndEnabled)
            {
                float k = _scrolling.Rect.PixelScale;
                _scrolling.DragBy(k > 0 ? delta / k : delta);
            }
        }

        if (input.WasReleased(MouseButton.Left)) ReleasePointer(point, over);

        if (input.MouseWheel != 0f) ScrollerAbove(hit)?.Wheel(input.MouseWheel);
    }

    private void ReleasePointer(Vector2 point, UiControl? over)
    {
        UiControl? p = _pressed;
        _pressed = null;
        _scrolling = null;
        _dragCandidate = null;
        if (p is null) return;
        p.IsPressed = false;
        p.HandleRelease(point, over == p && p.CanInteract);
    }

    private void ReleasePointer()
    {
        if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
        if (_hovered is not null) { _hovered.IsHovered = false; _hovered = null; }
        _scrolling = null;
        _dragCandidate = null;
    }

    // ---- keys and pad --------------------------------------------------------------------------------------------

    private void HandleKeys(InputState input)
    {
        int dx = 0, dy = 0;
        if (input.IsDown(Key.Left) || input.IsDown(PadButton.DpadLeft) || input.Axis(PadAxis.LeftX) < -0.6f) dx = -1;
        else if (input.IsDown(Key.Right) || input.IsDown(PadButton.DpadRight) || input.Axis(PadAxis.LeftX) > 0.6f) dx = 1;
        if (dx == 0)
        {
            if (input.IsDown(Key.Up) || input.IsDown(PadButton.DpadUp) || input.Axis(PadAxis.LeftY) < -0.6f) dy = -1;
            else if (input.IsDown(Key.Down) || input.IsDown(PadButton.DpadDown) || input.Axis(PadAxis.LeftY) > 0.6f) dy = 1;
        }
        bool fire = false;
        if (dx != _heldDx || dy != _heldDy)
        {
            _heldDx = dx;
            _heldDy = dy;
            fire = dx != 0 || dy != 0;
            _repeatAt = Clock.RealTime + RepeatDelay;
        }
        else if ((dx != 0 || dy != 0) && Clock.RealTime >= _repeatAt)
        {
            fire = true;
            _repeatAt = Clock.RealTime + RepeatInterval;
        }
        if (fire) Move(dx, dy);

        InputBindings bindings = _runtime.Bindings;
        bool editing = Focused is InputField && Focused.CanInteract;
        if (ActionPressed(input, bindings, InputBindings.Accept, editing, out bool byPad))
        {
            if (Focused is not null && Focused.CanInteract)
            {
                if (byPad) FocusVisible = true;
                Focused.HandleSubmit();
            }
        }
        if (ActionPressed(input, bindings, InputBindings.Back, editing, out _)) GoBack();
    }

    /// <summary>
    /// Whether one of the action's keys or buttons went down this frame. While a text field has focus, keys that type
    /// or edit text (Backspace, letters, the caret keys) belong to the field and do not count.
    /// </summary>
    private static bool ActionPressed(InputState input, InputBindings bindings, string action, bool editing, out bool byPad)
    {
        byPad = false;
        if (!bindings.WasPressed(action)) return false;
        IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(action);
        for (int i = 0; i < buttons.Count; i++)
            if (input.WasPressed(buttons[i])) byPad = true;
        if (!editing || byPad) return true;
        IReadOnlyList<Key> keys = bindings.KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
            if (input.WasPressed(keys[i]) && !EditsText(keys[i])) return true;
        return false;
    }

    private static bool EditsText(Key key)
        => key is >= Key.A and <= Key.Digit9 or Key.Space or Key.Backspace or Key.Delete or Key.Home or Key.End
            or Key.Left or Key.Right or >= Key.Minus and <= Key.Slash;

    /// <summary>Moves focus one step in a direction (x right, y down), as the arrow keys do.</summary>
    public void Move(int dx, int dy)
    {
        FocusVisible = true;
        UiControl? from = Focused;
        if (from is null || !from.CanInteract || !InScope(from))
        {
            UiModal? modal = TopModal;
            UiControl? first = modal?.FirstFocus is { } f && f.CanInteract ? f : FirstFocusable(modal?.Rect);
            SetFocus(first, true);
            return;
        }
        if (from.HandleMove(dx, dy)) return;
        UiControl? next = Neighbour(from, new Vector2(dx, dy));
        if (next is not null) SetFocus(next, true);
    }

    private bool InScope(UiControl c) => TopModal is not { } m || c.Rect.IsWithin(m.Rect);

    private bool CanFocus(UiControl c)
        => c.Focusable && c.CanInteract && c.Rect.Alpha > 0.01f && c.Rect.ScreenSize.X > 0 && c.Rect.ScreenSize.Y > 0
        && !c.Rect.PointerPassesThrough && InScope(c);

    /// <summary>The first focusable control in reading order (top to bottom, then left to right).</summary>
    private UiControl? FirstFocusable(UiRect? within)
    {
        UiControl? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < _order.Count; i++)
        {
            UiRect r = _order[i];
            if (within is not null && !r.IsWithin(within)) continue;
            for (int j = 0; j < r.Elements.Count; j++)
            {
                if (r.Elements[j] is not UiControl c || !CanFocus(c)) continue;
                Vector2 at = r.ScreenPosition;
                if (best is null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))
                {
                    best = c;
                    bestAt = at;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest focusable control in a direction, preferring ones in line with the current one.</summary>
    private UiControl? Neighbour(UiControl from, Vector2 direction)
    {
        Vector2 origin = from.Rect.ScreenCenter;
        Vector2 half = from.Rect.ScreenSize * 0.5f;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _order.Count; i++)
        {
            UiRect r = _order[i];
            for (int j = 0; j < r.Elements.Count; j++)
            {
                if (r.Elements[j] is not UiControl c || c == from || !CanFocus(c)) continue;
                Vector2 v = r.ScreenCenter - origin;
                float along = Vector2.Dot(v, direction);
                // Must lie beyond the current control's edge in that direction (overlapping rows do not count).
                float edge = MathF.Abs(direction.X) > 0 ? half.X : half.Y;
                float theirs = MathF.Abs(direction.X) > 0 ? r.ScreenSize.X * 0.5f : r.ScreenSize.Y * 0.5f;
                if (along <= (edge + theirs) * 0.5f) continue;
                float across = MathF.Abs(direction.X) > 0 ? MathF.Abs(v.Y) : MathF.Abs(v.X);
                float score = along + across * 2.5f;
                if (score < bestScore) { bestScore = score; best = c; }
            }
        }
        return best;
    }

    private void DrawFocusRing(UiDrawList list)
    {
        UiControl? c = Focused;
        if (!FocusVisible || c is null || !c.CanInteract || !c.Rect.IsShown) return;
        UiRect r = c.Rect;
        float k = r.PixelScale;
        float pad = 4f * k;
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Clock.RealTime * 6f);
        list.PushClip(r.ClipMin, r.ClipMax - r.ClipMin);
        list.StrokeRect(r.ScreenPosition - new Vector2(pad), r.ScreenSize + new Vector2(pad * 2f),
            UiTheme.FocusRing.WithAlpha(UiTheme.FocusRing.A * pulse * r.Alpha), 3f * k, (c.FocusCornerRadius + 4f) * k);
        list.PopClip();
    }
}
