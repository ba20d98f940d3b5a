using System.Text.Json;
using System.Text.Json.Serialization;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>
/// Named actions ("SteerLeft", "Brake", "Pause", ...) bound to keys and gamepad buttons, any number of each.
/// <see cref="Poll"/> once a frame after input is written; then <see cref="IsDown(string)"/>, <see cref="WasPressed"/>
/// and <see cref="WasReleased"/> answer for the action. Bindings are settings: they load from and save to JSON, and a
/// broken string falls back to the defaults with a warning.
/// </summary>
public sealed class InputBindings
{
    public const string SteerLeft = "SteerLeft", SteerRight = "SteerRight", Accelerate = "Accelerate", Brake = "Brake",
        Nitro = "Nitro", Horn = "Horn", View = "View", Pause = "Pause", Accept = "Accept", Back = "Back";

    private readonly Dictionary<string, ActionState> _actions = new(StringComparer.Ordinal);

    /// <summary>
    /// The default layout: arrows or A/D steer, Up/W accelerate, Down/S/Space brake, N/Shift nitro, H horn, P/Escape
    /// pause, C the next camera view, Enter accept, Escape/Backspace back; on a pad the d-pad steers, A accelerates
    /// (and accepts), B brakes (and goes back), X nitro, Y horn, Back the next view, Start pause.
    /// </summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.Bind(SteerLeft, Key.Left, Key.A).Bind(SteerLeft, PadButton.DpadLeft);
        b.Bind(SteerRight, Key.Right, Key.D).Bind(SteerRight, PadButton.DpadRight);
        b.Bind(Accelerate, Key.Up, Key.W).Bind(Accelerate, PadButton.RightTrigger, PadButton.A);
        b.Bind(Brake, Key.Down, Key.S, Key.Space).Bind(Brake, PadButton.LeftTrigger, PadButton.B);
        b.Bind(Nitro, Key.N, Key.LeftShift, Key.RightShift).Bind(Nitro, PadButton.X);
        b.Bind(Horn, Key.H).Bind(Horn, PadButton.Y);
        b.Bind(View, Key.C).Bind(View, PadButton.Back);
        b.Bind(Pause, Key.P, Key.Escape).Bind(Pause, PadButton.Start);
        b.Bind(Accept, Key.Enter).Bind(Accept, PadButton.A);
        b.Bind(Back, Key.Escape, Key.Backspace).Bind(Back, PadButton.B);
        return b;
    }

    /// <summary>Whether the game reads this action (a file naming any other has a typo or is from another version).</summary>
    public static bool IsKnownAction(string action)
        => action is SteerLeft or SteerRight or Accelerate or Brake or Nitro or Horn or View or Pause or Accept or Back;

    /// <summary>Keys that the desktop keeps for itself (overlay, screenshot, full screen) and never binds.</summary>
    public static bool IsReserved(Key key) => key is Key.F3 or Key.F11 or Key.F12 or Key.None or Key.Count;

    public IEnumerable<string> Actions => _actions.Keys;

    public IReadOnlyList<Key> KeysOf(string action) => _actions.TryGetValue(action, out ActionState? s) ? s.Keys : Array.Empty<Key>();
    public IReadOnlyList<PadButton> ButtonsOf(string action) => _actions.TryGetValue(action, out ActionState? s) ? s.Buttons : Array.Empty<PadButton>();

    /// <summary>Adds keys to an action (reserved keys are refused with a warning).</summary>
    public InputBindings Bind(string action, params Key[] keys)
    {
        ActionState s = GetOrAdd(action);
        foreach (Key k in keys)
        {
            if (IsReserved(k)) { Log.Warning($"Input: {k} is reserved by the game and cannot drive '{action}'."); continue; }
            if (!s.Keys.Contains(k)) s.Keys.Add(k);
        }
        return this;
    }

    public InputBindings Bind(string action, params PadButton[] buttons)
    {
        ActionState s = GetOrAdd(action);
        foreach (PadButton b in buttons)
            if (b is >= 0 and < PadButton.Count && !s.Buttons.Contains(b)) s.Buttons.Add(b);
        return this;
    }

    /// <summary>Removes every key and button of an action.</summary>
    public void Unbind(string action)
    {
        if (!_actions.TryGetValue(action, out ActionState? s)) return;
        s.Keys.Clear();
        s.Buttons.Clear();
    }

    /// <summary>Other actions that <paramref name="key"/> also drives (to warn the player of a clash).</summary>
    public List<string> ActionsUsing(Key key)
    {
        var list = new List<string>();
        foreach ((string name, ActionState s) in _actions) if (s.Keys.Contains(key)) list.Add(name);
        return list;
    }

    /// <summary>Reads this frame's state of every action from the input (call once a frame).</summary>
    public void Poll(InputState input)
    {
        foreach (ActionState s in _actions.Values)
        {
            s.Before = s.Down;
            bool down = false;
            for (int i = 0; i < s.Keys.Count && !down; i++) down = input.IsDown(s.Keys[i]);
            for (int i = 0; i < s.Buttons.Count && !down; i++) down = input.IsDown(s.Buttons[i]);
            s.Down = down;
        }
    }

    /// <summary>
    /// Lets go of every action (focus loss) as if all keys and buttons were let go this frame: a held action reads as
    /// released once, so whoever acted on its press can undo it, and nothing stays held.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (ActionState s in _actions.Values)
        {
            s.Before = s.Down;
            s.Down = false;
        }
    }

    public bool IsDown(string action) => _actions.TryGetValue(action, out ActionState? s) && s.Down;
    public bool WasPressed(string action) => _actions.TryGetValue(action, out ActionState? s) && s.Down && !s.Before;
    public bool WasReleased(string action) => _actions.TryGetValue(action, out ActionState? s) && !s.Down && s.Before;

    public string ToJson()
    {
        var file = new BindingsFile { Version = 1 };
        foreach ((string name, ActionState s) in _actions)
        {
            var keys = new List<string>(s.Keys.Count);
            foreach (Key k in s.Keys) keys.Add(k.ToString());
            var buttons = new List<string>(s.Buttons.Count);
            foreach (PadButton b in s.Buttons) buttons.Add(b.ToString());
            file.Actions[name] = new BindingEntry { Keys = keys, Buttons = buttons };
        }
        return JsonSerializer.Serialize(file, BindingsJson.Default.BindingsFile);
    }

    /// <summary>Bindings from JSON; a missing, broken or unknown-named string gives the defaults (with a warning).</summary>
    public static InputBindings FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return Defaults();
        if (TryFromJson(json, out InputBindings bindings, out string error)) return bindings;
        Log.Warning($"Input: the saved controls could not be read ({error}); using the default controls.");
        return bindings;
    }

    /// <summary>
    /// Bindings from JSON, or false with the reason (and the defaults) when the string is not a valid table. Actions the
    /// string does not name keep their defaults, so an older file still drives newer actions.
    /// </summary>
    public static bool TryFromJson(string json, out InputBindings bindings, out string error)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(json)) throw new JsonException("it is empty");
            BindingsFile? file = JsonSerializer.Deserialize(json, BindingsJson.Default.BindingsFile);
            if (file?.Actions is null || file.Actions.Count == 0) throw new JsonException("no actions");
            var b = new InputBindings();
            foreach ((string name, BindingEntry entry) in file.Actions)
            {
                if (string.IsNullOrWhiteSpace(name)) throw new JsonException("an action has no name");
                ActionState s = b.GetOrAdd(name);
                foreach (string k in entry.Keys ?? [])
                {
                    if (!Enum.TryParse(k, ignoreCase: false, out Key key) || !Enum.IsDefined(key) || IsReserved(key))
                        throw new JsonException($"'{k}' is not a key that can be bound");
                    if (!s.Keys.Contains(key)) s.Keys.Add(key);
                }
                foreach (string p in entry.Buttons ?? [])
                {
                    if (!Enum.TryParse(p, ignoreCase: false, out PadButton button) || !Enum.IsDefined(button) || button == PadButton.Count)
                        throw new JsonException($"'{p}' is not a gamepad button");
                    if (!s.Buttons.Contains(button)) s.Buttons.Add(button);
                }
            }
            // An action the file does not name (one newer than the file) takes its default keys and buttons, except
            // those the player has given to another action: one key never drives two actions that did not share it
            // by default.
            InputBindings defaults = Defaults();
            var chosenKeys = new HashSet<Key>();
            var chosenButtons = new HashSet<PadButton>();
            foreach ((string name, ActionState n) in b._actions)
            {
                defaults._actions.TryGetValue(name, out ActionState? d);
                foreach (Key k in n.Keys) if (d is null || !d.Keys.Contains(k)) chosenKeys.Add(k);
                foreach (PadButton p in n.Buttons) if (d is null || !d.Buttons.Contains(p)) chosenButtons.Add(p);
            }
            foreach ((string name, ActionState d) in defaults._actions)
            {
                if (b._actions.ContainsKey(name)) continue;
                var s = new ActionState();
                foreach (Key k in d.Keys) if (!chosenKeys.Contains(k)) s.Keys.Add(k);
                foreach (PadButton p in d.Buttons) if (!chosenButtons.Contains(p)) s.Buttons.Add(p);
                b._actions[name] = s;
            }
            bindings = b;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            bindings = Defaults();
            error = e.Message;
            return false;
        }
    }

    private ActionState GetOrAdd(string action)
    {
        if (string.IsNullOrWhiteSpace(action)) throw new ArgumentException("An action needs a name.", nameof(action));
        if (!_actions.TryGetValue(action, out ActionState? s)) _actions[action] = s = new ActionState();
        return s;
    }

    private sealed class ActionState
    {
        public readonly List<Key> Keys = new(2);
        public readonly List<PadButton> Buttons = new(2);
        public bool Down, Before;
    }

    internal sealed class BindingsFile
    {
        public int Version { get; set; }
        public Dictionary<string, BindingEntry> Actions { get; set; } = new();
    }

    internal sealed class BindingEntry
    {
        public List<string>? Keys { get; set; }
        public List<string>? Buttons { get; set; }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(InputBindings.BindingsFile))]
internal sealed partial class BindingsJson : JsonSerializerContext;
