/*
 * Exercises ControlsFile.Load against real files: absent, edited by a player, malformed, or in a
 * place where no folder can be made. Each test builds its path with PathOf under a temporary
 * folder of its own, loads, and compares KeysOf and ButtonsOf with InputBindings.Defaults(). The
 * constructor points the static Log.Sink at a list so that warnings can be counted. Dispose puts
 * the earlier sink back before it deletes the folder.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;

namespace Slipstream.Engine.Tests.Input;

public sealed class ControlsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-controls-").FullName;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier sink and not
    /// the lambda assigned there.
    /// </summary>
    private readonly Action<LogLevel, string> _sink = Log.Sink;

    public ControlsFileTests() => Log.Sink = (level, text) => { if (level == LogLevel.Warning) _warnings.Add(text); };

    /// <summary>
    /// The "slipstream" subfolder is not created here. Tests that write a file first must create
    /// it, and the missing-file test relies on Load to do so.
    /// </summary>
    private string PathOf(string name) => Path.Combine(_folder, "slipstream", name);

    [Fact]
    public void AMissingFileIsWrittenWithTheDefaultsAndReadBackAsThem()
    {
        string path = PathOf("controls.json");
        InputBindings first = ControlsFile.Load(path);
        Assert.True(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
        string written = File.ReadAllText(path);
        Assert.Contains("\"SteerLeft\"", written);

        InputBindings again = ControlsFile.Load(path);
        Assert.Equal(written, File.ReadAllText(path));
        foreach (string action in InputBindings.Defaults().Actions)
        {
            Assert.Equal(InputBindings.Defaults().KeysOf(action), first.KeysOf(action));
            Assert.Equal(InputBindings.Defaults().KeysOf(action), again.KeysOf(action));
            Assert.Equal(InputBindings.Defaults().ButtonsOf(action), again.ButtonsOf(action));
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void ThePlayersFileIsUsedAndUnknownActionsAreNamed()
    {
        string path = PathOf("controls.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{"Version":1,"Actions":{"SteerLeft":{"Keys":["J"],"Buttons":[]},"Camera":{"Keys":["C"]}}}""");
        InputBindings b = ControlsFile.Load(path);
        Assert.Equal([Key.J], b.KeysOf(InputBindings.SteerLeft));
        Assert.Empty(b.ButtonsOf(InputBindings.SteerLeft));
        // Brake is not in the file and keeps its default keys, while Camera matches no action and
        // accounts for the single warning.
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Brake), b.KeysOf(InputBindings.Brake));
        Assert.Contains("Camera", Assert.Single(_warnings));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Version\":1,\"Actions\":{\"SteerLeft\":{\"Keys\":[\"J\"]}")]
    [InlineData("{\"Version\":1,\"Actions\":{\"Brake\":{\"Keys\":[\"Banana\"]}}}")]
    [InlineData("\uFEFF[\"not\", \"a\", \"table\"]")]
    public void ABrokenFileGivesTheDefaultsWithOneWarningAndIsLeftAsItIs(string content)
    {
        string path = PathOf("controls.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        // Compared as bytes because ReadAllText would strip the byte order mark that one of the
        // cases starts with.
        byte[] before = File.ReadAllBytes(path);

        InputBindings b = ControlsFile.Load(path);

        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.SteerLeft), b.KeysOf(InputBindings.SteerLeft));
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Brake), b.KeysOf(InputBindings.Brake));
        Assert.Contains(path, Assert.Single(_warnings));
        Assert.Equal(before, File.ReadAllBytes(path));
        // Also rules out a backup or temporary file left beside the broken one.
        Assert.Equal(["controls.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesTheDefaultsWithAWarning()
    {
        // A plain file where the settings folder should be.
        string blocker = Path.Combine(_folder, "slipstream");
        // A directory cannot be created where a file has the same name, so Load can neither read
        // nor write its path.
        File.WriteAllText(blocker, "");
        InputBindings b = ControlsFile.Load(PathOf("controls.json"));
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Pause), b.KeysOf(InputBindings.Pause));
        Assert.Single(_warnings);
    }

    public void Dispose()
    {
        Log.Sink = _sink;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
