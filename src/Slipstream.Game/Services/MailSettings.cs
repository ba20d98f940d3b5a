using System.Globalization;
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>
/// Where feedback mail goes: the mail server (STARTTLS, port 587 unless set), the account, and the game's feedback
/// address (mail goes from and to it unless a sender of its own is set). The password comes only from the environment
/// (SLIPSTREAM_SMTP_PASSWORD) or a file only its owner may read (SLIPSTREAM_SMTP_PASSWORD_FILE), as the configuration
/// takes every secret; it is never logged, shown or written anywhere. The server's certificate is checked the
/// system's way, unless <see cref="CertificateSha256"/> pins the one certificate to accept (a relay with its own).
/// </summary>
public sealed class MailSettings
{
    public const string HostSetting = "smtp_host";
    public const string PortSetting = "smtp_port";
    public const string UserSetting = "smtp_user";
    public const string PasswordSetting = "smtp_password";
    public const string CertificateSetting = "smtp_certificate_sha256";
    public const string TimeoutSetting = "smtp_timeout_seconds";
    public const string AddressSetting = "feedback_address";
    public const string SenderSetting = "feedback_sender";
    public const int DefaultPort = 587;
    public const double DefaultTimeoutSeconds = 20;

    private MailSettings() { }

    public string Host { get; private init; } = "";
    public int Port { get; private init; } = DefaultPort;
    public string User { get; private init; } = "";
    internal string Password { get; private init; } = "";
    public string Sender { get; private init; } = "";
    public string Recipient { get; private init; } = "";
    public string CertificateSha256 { get; private init; } = "";
    public TimeSpan Timeout { get; private init; } = TimeSpan.FromSeconds(DefaultTimeoutSeconds);

    /// <summary>Why mail cannot be sent with these settings, in words for the player; "" when it can.</summary>
    public string Problem { get; private init; } = "";

    public bool CanSend => Problem.Length == 0;

    public static MailSettings Read(GameConfig config)
    {
        string host = config.GetString(HostSetting).Trim();
        string recipient = config.GetString(AddressSetting).Trim();
        string sender = config.GetString(SenderSetting).Trim();
        if (sender.Length == 0) sender = recipient;
        string user = config.GetString(UserSetting).Trim();
        string password = config.GetString(PasswordSetting);
        int port = config.GetInt(PortSetting, DefaultPort);
        double seconds = config.GetDouble(TimeoutSetting, DefaultTimeoutSeconds);
        string pin = config.GetString(CertificateSetting).Replace(":", "", StringComparison.Ordinal).Trim().ToUpperInvariant();

        string problem = "";
        if (host.Length == 0 || recipient.Length == 0) problem = GameText.Get("mail.not_set_up");
        else if (!MailText.IsAddress(recipient) || !MailText.IsAddress(sender)) problem = GameText.Get("mail.bad_address");
        else if (host.Length > 253 || Uri.CheckHostName(host) == UriHostNameType.Unknown) problem = GameText.Get("mail.bad_host");
        else if (port is < 1 or > 65535) problem = GameText.Get("mail.bad_port");
        else if (user.Length > 0 && password.Length == 0)
            problem = GameText.Get("mail.no_password");
        else if (pin.Length > 0 && (pin.Length != 64 || !IsHex(pin))) problem = GameText.Get("mail.bad_certificate");

        return new MailSettings
        {
            Host = host,
            Port = port,
            User = user,
            Password = password,
            Sender = sender,
            Recipient = recipient,
            CertificateSha256 = pin,
            Timeout = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 120)),
            Problem = problem,
        };
    }

    /// <summary>The server for the log: host and port, nothing of the account.</summary>
    public override string ToString() => Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    private static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
