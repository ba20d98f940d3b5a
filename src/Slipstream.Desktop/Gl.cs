using System.Runtime.InteropServices;

namespace Slipstream.Desktop;

/// <summary>The one OpenGL call raylib does not expose, taken from the GL library raylib's context already uses.</summary>
internal static partial class Gl
{
    private static bool _unavailable;

    /// <summary>
    /// Starts the driver on the commands queued so far without waiting for them. A software rasteriser otherwise begins
    /// only at the buffer swap, after the whole frame has been queued.
    /// </summary>
    public static void Flush()
    {
        if (_unavailable) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
