using Slipstream.Engine.Hosting;
using Slipstream.Game.Vehicle;

namespace Slipstream;

/// <summary>Any backend with the autopilot's keys laid over the polled input each frame (--autopilot).</summary>
public sealed class AutopilotBackend(IBackend inner) : IBackend
{
    private readonly Autopilot _pilot = new();

    public string Name => inner.Name + "+autopilot";

    public void Start(GameHost host) => inner.Start(host);

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        if (!inner.BeginFrame(host, out realSeconds)) return false;
        _pilot.Drive(host.Frames + 1, host.Runtime.Input);
        return true;
    }

    public void Present(GameHost host) => inner.Present(host);

    public void Dispose() => inner.Dispose();
}
