/*
 * Checks how window settings are loaded, brought into range, saved and fitted to the connected
 * monitors. File tests write JSON into a temporary folder, load it, and often save and load again
 * to see what lasts. A file that cannot be read yields defaults plus the KeepsFileAsItIs flag, and
 * that flag later turns Save into a no-op. Placement works on plain rectangles, so it needs
 * neither a window nor a real monitor.
 */
using System.Drawing;
using System.Globalization;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Tests.Storage;

namespace Slipstream.Engine.Tests.Desktop;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string SettingsPath => _folder.File("window.json");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Pairs of a label and a file text. Some are not JSON, while others parse but have the wrong
    /// shape, type or enum name; both kinds must end in the same fallback to defaults.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "width=1600" },
        { "cut short", "{ \"Width\": 1600, \"Height\": 9" },
        { "a word for a number", "{ \"Width\": \"wide\" }" },
        { "a mode that does not exist", "{ \"Mode\": \"Tiled\" }" },
        { "null", "null" },
        { "a list", "[1600, 900]" },
        { "empty", "" },
        { "a fraction for a whole number", "{ \"MaxLights\": 2.5 }" },
        { "bytes", "\u0001\u0002\u00ff\u0000" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AFileThatCannotBeReadGivesTheDefaultsAndIsLeftByteForByte(string kind, string text)
    {
        File.WriteAllText(SettingsPath, text);
        byte[] original = File.ReadAllBytes(SettingsPath);

        DesktopSettings settings = DesktopSettings.Load(SettingsPath);
        Assert.True(settings.KeepsFileAsItIs, kind);
        Assert.Equal((1280, 720, WindowMode.Windowed), (settings.Width, settings.Height, settings.Mode));
        // Exactly one warning may match, and it has to name the path so that the player can find
        // the file.
        Assert.Single(_log.Warnings, w => w.Contains(SettingsPath, StringComparison.Ordinal) && w.Contains("left as it is", StringComparison.Ordinal));

        settings.Width = 1600; // the window was resized, then closed
        // The changed width is deliberately lost: writing it would replace the player's text with
        // defaults.
        settings.Save(SettingsPath);
        Assert.Equal(original, File.ReadAllBytes(SettingsPath));
        Assert.Equal(["window.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AReadableFileIsBroughtIntoRangeAndSavedBack()
    {
        File.WriteAllText(SettingsPath, "{ \"Width\": 100, \"Height\": 99999, \"X\": -40, \"Y\": 30, \"FrameRateCap\": 5, \"MaxLights\": 99, \"Mode\": \"Borderless\" }");
        DesktopSettings settings = DesktopSettings.Load(SettingsPath);
        Assert.False(settings.KeepsFileAsItIs);
        Assert.Empty(_log.Warnings);
        // Width 100 rises to 640, height 99999 drops to 4320, the cap 5 rises to 30 and 99 lights
        // become 8. X stays at -40, since a monitor left of the main one has negative coordinates.
        Assert.Equal((640, 4320, -40, 30, 30, 8, WindowMode.Borderless),
            (settings.Width, settings.Height, settings.X, settings.Y, settings.FrameRateCap, settings.MaxLights, settings.Mode));

        settings.Width = 1600;
        settings.Save(SettingsPath);
        DesktopSettings again = DesktopSettings.Load(SettingsPath);
        Assert.Equal((1600, 4320, -40, 30, WindowMode.Borderless), (again.Width, again.Height, again.X, again.Y, again.Mode));
    }

    /// <summary>
    /// The dead zone is held to 0 to 0.6 and the sensitivity to 0.5 to 2. The cap has a gap in its
    /// range: -3 becomes 0, while a positive value as low as 5 becomes 30 in the test above. The
    /// last row shows the defaults for keys the file leaves out.
    /// </summary>
    [Theory]
    [InlineData("{ \"StickDeadZone\": 5, \"StickSensitivity\": 9, \"FrameRateCap\": -3 }", 0.6f, 2f, 0, true)]
    [InlineData("{ \"StickDeadZone\": -1, \"StickSensitivity\": -1, \"FrameRateCap\": 100000, \"Rumble\": false }", 0f, 0.5f, 1000, false)]
    [InlineData("{ \"Width\": 1600, \"StickSensitivity\": 1.3 }", 0.2f, 1.3f, 144, true)]
    public void PadRowsAndTheFrameCapAreKeptWithinWhatThePlatformHonours(string json, float deadZone, float sensitivity, int cap, bool rumble)
    {
        File.WriteAllText(SettingsPath, json);
        DesktopSettings settings = DesktopSettings.Load(SettingsPath);
        Assert.Equal((deadZone, sensitivity, cap, rumble), (settings.StickDeadZone, settings.StickSensitivity, settings.FrameRateCap, settings.Rumble));
        settings.Save(SettingsPath);
        DesktopSettings again = DesktopSettings.Load(SettingsPath);
        // Values already in range must pass a second load unchanged.
        Assert.Equal((deadZone, sensitivity, cap, rumble), (again.StickDeadZone, again.StickSensitivity, again.FrameRateCap, again.Rumble));
    }

    // Monitors as "x,y,w,h;..." and the remembered window as "x,y,w,h"; expected is where it opens.
    [Theory]
    [InlineData("one monitor, window on it", "0,0,1920,1080", "100,100,1280,720", "100,100,1280,720")]
    [InlineData("second monitor unplugged", "0,0,1920,1080", "2200,100,1280,720", "640,100,1280,720")]
    [InlineData("hanging off the right edge", "0,0,1920,1080", "1500,100,1280,720", "640,100,1280,720")]
    [InlineData("far off to the top left", "0,0,1920,1080", "-5000,-5000,1280,720", "0,0,1280,720")]
    [InlineData("across two monitors side by side", "0,0,1920,1080;1920,0,1920,1080", "1500,100,1280,720", "1500,100,1280,720")]
    [InlineData("on a monitor left of the main one", "0,0,1920,1080;-1920,0,1920,1080", "-1800,50,1280,720", "-1800,50,1280,720")]
    [InlineData("second monitor moved lower", "0,0,1920,1080;1920,300,1280,1024", "2000,100,1000,700", "2000,300,1000,700")]
    [InlineData("larger than the only monitor", "0,0,1280,720", "0,0,1920,1080", "0,0,1280,720")]
    public void ARememberedWindowOpensOnAConnectedMonitor(string layout, string monitors, string saved, string expected)
    {
        int[] w = Numbers(saved);
        var settings = new DesktopSettings { X = w[0], Y = w[1], Width = w[2], Height = w[3] };
        Rectangle[] screens = monitors.Split(';').Select(Numbers).Select(m => new Rectangle(m[0], m[1], m[2], m[3])).ToArray();

        // Returns whether it changed anything. With a 1920 wide monitor and a 1280 wide window, x
        // may be at most 1920 - 1280 = 640, so 2200 and 1500 both become 640. A window from 1500
        // to 2780 stays when a second monitor covers the rest. On the lowered monitor only y
        // changes, from 100 to 300, and a window larger than its monitor is cut to the monitor's
        // size.
        bool moved = settings.PlaceOnMonitors(screens);

        // The layout name stands on both sides so that a failure shows which row it was.
        Assert.Equal((layout, expected, saved != expected), (layout, $"{settings.X},{settings.Y},{settings.Width},{settings.Height}", moved));
    }

    [Fact]
    public void AWindowTheSystemPlacesIsLeftToIt()
    {
        var settings = new DesktopSettings();
        Assert.False(settings.PlaceOnMonitors([new Rectangle(0, 0, 800, 600)]));
        // Without a remembered position even the size is left alone, although 1280 is wider than
        // this 800 pixel monitor.
        Assert.Equal((null, null, 1280), (settings.X, settings.Y, settings.Width));
    }

    /// <summary>
    /// The invariant culture keeps the minus sign in values such as -1920 independent of the
    /// machine's locale.
    /// </summary>
    private static int[] Numbers(string text) => text.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
}
