namespace Slipstream.Engine.Scenes;

/// <summary>A scene load spread over several frames. Progress rises to 0.9, waits for activation if held, then 1.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int buildIndex, int framesToPrepare)
    {
        BuildIndex = buildIndex;
        FramesLeft = framesToPrepare;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 1; 1 once the scene is in.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at progress 0.9 until set true.</summary>
    public bool AllowActivation { get; set; } = true;

    internal int FramesLeft;
    internal int FramesTotal => Math.Max(1, FramesLeft);
}
