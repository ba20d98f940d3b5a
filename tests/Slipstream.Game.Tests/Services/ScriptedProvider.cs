using Slipstream.Game.Services;

namespace Slipstream.Game.Tests.Services;

/// <summary>An advertising network the test drives: it says which formats are ready and reports closings when told, from any thread.</summary>
public sealed class ScriptedProvider : IAdProvider
{
    public event Action<AdOutcome>? Closed;

    public HashSet<AdFormat> Ready { get; } = [.. Enum.GetValues<AdFormat>()];

    /// <summary>A network the test drives, put under the running game's ad service in place of the local one.</summary>
    public static ScriptedProvider UnderTheAdService()
    {
        AdManager.Current = null;
        var network = new ScriptedProvider();
        AdManager.Ensure(network);
        return network;
    }

    /// <summary>Every advert asked for, in order.</summary>
    public List<AdFormat> Shown { get; } = new();

    public bool IsCovering { get; private set; }

    public bool IsReady(AdFormat format) => Ready.Contains(format);

    public void Load(AdFormat format) { }

    public void Show(AdFormat format, AdPlacement? placement)
    {
        Shown.Add(format);
        if (!AdManager.IsBanner(format)) IsCovering = true;
    }

    public void Hide(AdFormat format) { }

    public bool IsShown(AdFormat format) => false;

    /// <summary>The full-screen advert ends, as a network reports it.</summary>
    public void Close(AdOutcome outcome)
    {
        IsCovering = false;
        Closed?.Invoke(outcome);
    }
}
