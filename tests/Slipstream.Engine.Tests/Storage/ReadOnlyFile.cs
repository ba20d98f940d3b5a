using System.Diagnostics;
using System.Runtime.Versioning;

namespace Slipstream.Engine.Tests.Storage;

/// <summary>
/// Makes a file read-only while alive. Permission bits do not stop root, so a privileged test run marks the file
/// immutable instead (chattr +i), which stops every writer.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFile : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public ReadOnlyFile(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (Environment.IsPrivilegedProcess) Chattr("+i");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        try
        {
            using FileStream probe = File.Open(path, FileMode.Open, FileAccess.ReadWrite);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return;
        }
        Dispose();
        throw new InvalidOperationException($"{path} could not be made read-only on this machine");
    }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess) Chattr("-i");
        File.SetUnixFileMode(_path, _mode);
    }

    private void Chattr(string flag)
    {
        using Process chattr = Process.Start("chattr", [flag, _path]) ?? throw new InvalidOperationException("chattr could not be started");
        chattr.WaitForExit();
    }
}
