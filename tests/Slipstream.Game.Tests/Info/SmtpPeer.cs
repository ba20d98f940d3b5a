using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Slipstream.Game.Tests.Info;

/// <summary>
/// A mail server inside the test process on 127.0.0.1: it offers STARTTLS with a self-signed certificate made here
/// and takes logins and mail as a test wants. Mails it stores are kept with whether they came over TLS.
/// </summary>
public sealed class SmtpPeer : IDisposable
{
    public const string User = "game";
    public const string Password = "s3cret-Pa55";

    private static readonly Lazy<X509Certificate2> SharedCertificate = new(MakeCertificate);
    private readonly CancellationTokenSource _stop = new();
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;

    private readonly bool _login;

    /// <param name="refuseWith">Answer every mail with this reply instead of taking it.</param>
    /// <param name="login">Take mail only after a login with the game's account (else from anyone, as a local relay).</param>
    public SmtpPeer(SmtpReplyCode? refuseWith = null, bool login = true)
    {
        _login = login;
        Port = FreePort();
        ISmtpServerOptions options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b => b.Endpoint(new IPEndPoint(IPAddress.Loopback, Port)).IsSecure(false).Certificate(Certificate).AuthenticationRequired(login))
            .Build();
        var services = new ServiceProvider();
        services.Add(new Store(this, refuseWith));
        services.Add(new DelegatingUserAuthenticator((user, password) => user == User && password == Password));
        _server = new SmtpServer.SmtpServer(options, services);
        _running = _server.StartAsync(_stop.Token);
    }

    public static X509Certificate2 Certificate => SharedCertificate.Value;

    /// <summary>The certificate's SHA-256 fingerprint, as the game's settings pin it.</summary>
    public static string Fingerprint => Convert.ToHexString(SHA256.HashData(Certificate.RawData));

    public int Port { get; }

    /// <summary>Mails taken, with whether the connection was secure when each came.</summary>
    public List<(MimeMessage Message, bool Secure)> Received { get; } = new();

    /// <summary>Settings that reach this server with the game's account.</summary>
    public Dictionary<string, string> Settings(string address = "feedback@slipstream.test")
    {
        var values = new Dictionary<string, string>
        {
            ["smtp_host"] = "127.0.0.1",
            ["smtp_port"] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["smtp_certificate_sha256"] = Fingerprint,
            ["smtp_timeout_seconds"] = "10",
            ["feedback_address"] = address,
        };
        if (_login) values["smtp_user"] = User;
        return values;
    }

    /// <summary>The environment that gives the game the account's password.</summary>
    public static Dictionary<string, string> PasswordEnvironment => new() { ["SLIPSTREAM_SMTP_PASSWORD"] = Password };

    /// <summary>A free port on the loopback address with nothing listening.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _server.Shutdown();
        _stop.Cancel();
        try { _running.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using RSA key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private sealed class Store(SmtpPeer peer, SmtpReplyCode? refuseWith) : MessageStore
    {
        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            if (refuseWith is { } code) return Task.FromResult(new SmtpResponse(code, "not taken"));
            using var stream = new MemoryStream(buffer.ToArray());
            MimeMessage message = MimeMessage.Load(stream);
            lock (peer.Received) peer.Received.Add((message, context.Pipe.IsSecure));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }
}
