namespace Slipstream.Game.Services;

/// <summary>How sending a mail went.</summary>
public enum MailOutcome
{
    /// <summary>The server took the mail.</summary>
    Sent,
    /// <summary>The configuration names no usable server, address or account.</summary>
    NotConfigured,
    /// <summary>The server could not be reached (no network, unknown host, nothing listening).</summary>
    Unreachable,
    /// <summary>The server refused: no secure connection, the account, the sender, the recipient or the mail.</summary>
    Refused,
    /// <summary>The server did not answer in time.</summary>
    TimedOut,
}

/// <summary>The outcome of one mail and what the player is told about it.</summary>
public readonly record struct MailResult(MailOutcome Outcome, string Message)
{
    public bool Sent => Outcome == MailOutcome.Sent;
}
