using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Slipstream.Engine.Hosting;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>
/// Sends one mail over SMTP with STARTTLS (never in the clear): connect, upgrade, log in when an account is set, send,
/// say goodbye. The outcome is "sent" only once the server has accepted the mail; every failure is named. Runs on a
/// worker thread; callers poll the task from the main thread. The log names the server and the outcome only.
/// </summary>
public static class MailSender
{
    /// <summary>Starts sending off the main thread.</summary>
    public static Task<MailResult> Start(MailSettings settings, string subject, string body)
        => Task.Run(() => SendAsync(settings, subject, body, CancellationToken.None));

    public static async Task<MailResult> SendAsync(MailSettings settings, string subject, string body, CancellationToken cancel)
    {
        if (!settings.CanSend) return new MailResult(MailOutcome.NotConfigured, settings.Problem);
        MimeMessage message = Compose(settings, subject, body);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(settings.Timeout);
        using var client = new SmtpClient { Timeout = (int)settings.Timeout.TotalMilliseconds };
        if (settings.CertificateSha256.Length > 0)
        {
            string pin = settings.CertificateSha256;
            client.CheckCertificateRevocation = false;
            client.ServerCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && Fingerprint(certificate) == pin;
        }
        MailResult result;
        try
        {
            await client.ConnectAsync(settings.Host, settings.Port, SecureSocketOptions.StartTls, timeout.Token).ConfigureAwait(false);
            if (settings.User.Length > 0) await client.AuthenticateAsync(settings.User, settings.Password, timeout.Token).ConfigureAwait(false);
            await client.SendAsync(message, timeout.Token).ConfigureAwait(false);
            result = new MailResult(MailOutcome.Sent, GameText.Get("mail.sent"));
            try { await client.DisconnectAsync(true, timeout.Token).ConfigureAwait(false); }
            catch (Exception e) when (IsMailError(e)) { /* the mail is already accepted */ }
        }
        catch (Exception e) when (IsMailError(e))
        {
            result = Failure(e, cancel.IsCancellationRequested);
        }
        Log.Info($"Mail: to the server {settings}: {result.Outcome}.");
        return result;
    }

    internal static MimeMessage Compose(MailSettings settings, string subject, string body)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.Sender));
        message.To.Add(MailboxAddress.Parse(settings.Recipient));
        message.Subject = MailText.OneLine(subject, MailText.MaxSubject);
        message.Body = new TextPart("plain") { Text = MailText.Body(body) };
        return message;
    }

    private static MailResult Failure(Exception e, bool cancelledByCaller) => e switch
    {
        OperationCanceledException or TimeoutException when !cancelledByCaller
            => new MailResult(MailOutcome.TimedOut, GameText.Get("mail.timed_out")),
        OperationCanceledException => new MailResult(MailOutcome.TimedOut, GameText.Get("mail.stopped")),
        SocketException
            => new MailResult(MailOutcome.Unreachable, GameText.Get("mail.unreachable")),
        AuthenticationException => new MailResult(MailOutcome.Refused, GameText.Get("mail.refused_account")),
        SslHandshakeException => new MailResult(MailOutcome.Refused, GameText.Get("mail.untrusted_certificate")),
        NotSupportedException => new MailResult(MailOutcome.Refused, GameText.Get("mail.no_secure_connection")),
        SmtpCommandException c => new MailResult(MailOutcome.Refused, GameText.Format("mail.refused_mail", (int)c.StatusCode)),
        _ => new MailResult(MailOutcome.Unreachable, GameText.Get("mail.connection_failed")),
    };

    private static bool IsMailError(Exception e)
        => e is IOException or SocketException or OperationCanceledException or TimeoutException or MailKit.ProtocolException
            or CommandException or AuthenticationException or SslHandshakeException or NotSupportedException
            or InvalidOperationException or ServiceNotConnectedException or ServiceNotAuthenticatedException;

    private static string Fingerprint(X509Certificate certificate) => Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
}
