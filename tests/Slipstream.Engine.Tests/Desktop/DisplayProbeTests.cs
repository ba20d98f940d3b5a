/*
 * Checks the display probe by changing environment variables and reading the message it returns.
 * The variables belong to the whole process, so their values are saved when the test object is
 * created and put back in Dispose.
 */
using Slipstream.Desktop;

namespace Slipstream.Engine.Tests.Desktop;

/// <summary>raylib crashes when it cannot open a display, so the executable asks first and exits with this message.</summary>
public sealed class DisplayProbeTests : IDisposable
{
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
    }

    /// <summary>
    /// A Wayland display alone is not enough: the second row sets one and is still refused for want
    /// of DISPLAY.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "wayland-0", "DISPLAY is not set")]
    [InlineData(":1999", null, "DISPLAY is ':1999', but")]
    [InlineData(":1999", "wayland-0", "DISPLAY is ':1999', but")]
    public void NoDisplayToOpenIsFoundBeforeAnyWindowCall(string? display, string? wayland, string reason)
    {
        // A precondition, not the result under test: with a real socket for display 1999 the last
        // two rows would prove nothing.
        Assert.False(File.Exists("/tmp/.X11-unix/X1999"), "a display :1999 exists on this machine");
        // Null removes the variable from the process.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);

        Assert.False(DesktopBackend.HasDisplay(out string message));
        Assert.StartsWith("no display found (", message);
        Assert.Contains(reason, message);
        Assert.EndsWith("under xvfb-run, or with --headless --frames N.", message);
    }
}
