using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Services;

/// <summary>Placed in the menu: on its first visit of a run of the game, sends the feedback waiting in the outbox.</summary>
public sealed class MailOutboxRetry : Component
{
    protected override void OnFirstFrame() => _ = MailOutbox.RetryOnce(MailSettings.Read(GameConfig.Current));
}
