using Slipstream.Engine.Hosting;

namespace Slipstream.Bench;

/// <summary>
/// Wraps a backend and counts the managed bytes allocated inside its frame calls (polling input, drawing the view and
/// the interface), so a benchmark can tell the backend's allocations from the game's.
/// </summary>
internal sealed class CountingBackend(IBackend inner) : IBackend
{
    public IBackend Inner => inner;

    /// <summary>Bytes allocated inside <see cref="BeginFrame"/> and <see cref="Present"/> since the last reset.</summary>
    public long Bytes { get; private set; }

    /// <summary>Called after the backend's frame start (the autopilot's keys go in here).</summary>
    public Action<GameHost>? AfterBeginFrame { get; set; }

    public string Name => inner.Name;

    public void ResetCount() => Bytes = 0;

    public void Start(GameHost host) => inner.Start(host);

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool go = inner.BeginFrame(host, out realSeconds);
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        if (go) AfterBeginFrame?.Invoke(host);
        return go;
    }

    public void Present(GameHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        inner.Present(host);
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose() => inner.Dispose();
}
