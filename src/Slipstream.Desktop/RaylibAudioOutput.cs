using Slipstream.Engine.Hosting;

namespace Slipstream.Desktop;

/// <summary>Plays the runtime's audio through the sound device (replaced by the audio output).</summary>
public sealed class RaylibAudioOutput : IDisposable
{
    public void Start(Runtime runtime) { }

    public void Update(Runtime runtime) { }

    public void Dispose() { }
}
