/*
 * Builds a scene with one canvas and feeds it scripted input. The action methods store what the
 * mouse, keys and pad should be doing and then advance the host, whose backend script copies that
 * state into the engine's input. Pointer position, mouse button and held keys persist until
 * changed, while typed text, a paste and wheel notches are cleared once delivered. Since the
 * actions run their own frames, a test can assert straight after a call.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tests.Core;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tests.UI;

/// <summary>A headless game with one canvas, and a scripted mouse and keyboard to drive it frame by frame.</summary>
public sealed class UiRig : IDisposable
{
    /// <summary>
    /// Starts outside the screen, so the pointer rests on no widget until a test moves it.
    /// </summary>
    private Vector2 _mouse = new(-100, -100);
    private bool _left;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pad = new();
    private string _typed = "";
    private string? _paste;
    private float _wheel;

    /// <summary>
    /// Screen is set first because the script reads it; the closing frame runs the new scene once
    /// before the caller gets the rig.
    /// </summary>
    public UiRig(Action<SceneObject> build, Vector2? screen = null, float frameSeconds = 1f / 60f)
    {
        Screen = screen ?? new Vector2(1280, 720);
        Host = new TestHost(() =>
        {
            var root = new SceneObject("Canvas");
            Canvas = root.AddComponent<Canvas>();
            build(root);
        }, frameSeconds);
        Host.Backend.Script = (_, input) =>
        {
            input.ScreenSize = Screen;
            input.SetMouse(_mouse, _left, false, false);
            // Held or not, each key is written, so one removed from the set is reported as
            // released.
            foreach (Key k in Enum.GetValues<Key>()) if (k is not (Key.None or Key.Count)) input.SetKey(k, _keys.Contains(k));
            foreach (PadButton b in Enum.GetValues<PadButton>()) if (b != PadButton.Count) input.SetPadButton(b, _pad.Contains(b));
            foreach (char c in _typed) input.AddTypedChar(c);
            _typed = "";
            input.Pasted = _paste;
            _paste = null;
            if (_wheel != 0) input.AddWheel(_wheel);
            _wheel = 0;
        };
        Frames(1);
    }

    public TestHost Host { get; }
    public Canvas Canvas { get; private set; } = null!;
    public Vector2 Screen { get; set; }
    public UiSystem Ui => UiSystem.Current!;

    public void Frames(int n) => Host.Frames(n);

    public void MoveTo(Vector2 p) { _mouse = p; Frames(1); }

    /// <summary>
    /// Move, press and release get a frame each, so the press and the release arrive as separate
    /// changes.
    /// </summary>
    public void Click(Vector2 p)
    {
        MoveTo(p);
        _left = true; Frames(1);
        _left = false; Frames(1);
    }

    /// <summary>
    /// With 6 steps this takes nine frames: arrive, press, six moves, release. The last step has a
    /// share of 1, so the pointer is exactly on the end point before the button goes up.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MoveTo(from);
        _left = true; Frames(1);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        _left = false; Frames(1);
    }

    /// <summary>Presses and releases a key (one frame each).</summary>
    public void Tap(Key key) { _keys.Add(key); Frames(1); _keys.Remove(key); Frames(1); }

    public void Tap(PadButton button) { _pad.Add(button); Frames(1); _pad.Remove(button); Frames(1); }

    public void Type(string text) { _typed = text; Frames(1); }

    public void Paste(string text) { _paste = text; Frames(1); }

    public void Wheel(Vector2 at, float notches) { _mouse = at; _wheel = notches; Frames(1); }

    public void Dispose() => Host.Dispose();

    // ---- building ------------------------------------------------------------------------------------------------

    public static UiRect Rect(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<UiRect>().Place(UiAnchor.TopLeft, center, size, new Vector2(0.5f));
    }

    public static T Add<T>(SceneObject parent, string name, Vector2 center, Vector2 size) where T : UiElement, new()
        => Rect(parent, name, center, size).Object.AddComponent<T>();
}
