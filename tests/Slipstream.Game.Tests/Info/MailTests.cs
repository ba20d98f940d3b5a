using System.Net;
using System.Net.Sockets;
using MimeKit;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Services;
using SmtpServer.Protocol;

namespace Slipstream.Game.Tests.Info;

/// <summary>Feedback mail against a mail server in the test process (STARTTLS with a certificate made here).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class MailTests
{
    private static MailSettings Settings(IReadOnlyDictionary<string, string> values, IReadOnlyDictionary<string, string>? environment = null)
        => MailSettings.Read(GameConfig.Load(null, environment ?? SmtpPeer.PasswordEnvironment, values));

    [Fact]
    public async Task AMailGoesOverStartTlsWithOneRecipientAndALineBreakInTheNameCannotAddHeaders()
    {
        using var peer = new SmtpPeer();
        MailSettings settings = Settings(peer.Settings());
        string name = "Ana\r\nBcc: someone@else.test\r\n\r\nSpoofed body";
        string body = "Great game!\r\nThe night desert is the best.\u0007" + new string('x', 5000);

        MailResult result = await MailSender.SendAsync(settings, name, body, CancellationToken.None);

        Assert.Equal(MailOutcome.Sent, result.Outcome);
        (MimeMessage message, bool secure) = Assert.Single(peer.Received);
        Assert.True(secure, "the mail came in the clear");
        Assert.Equal("feedback@slipstream.test", Assert.Single(message.To.Mailboxes).Address);
        Assert.Equal("feedback@slipstream.test", Assert.Single(message.From.Mailboxes).Address);
        Assert.Empty(message.Bcc);
        Assert.Null(message.Headers[HeaderId.Bcc]);
        Assert.Equal("Ana Bcc: someone@else.test Spoofed body", message.Subject);
        string text = (message.TextBody ?? "").Replace("\r\n", "\n", StringComparison.Ordinal);
        Assert.StartsWith("Great game!\nThe night desert is the best.xxx", text);
        Assert.DoesNotContain('\u0007', text);
        Assert.True(text.TrimEnd().Length <= MailText.MaxBody, $"the body was {text.Length} characters");
    }

    public static TheoryData<string, MailOutcome> Failures => new()
    {
        { "the server refuses the mail", MailOutcome.Refused },
        { "the password is wrong", MailOutcome.Refused },
        { "nothing listens on the port", MailOutcome.Unreachable },
        { "the server never answers", MailOutcome.TimedOut },
        { "no server is configured", MailOutcome.NotConfigured },
        { "the password is not given", MailOutcome.NotConfigured },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EveryFailureIsNamedAndNeverCountsAsSent(string failure, MailOutcome expected)
    {
        using var peer = new SmtpPeer(failure == "the server refuses the mail" ? SmtpReplyCode.TransactionFailed : null);
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        Dictionary<string, string> values = peer.Settings();
        Dictionary<string, string> environment = SmtpPeer.PasswordEnvironment;
        switch (failure)
        {
            case "the password is wrong": environment["SLIPSTREAM_SMTP_PASSWORD"] = "guess"; break;
            case "nothing listens on the port": values["smtp_port"] = SmtpPeer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture); break;
            case "the server never answers":
                silent.Start();
                values["smtp_port"] = ((IPEndPoint)silent.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
                values["smtp_timeout_seconds"] = "1";
                break;
            case "no server is configured": values.Remove("smtp_host"); break;
            case "the password is not given": environment.Clear(); break;
        }

        MailResult result = await MailSender.SendAsync(Settings(values, environment), "Ana", "hello", CancellationToken.None);

        Assert.Equal(expected, result.Outcome);
        Assert.False(result.Sent);
        Assert.StartsWith(expected == MailOutcome.NotConfigured ? "" : "Not sent: ", result.Message);
        Assert.NotEqual("", result.Message);
        Assert.Empty(peer.Received);
    }

    [Fact]
    public async Task ThePasswordNeverReachesTheLogAndAFileOthersCanReadIsRefused()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = Log.Sink;
        Log.Sink = (_, text) => lines.Add(text);
        string folder = Directory.CreateTempSubdirectory("slipstream-secret-").FullName;
        try
        {
            using var peer = new SmtpPeer();
            string open = Path.Combine(folder, "open.txt"), own = Path.Combine(folder, "own.txt");
            File.WriteAllText(open, SmtpPeer.Password + "\n");
            File.SetUnixFileMode(open, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            File.WriteAllText(own, SmtpPeer.Password + "\n");
            File.SetUnixFileMode(own, UnixFileMode.UserRead | UnixFileMode.UserWrite);

            MailSettings refused = Settings(peer.Settings(), new Dictionary<string, string> { ["SLIPSTREAM_SMTP_PASSWORD_FILE"] = open });
            Assert.Equal(MailOutcome.NotConfigured, (await MailSender.SendAsync(refused, "Ana", "hi", CancellationToken.None)).Outcome);
            Assert.Contains(lines, l => l.Contains("may be read by other users", StringComparison.Ordinal) && l.Contains("chmod 600", StringComparison.Ordinal));

            MailSettings taken = Settings(peer.Settings(), new Dictionary<string, string> { ["SLIPSTREAM_SMTP_PASSWORD_FILE"] = own });
            Assert.True((await MailSender.SendAsync(taken, "Ana", "hi", CancellationToken.None)).Sent);
            MailSettings wrong = Settings(peer.Settings(), new Dictionary<string, string> { ["SLIPSTREAM_SMTP_PASSWORD"] = SmtpPeer.Password + "x" });
            Assert.False((await MailSender.SendAsync(wrong, "Ana", "hi", CancellationToken.None)).Sent);

            Assert.Contains(lines, l => l.StartsWith("Mail: to the server 127.0.0.1:", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains(SmtpPeer.Password, StringComparison.Ordinal));
            Assert.DoesNotContain(SmtpPeer.Password, taken.ToString());
        }
        finally
        {
            Log.Sink = sink;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AMailThatCannotGoOutWaitsInTheOutboxAndLeavesAtTheNextStart()
    {
        string folder = Path.Combine(Directory.CreateTempSubdirectory("slipstream-outbox-").FullName, MailOutbox.FolderName);
        try
        {
            using var peer = new SmtpPeer();
            Dictionary<string, string> down = peer.Settings();
            down["smtp_port"] = SmtpPeer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);

            MailResult result = await MailOutbox.SendOrKeep(Settings(down), "Feedback RateUs Panel", "Please add a night forest race.", folder);

            Assert.Equal(MailOutcome.Unreachable, result.Outcome);
            Assert.EndsWith("It is kept and will be sent the next time the game starts.", result.Message);
            string kept = Assert.Single(MailOutbox.Waiting(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
            Assert.DoesNotContain(SmtpPeer.Password, File.ReadAllText(kept));

            Assert.Equal(1, await MailOutbox.SendWaiting(Settings(peer.Settings()), folder));

            Assert.Empty(MailOutbox.Waiting(folder));
            (MimeMessage message, _) = Assert.Single(peer.Received);
            Assert.Equal("Feedback RateUs Panel", message.Subject);
            Assert.Equal("Please add a night forest race.", (message.TextBody ?? "").Trim());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
