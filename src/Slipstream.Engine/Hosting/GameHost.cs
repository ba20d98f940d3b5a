using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Hosting;

/// <summary>
/// Runs the frame loop over a backend:
/// 1. the backend polls input, then the bindings read their actions from it (released while unfocused); 2. physics
/// steps (each: step calls, physics-step routines, the physics world, contact and trigger calls), at most
/// <see cref="MaxStepsPerFrame"/> a frame; 3. first-frame calls, frame calls, routines, late calls, engine systems
/// (tweens, interface); 4. drawing; 5. end-of-frame routines, timed destroys, a requested scene load.
/// Each host makes a runtime of its own, with its own clock, random source (seeded with <c>seed</c>), layer table and
/// profile store (the one handed to <see cref="Storage.Profile.Use"/> before, else a fresh one in memory).
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int MaxStepsPerFrame = 5;
    private double _accumulator;
    private bool _started;

    public GameHost(IBackend backend, SceneDirectory scenes, int seed = 1)
    {
        Backend = backend;
        Runtime = new Runtime(scenes, seed) { PauseNotifier = NotifyPause };
        Runtime.MakeCurrent();
        Log.ResetErrorCount();
    }

    public IBackend Backend { get; }
    public Runtime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames => Runtime.Clock.FrameCount;

    /// <summary>Physics steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Set to stop the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Raised after each frame (tools, screenshots, benchmarks).</summary>
    public event Action<GameHost>? FrameEnded;

    /// <summary>Starts the backend and loads the first scene.</summary>
    public void Start(int firstScene)
    {
        if (_started) throw new InvalidOperationException("The host has already started.");
        _started = true;
        Runtime.MakeCurrent();
        Backend.Start(this);
        Runtime.Scenes.LoadNow(Runtime, firstScene);
    }

    /// <summary>
    /// Runs frames until the backend quits, <see cref="QuitRequested"/> is set, the game's own quit request goes
    /// through (the profile saved first, see <see cref="Hosting.Runtime.ConfirmQuit"/>), or <paramref name="maxFrames"/>
    /// have run.
    /// </summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        long end = Frames + maxFrames;
        while (!QuitRequested && Frames < end)
        {
            if (Runtime.QuitRequested && Runtime.ConfirmQuit()) break;
            Runtime.MakeCurrent();
            if (!Backend.BeginFrame(this, out float realSeconds)) break;
            RunFrame(realSeconds);
        }
    }

    /// <summary>Runs exactly one frame of <paramref name="realSeconds"/> (input already polled).</summary>
    public void RunFrame(float realSeconds)
    {
        Runtime.MakeCurrent();
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        Runtime.Clock.BeginFrame(Math.Min(realSeconds, Clock.MaximumFrameTime));
        if (Runtime.Focused) Runtime.Bindings.Poll(Runtime.Input);
        else Runtime.Bindings.ReleaseAll();
        ObjectRegistry objects = Runtime.Objects;

        objects.RunFirstFrames();
        RunPhysics(objects);

        objects.RunFirstFrames();
        CallAll(objects.Frame, Hook.Frame);
        Runtime.Routines.RunFrame();
        CallAll(objects.Late, Hook.Late);
        Runtime.TickSystems();
        objects.CommitLists();

        Backend.Present(this);

        Runtime.Routines.RunEndOfFrame();
        objects.EndOfFrame();
        Runtime.Scenes.EndOfFrame(Runtime);
        FrameEnded?.Invoke(this);
    }

    private void RunPhysics(ObjectRegistry objects)
    {
        GameClock clock = Runtime.Clock;
        int steps = 0;
        _accumulator += clock.RealFrameTime * (double)clock.TimeScale;
        while (_accumulator >= clock.PhysicsStep && clock.TimeScale > 0f)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator = 0; // too far behind: drop the rest rather than spiral
                break;
            }
            float step = clock.PhysicsStep;
            _accumulator -= step;
            steps++;
            objects.RunFirstFrames();
            clock.InPhysicsStep = true;
            try
            {
                CallAll(objects.Step, Hook.Step);
                Runtime.Routines.RunPhysicsStep();
                Runtime.Physics.Step(step);
                clock.AdvancePhysics(step);
            }
            finally { clock.InPhysicsStep = false; }
        }
        StepsLastFrame = steps;
    }

    /// <summary>Tells live components the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused)
    {
        if (Runtime.Focused == focused) return;
        Runtime.Focused = focused;
        CallAll(Runtime.Objects.Focus, focused ? Hook.FocusGained : Hook.FocusLost);
    }

    /// <summary>Tells live components the application was paused or resumed by the platform.</summary>
    public void NotifyPause(bool paused)
    {
        if (Runtime.ApplicationPaused == paused) return;
        Runtime.ApplicationPaused = paused;
        CallAll(Runtime.Objects.Pause, paused ? Hook.Paused : Hook.Resumed);
    }

    /// <summary>
    /// The one-line summary a headless run ends with: frames, simulated seconds, live objects, the managed heap after a
    /// full collection, errors caught, the scene the run ended in, and a digest of the world (every live object's name,
    /// active flag and pose), so two runs that differ anywhere print different lines.
    /// </summary>
    public string Summary()
    {
        double heapMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        GameClock clock = Runtime.Clock;
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={clock.FrameCount} simulated_s={clock.GameTime:F2} live_objects={Runtime.Objects.LiveCount} heap_mb={heapMb:F1} unhandled_errors={Log.UnhandledErrors} scene={Runtime.Scenes.ActiveIndex} world={WorldDigest():x8}");
    }

    /// <summary>FNV-1a over every live object's name, active flag, world position and rotation, in creation order.</summary>
    internal uint WorldDigest()
    {
        uint hash = 2166136261;
        ObjectRegistry objects = Runtime.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is null || o.IsDestroyed) continue;
            foreach (char c in o.Name) Mix(ref hash, c);
            Mix(ref hash, o.ActiveSelf ? 1u : 0u);
            Vector3 p = o.Transform.Position;
            Quaternion q = o.Transform.Rotation;
            Mix(ref hash, Bits(p.X)); Mix(ref hash, Bits(p.Y)); Mix(ref hash, Bits(p.Z));
            Mix(ref hash, Bits(q.X)); Mix(ref hash, Bits(q.Y)); Mix(ref hash, Bits(q.Z)); Mix(ref hash, Bits(q.W));
        }
        return hash;

        static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
        static void Mix(ref uint h, uint value)
        {
            for (int b = 0; b < 4; b++)
            {
                h ^= (value >> (8 * b)) & 0xFF;
                h *= 16777619;
            }
        }
    }

    public void Dispose()
    {
        try { Backend.Dispose(); }
        finally { Runtime.Retire(); }
    }

    private enum Hook { Frame, Step, Late, FocusGained, FocusLost, Paused, Resumed }

    private static void CallAll(HookList list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = list[i];
            if (c is null || !c.Live) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Frame: c.OnFrame(); break;
                    case Hook.Step: c.OnPhysicsStep(); break;
                    case Hook.Late: c.OnLateFrame(); break;
                    case Hook.FocusGained: c.OnFocusChanged(true); break;
                    case Hook.FocusLost: c.OnFocusChanged(false); break;
                    case Hook.Paused: c.OnPauseChanged(true); break;
                    case Hook.Resumed: c.OnPauseChanged(false); break;
                }
            }
            catch (Exception e) { Log.Unhandled(e, $"{hook} of {c}"); }
        }
        list.Commit();
    }
}
