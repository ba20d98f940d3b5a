using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Scenes;

/// <summary>Switches scenes at the end of a frame. Objects kept across loads, and their routines, survive the switch.</summary>
public sealed class SceneManager
{
    private const int AsyncPrepareFrames = 6;
    private readonly SceneDirectory _directory;
    private int? _requested;
    private LoadOperation? _pendingAsync;
    private int _prepareTotal;

    internal SceneManager(SceneDirectory directory) => _directory = directory;

    public SceneDirectory Directory => _directory;

    /// <summary>Build index of the loaded scene, -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName { get; private set; } = "";

    /// <summary>How many loads have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created: (build index, name).</summary>
    public event Action<int, string>? SceneLoaded;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        _directory.Get(buildIndex); // validates now, not at end of frame
        _requested = buildIndex;
    }

    /// <summary>Loads a scene over several frames; its progress can be polled every frame.</summary>
    public LoadOperation LoadAsync(int buildIndex)
    {
        _directory.Get(buildIndex);
        _pendingAsync = new LoadOperation(buildIndex, AsyncPrepareFrames);
        _prepareTotal = AsyncPrepareFrames;
        return _pendingAsync;
    }

    /// <summary>Called by the host at the end of each frame.</summary>
    internal void EndOfFrame(Runtime runtime)
    {
        if (_requested is int index)
        {
            _requested = null;
            _pendingAsync = null;
            Switch(runtime, index);
            return;
        }
        LoadOperation? op = _pendingAsync;
        if (op is null) return;
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            op.Progress = 0.9f * (1f - op.FramesLeft / (float)_prepareTotal);
            return;
        }
        if (!op.AllowActivation) return;
        _pendingAsync = null;
        Switch(runtime, op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Switch(Runtime runtime, int index)
    {
        ISceneBuilder builder = _directory.Get(index);
        runtime.UnloadScene();
        ActiveIndex = index;
        ActiveName = builder.Name;
        runtime.Objects.Hold();
        try { builder.Build(); }
        catch (Exception e) { Log.Unhandled(e, $"building scene {index} '{builder.Name}'"); }
        finally { runtime.Objects.Release(); }
        LoadCount++;
        Log.Info($"Scene {index} '{builder.Name}' loaded ({runtime.Objects.LiveCount} objects).");
        try { SceneLoaded?.Invoke(index, builder.Name); }
        catch (Exception e) { Log.Unhandled(e, "scene-loaded notification"); }
    }

    /// <summary>Loads a scene immediately (the host's first scene, and tests).</summary>
    internal void LoadNow(Runtime runtime, int index)
    {
        _requested = null;
        _pendingAsync = null;
        Switch(runtime, index);
    }
}
