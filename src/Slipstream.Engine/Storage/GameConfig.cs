using System.Globalization;
using System.Text;
using System.Text.Json;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Storage;

/// <summary>
/// Settings that are not game data: service addresses, links, mail server, ad switches. Each key is looked up in the
/// environment (SLIPSTREAM_SMTP_HOST for "smtp_host"), then in config.json, then in the built-in defaults, then the
/// default the caller passes. Keys ignore case, and '.', '-' and spaces count as '_'; nested objects in config.json
/// are flattened with '_' ({"smtp": {"host": ...}} is "smtp_host").
/// <para>
/// Secrets (keys containing "password" or "secret") are taken only from the environment, or from the file named by
/// SLIPSTREAM_&lt;KEY&gt;_FILE when only its owner may read it; never from config.json or the defaults. They are
/// never logged, and <see cref="ToString"/> masks them.
/// </para>
/// A broken config.json is reported once and ignored; a value that does not read as the type asked for is reported
/// once per key and the default used.
/// </summary>
public sealed class GameConfig
{
    public const string EnvironmentPrefix = "SLIPSTREAM_";
    private const string FileSuffix = "_file";
    private const string Mask = "********";

    private readonly Dictionary<string, string> _environment = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _file = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _secrets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private static GameConfig? _current;

    private GameConfig() { }

    /// <summary>
    /// The settings in use: the executable loads config.json and the environment at start and hands them to
    /// <see cref="Use"/>; until then (tests, tools) only the defaults callers pass apply.
    /// </summary>
    public static GameConfig Current => _current ??= Load(null, new Dictionary<string, string>());

    public static void Use(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _current = config;
    }

    /// <summary>The configuration file that was read, if any.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Loads from $XDG_CONFIG_HOME/slipstream/config.json and the process environment.</summary>
    public static GameConfig Load(IReadOnlyDictionary<string, string>? defaults = null) =>
        Load(StoragePaths.ConfigPath, ReadProcessEnvironment(), defaults);

    /// <summary>Loads from the given file (it need not exist) and environment variables; for the host and tests.</summary>
    public static GameConfig Load(string? configPath, IReadOnlyDictionary<string, string> environment,
        IReadOnlyDictionary<string, string>? defaults = null)
    {
        var config = new GameConfig();
        if (defaults is not null)
            foreach ((string key, string value) in defaults)
            {
                string k = Normalise(key);
                if (!IsSecret(k)) config._defaults[k] = value;
            }
        if (configPath is not null) config.ReadFile(configPath);
        config.ReadEnvironment(environment);
        return config;
    }

    /// <summary>True for keys whose values are kept out of files and logs.</summary>
    public static bool IsSecret(string key) =>
        key.Contains("password", StringComparison.OrdinalIgnoreCase) || key.Contains("secret", StringComparison.OrdinalIgnoreCase);

    public bool HasKey(string key) => TryGetText(Normalise(key), out _);

    public string GetString(string key, string fallback = "") => TryGetText(Normalise(key), out string? v) ? v : fallback;

    public int GetInt(string key, int fallback)
    {
        string k = Normalise(key);
        if (!TryGetText(k, out string? v)) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        ReportBadValue(k, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public double GetDouble(string key, double fallback)
    {
        string k = Normalise(key);
        if (!TryGetText(k, out string? v)) return fallback;
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return d;
        ReportBadValue(k, "a number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>Reads true/false, yes/no, on/off or 1/0.</summary>
    public bool GetBool(string key, bool fallback)
    {
        string k = Normalise(key);
        if (!TryGetText(k, out string? v)) return fallback;
        switch (v.Trim().ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1": return true;
            case "false" or "no" or "off" or "0": return false;
        }
        ReportBadValue(k, "true or false", fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>Every key that has a value, with where it came from; secrets are masked.</summary>
    public override string ToString()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        keys.UnionWith(_defaults.Keys);
        keys.UnionWith(_file.Keys);
        keys.UnionWith(_environment.Keys);
        keys.UnionWith(_secrets.Keys);
        var text = new StringBuilder("GameConfig(");
        bool first = true;
        foreach (string k in keys)
        {
            if (!first) text.Append(", ");
            first = false;
            text.Append(k).Append('=');
            if (IsSecret(k)) text.Append(Mask);
            else if (TryGetText(k, out string? v)) text.Append('"').Append(v).Append('"');
        }
        return text.Append(')').ToString();
    }

    private bool TryGetText(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        if (IsSecret(key)) return _secrets.TryGetValue(key, out value);
        return _environment.TryGetValue(key, out value) || _file.TryGetValue(key, out value) || _defaults.TryGetValue(key, out value);
    }

    private void ReportBadValue(string key, string expected, string fallback)
    {
        if (!_reported.Add(key)) return;
        string shown = IsSecret(key) ? Mask : $"'{GetString(key)}'";
        Log.Warning($"Configuration: {key} is {shown}, which is not {expected}; using {fallback}.");
    }

    private void ReadFile(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path)) return;
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Configuration: {path} could not be read ({e.Message}); the built-in settings are used.");
            return;
        }

        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Configuration: {path} must hold one JSON object of settings; it is ignored.");
                return;
            }
            Flatten(doc.RootElement, "", found);
        }
        catch (JsonException e)
        {
            Log.Warning($"Configuration: {path} is not valid JSON ({e.Message}); it is ignored and the built-in settings are used.");
            return;
        }

        FilePath = path;
        Log.Info($"Configuration: {path} ({found.Count} settings).");
        foreach ((string key, string value) in found)
        {
            if (IsSecret(key))
                Log.Warning($"Configuration: {key} in {path} is ignored; secrets are read only from {EnvironmentPrefix}{key.ToUpperInvariant()} or {EnvironmentPrefix}{key.ToUpperInvariant()}_FILE.");
            else _file[key] = value;
        }
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string key = prefix.Length == 0 ? Normalise(property.Name) : $"{prefix}_{Normalise(property.Name)}";
            JsonElement v = property.Value;
            switch (v.ValueKind)
            {
                case JsonValueKind.Object: Flatten(v, key, into); break;
                case JsonValueKind.String: into[key] = v.GetString()!; break;
                case JsonValueKind.Number: into[key] = v.GetRawText(); break;
                case JsonValueKind.True: into[key] = "true"; break;
                case JsonValueKind.False: into[key] = "false"; break;
                case JsonValueKind.Null: into.Remove(key); break;
                default: into[key] = v.GetRawText(); break;
            }
        }
    }

    private void ReadEnvironment(IReadOnlyDictionary<string, string> environment)
    {
        var secretFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string name, string value) in environment)
        {
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) || name.Length == EnvironmentPrefix.Length) continue;
            string key = Normalise(name[EnvironmentPrefix.Length..]);
            if (key.EndsWith(FileSuffix, StringComparison.Ordinal) && IsSecret(key[..^FileSuffix.Length]))
                secretFiles[key[..^FileSuffix.Length]] = value;
            else if (IsSecret(key)) _secrets[key] = value;
            else _environment[key] = value;
        }
        foreach ((string key, string file) in secretFiles)
        {
            if (_secrets.ContainsKey(key)) continue; // the variable itself wins over its file
            if (TryReadSecretFile(key, file, out string? secret)) _secrets[key] = secret;
        }
    }

    private static bool TryReadSecretFile(string key, string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? secret)
    {
        secret = null;
        string variable = $"{EnvironmentPrefix}{key.ToUpperInvariant()}_FILE";
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Configuration: {variable} names {path}, which does not exist; {key} is not set.");
                return false;
            }
            if (!OperatingSystem.IsWindows())
            {
                UnixFileMode mode = File.GetUnixFileMode(path);
                const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                            UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
                if ((mode & others) != 0)
                {
                    Log.Warning($"Configuration: {path} (from {variable}) may be read by other users; {key} is not taken from it. Run 'chmod 600 {path}'.");
                    return false;
                }
            }
            secret = File.ReadAllText(path).TrimEnd('\r', '\n');
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Configuration: {path} (from {variable}) could not be read ({e.GetType().Name}); {key} is not set.");
            return false;
        }
    }

    private static Dictionary<string, string> ReadProcessEnvironment()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && e.Value is string value) result[name] = value;
        return result;
    }

    private static string Normalise(string key)
    {
        var b = new StringBuilder(key.Length);
        foreach (char c in key.Trim()) b.Append(c is '.' or '-' or ' ' ? '_' : char.ToLowerInvariant(c));
        return b.ToString();
    }
}
