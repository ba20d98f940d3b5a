/*
 * Drives loading and saving of the controls file in a temporary folder, with the log captured to
 * check warnings. Load reports through its out parameter whether the file was unreadable, and the
 * caller must hand that on to Save as keepOld, which decides whether the old file is moved aside
 * first.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Tests.Storage;

namespace Slipstream.Engine.Tests.Desktop;

/// <summary>The desktop keeps a rebinding made in the game in controls.json, without losing a file it could not read.</summary>
public sealed class BindingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string ControlsPath => _folder.File("controls.json");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private static InputBindings Rebound()
    {
        InputBindings b = InputBindings.Defaults();
        // Bind adds to what an action already has, so the defaults have to be removed first;
        // otherwise the loaded list would hold more than M.
        b.Unbind(InputBindings.Nitro);
        b.Bind(InputBindings.Nitro, Key.M).Bind(InputBindings.Nitro, PadButton.RightShoulder);
        return b;
    }

    [Fact]
    public void ARebindingIsWrittenAndReadBackAtTheNextStart()
    {
        ControlsFile.Load(ControlsPath, out bool unreadable); // a first start writes the defaults
        Assert.False(unreadable);
        Assert.True(ControlsFile.Save(ControlsPath, Rebound()));
        InputBindings loaded = ControlsFile.Load(ControlsPath);
        Assert.Equal([Key.M], loaded.KeysOf(InputBindings.Nitro));
        Assert.Equal([PadButton.RightShoulder], loaded.ButtonsOf(InputBindings.Nitro));
        // Rebound leaves the horn alone, so its default must survive the round trip.
        Assert.Equal([Key.H], loaded.KeysOf(InputBindings.Horn));
        // Saving over a readable file leaves neither a temporary file nor a copy behind.
        Assert.Equal(["controls.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AFileThatCouldNotBeReadIsMovedAsideWholeBeforeARebindingIsWritten()
    {
        // The last closing brace is missing, so this is not valid JSON, and the defaults are used
        // in its place.
        const string broken = "{ \"Actions\": { \"Nitro\": { \"Keys\": [ \"Nitro key\" ] } }";
        File.WriteAllText(ControlsPath, broken);
        InputBindings inUse = ControlsFile.Load(ControlsPath, out bool unreadable);
        Assert.True(unreadable);
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Nitro), inUse.KeysOf(InputBindings.Nitro));

        Assert.True(ControlsFile.Save(ControlsPath, Rebound(), keepOld: unreadable));
        // The old text is kept unchanged under the added suffix, so a player's hand-made edits can
        // still be recovered.
        Assert.Equal(broken, File.ReadAllText(ControlsPath + ".unread"));
        Assert.Equal([Key.M], ControlsFile.Load(ControlsPath).KeysOf(InputBindings.Nitro));
        Assert.Contains(_log.Warnings, w => w.Contains(".unread", StringComparison.Ordinal));
    }
}
