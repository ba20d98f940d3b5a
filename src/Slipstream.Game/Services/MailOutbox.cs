using System.Text.Json;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>
/// Feedback that could not be sent is not lost: it waits as one small file per mail in the folder "outbox" beside
/// the profile, readable by the player alone, and goes out at the next start of the game (<see cref="RetryOnce"/>).
/// The files hold the subject and the text, nothing of the account. A profile kept in memory (tests, previews) has no
/// outbox. At most <see cref="MaxKept"/> mails wait; past that a new one is refused and the player told so.
/// </summary>
public static class MailOutbox
{
    public const string FolderName = "outbox";
    public const int MaxKept = 50;

    private static readonly object Gate = new();
    private static bool _retried;

    internal static void ResetStatics()
    {
        lock (Gate) _retried = false;
    }

    /// <summary>The outbox beside the profile in use, or null for a profile kept in memory.</summary>
    public static string? Folder
    {
        get
        {
            string? profile = Profile.Current.Path;
            string? folder = profile is null ? null : Path.GetDirectoryName(Path.GetFullPath(profile));
            return folder is null ? null : Path.Combine(folder, FolderName);
        }
    }

    /// <summary>
    /// Sends a mail off the main thread; when it is not sent, keeps it in <paramref name="folder"/> (taken on the main
    /// thread beforehand: <see cref="Folder"/>) and says so in the result's message.
    /// </summary>
    public static Task<MailResult> SendOrKeep(MailSettings settings, string subject, string body, string? folder)
        => Task.Run(async () =>
        {
            MailResult result = await MailSender.SendAsync(settings, subject, body, CancellationToken.None).ConfigureAwait(false);
            if (result.Sent) return result;
            string message = !Keep(folder, subject, body) ? GameText.Format("mail.not_kept", result.Message)
                : result.Outcome == MailOutcome.NotConfigured ? GameText.Format("mail.kept_until_set_up", result.Message)
                : GameText.Format("mail.kept_for_next_start", result.Message);
            return result with { Message = message };
        });

    /// <summary>The result of a finished send; a send that broke down is reported as not sent.</summary>
    public static MailResult ResultOf(Task<MailResult> finished)
        => finished.Status == TaskStatus.RanToCompletion
            ? finished.Result
            : new MailResult(MailOutcome.Unreachable, GameText.Get("mail.failed"));

    /// <summary>Once per run of the game: sends the mails waiting in the outbox, off the main thread.</summary>
    public static Task<int> RetryOnce(MailSettings settings)
    {
        string? folder = Folder;
        lock (Gate)
        {
            if (_retried || folder is null || !settings.CanSend || !Directory.Exists(folder)) return Task.FromResult(0);
            _retried = true;
        }
        return Task.Run(() => SendWaiting(settings, folder));
    }

    /// <summary>Sends every waiting mail, oldest first; a sent one is removed. Stops at the first that fails.</summary>
    public static async Task<int> SendWaiting(MailSettings settings, string folder)
    {
        int sent = 0;
        foreach (string file in Waiting(folder))
        {
            if (!TryRead(file, out string subject, out string body))
            {
                Log.Warning($"Mail: {Path.GetFileName(file)} in the outbox cannot be read; it is left there.");
                continue;
            }
            MailResult result = await MailSender.SendAsync(settings, subject, body, CancellationToken.None).ConfigureAwait(false);
            if (!result.Sent) break;
            TryDelete(file);
            sent++;
        }
        if (sent > 0) Log.Info($"Mail: {sent} kept mail(s) sent from the outbox.");
        return sent;
    }

    /// <summary>The waiting mails, oldest first.</summary>
    public static string[] Waiting(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            string[] files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Mail: the outbox {folder} cannot be read ({e.Message}).");
            return [];
        }
    }

    /// <summary>Writes one mail to the outbox (whole or not at all); false when there is no outbox or it is full.</summary>
    public static bool Keep(string? folder, string subject, string body)
    {
        if (folder is null) return false;
        try
        {
            DirectoryInfo dir = Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (Waiting(folder).Length >= MaxKept)
            {
                Log.Warning($"Mail: the outbox already holds {MaxKept} mails; this one is not kept.");
                return false;
            }
            string name = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmssfffffff", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
            string path = Path.Combine(folder, name + ".json");
            string temporary = path + ".part";
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(new KeptMail(MailText.OneLine(subject, MailText.MaxSubject), MailText.Body(body)), KeptMailJson.Default.KeptMail);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Mail: the mail could not be kept in {folder} ({e.Message}).");
            return false;
        }
    }

    private static bool TryRead(string file, out string subject, out string body)
    {
        subject = body = "";
        try
        {
            KeptMail? mail = JsonSerializer.Deserialize(File.ReadAllBytes(file), KeptMailJson.Default.KeptMail);
            if (mail is null) return false;
            subject = mail.Subject ?? "";
            body = mail.Body ?? "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Mail: {Path.GetFileName(file)} was sent but cannot be removed from the outbox ({e.Message}).");
        }
    }

    /// <summary>A new run of the game has not retried its outbox yet (the test host runs many in one process).</summary>
    internal static void ResetForNewProcess()
    {
        lock (Gate) _retried = false;
    }

    /// <summary>One mail waiting in the outbox.</summary>
    internal sealed record KeptMail(string? Subject, string? Body);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(MailOutbox.KeptMail))]
internal sealed partial class KeptMailJson : System.Text.Json.Serialization.JsonSerializerContext;
