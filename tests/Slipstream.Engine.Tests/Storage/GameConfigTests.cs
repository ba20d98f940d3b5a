/*
 * Checks how GameConfig.Load combines an environment dictionary, a JSON file and built-in
 * defaults, and how the typed getters, ToString and the log present the result. A test prepares
 * its files in a temporary folder, loads a config from them and reads keys back through the
 * getters. Warnings count as part of the result, so LogCapture must be in place before Load runs,
 * and the tests assert on silence as well as on messages.
 */
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so neither files nor captured log lines
    /// carry over from one case to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string ConfigPath => _folder.File("config.json");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Keys are in the form that lookups are reduced to, lower case with underscores, and values
    /// are text: "587" becomes a number only when GetInt reads it.
    /// </summary>
    private static readonly Dictionary<string, string> Defaults = new()
    {
        ["smtp_host"] = "built-in.example",
        ["smtp_port"] = "587",
        ["probe_url"] = "https://built-in.example/ping",
        ["use_test_ads"] = "true",
    };

    [Theory]
    [InlineData("smtp_host", "env.example")]      // environment over file over built-in
    [InlineData("smtp.port", "2525")]             // file over built-in; nested object flattened; '.' is '_'
    [InlineData("probe_url", "https://built-in.example/ping")]
    [InlineData("USE-TEST-ADS", "false")]         // any case, '-' is '_'
    [InlineData("feedback_address", "player@file.example")]
    [InlineData("missing", "caller default")]
    public void EnvironmentBeatsFileBeatsBuiltInDefaults(string key, string expected)
    {
        // The comment and the trailing comma are deliberate: the loader has to accept both, or the
        // check for no warnings fails. The nested port becomes smtp_port, so 2525 replaces the
        // built-in 587.
        File.WriteAllText(ConfigPath, """
            {
              // settings for this machine
              "smtp_host": "file.example",
              "smtp": { "port": 2525 },
              "use_test_ads": false,
              "feedback_address": "player@file.example",
            }
            """);
        // The SLIPSTREAM_ prefix is removed before matching, so SLIPSTREAM_SMTP_HOST supplies
        // smtp_host. A variable with another prefix must not supply it.
        var environment = new Dictionary<string, string> { ["SLIPSTREAM_SMTP_HOST"] = "env.example", ["OTHER_SMTP_HOST"] = "ignored" };

        GameConfig config = GameConfig.Load(ConfigPath, environment, Defaults);

        // Only the "missing" row reaches the caller's default; the other keys are found in one of
        // the three sources.
        Assert.Equal(expected, config.GetString(key, "caller default"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void TypedGettersReadInvariantTextAndReportBadValuesOnce()
    {
        File.WriteAllText(ConfigPath, """{ "port": "2525", "ratio": 0.25, "ads": "off", "count": "many", "flag": "perhaps" }""");
        // "1.5e2" must read as 150, so exponents are accepted, and "YES" must read as true
        // whatever its case.
        var environment = new Dictionary<string, string> { ["SLIPSTREAM_SCALE"] = "1.5e2", ["SLIPSTREAM_LOW_END"] = "YES" };
        GameConfig config = GameConfig.Load(ConfigPath, environment);

        Assert.Equal(2525, config.GetInt("port", 0));
        Assert.Equal(0.25, config.GetDouble("ratio", 1));
        Assert.Equal(150.0, config.GetDouble("scale", 1));
        Assert.False(config.GetBool("ads", true));
        Assert.True(config.GetBool("low_end", false));
        // The same bad value is read twice on purpose: both calls return the default 7, but only
        // the first may add a warning.
        Assert.Equal(7, config.GetInt("count", 7));
        Assert.Equal(7, config.GetInt("count", 7));
        Assert.True(config.GetBool("flag", true));
        Assert.Equal(0, config.GetInt("ratio", 0)); // 0.25 is not a whole number
        // The three warnings are for count, for flag and for ratio read as an integer. Reading
        // ratio as a double earlier succeeded and added none.
        Assert.Equal(3, _log.Warnings.Count());
        Assert.Single(_log.Warnings, w => w.Contains("count", StringComparison.Ordinal) && w.Contains("'many'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are an object cut off after a complete setting, valid JSON whose root is not an
    /// object, and control characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"smtp_host\": \"file.example\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001 not json")]
    public void ABrokenFileIsReportedOnceAndIgnored(string content)
    {
        File.WriteAllText(ConfigPath, content);
        GameConfig config = GameConfig.Load(ConfigPath, new Dictionary<string, string> { ["SLIPSTREAM_PORT"] = "99" }, Defaults);

        // The first row does hold smtp_host before it breaks off, so getting the built-in value
        // shows that nothing is kept from a half-read file.
        Assert.Equal("built-in.example", config.GetString("smtp_host"));
        Assert.Equal(99, config.GetInt("port", 0));
        // A null FilePath tells callers that no file contributed to the settings.
        Assert.Null(config.FilePath);
        Assert.Single(_log.Warnings, w => w.Contains(ConfigPath, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingFileIsNotAnError()
    {
        // Unlike a broken file, an absent one gives no warning, and the defaults still serve:
        // smtp_port is 587.
        GameConfig config = GameConfig.Load(_folder.File("absent.json"), new Dictionary<string, string>(), Defaults);
        Assert.Equal(587, config.GetInt("smtp_port", 0));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void SecretsComeOnlyFromTheEnvironmentOrAPrivateFileAndNeverShow()
    {
        // Each secret text is different, so a leak found at the end of the test points to the
        // route it took.
        const string fromFile = "hunter2-in-config";
        const string fromEnv = "s3cr3t-from-env";
        const string fromPrivate = "private-file-pass";
        const string fromOpen = "open-file-pass";
        File.WriteAllText(ConfigPath, $$"""{ "smtp_password": "{{fromFile}}", "ads_secret": "{{fromFile}}", "smtp_user": "mailer" }""");
        string privateFile = _folder.File("pass"), openFile = _folder.File("open");
        // The line break must be trimmed on reading, since the value expected below has none.
        File.WriteAllText(privateFile, fromPrivate + "\n");
        File.WriteAllText(openFile, fromOpen);
        // The modes are 600 for the private file and 644 for the open one. Windows has no such
        // modes, so the checks on ads_secret are skipped there too.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(privateFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(openFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        // With the _FILE suffix the variable holds a path, and the secret is that file's content,
        // stored under the key without the suffix.
        var environment = new Dictionary<string, string>
        {
            ["SLIPSTREAM_API_SECRET"] = fromEnv,
            ["SLIPSTREAM_SMTP_PASSWORD_FILE"] = privateFile,
            ["SLIPSTREAM_ADS_SECRET_FILE"] = openFile,
        };

        GameConfig config = GameConfig.Load(ConfigPath, environment, new Dictionary<string, string> { ["default_secret"] = "in code" });

        Assert.Equal(fromPrivate, config.GetString("smtp_password"));
        Assert.Equal(fromEnv, config.GetString("api_secret"));
        Assert.Equal("mailer", config.GetString("smtp_user"));
        // Built-in defaults are held to the same rule as the JSON file: a key that names a secret
        // is dropped.
        Assert.False(config.HasKey("default_secret"));
        if (!OperatingSystem.IsWindows())
        {
            // ads_secret is offered twice, in config.json and in a file that others can read. Both
            // are refused, so the key does not exist at all.
            Assert.False(config.HasKey("ads_secret"));
            Assert.Contains(_log.Warnings, w => w.Contains(openFile, StringComparison.Ordinal) && w.Contains("chmod 600", StringComparison.Ordinal));
        }
        Assert.Contains(_log.Warnings, w => w.Contains("smtp_password", StringComparison.Ordinal) && w.Contains("ignored", StringComparison.Ordinal));

        string shown = config.ToString();
        Assert.Contains("smtp_user=\"mailer\"", shown);
        Assert.Contains("smtp_password=********", shown);
        Assert.Contains("api_secret=********", shown);
        // LogCapture lowers the minimum level to Debug, so this text covers debug lines as well as
        // warnings.
        string everything = shown + _log.All;
        foreach (string secret in new[] { fromFile, fromEnv, fromPrivate, fromOpen, "in code" })
            Assert.DoesNotContain(secret, everything);
    }
}
