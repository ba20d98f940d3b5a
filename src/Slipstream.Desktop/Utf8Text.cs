using System.Text;

namespace Slipstream.Desktop;

/// <summary>A reused zero-terminated UTF-8 buffer for passing text to raylib without allocating per call.</summary>
internal sealed class Utf8Text
{
    private byte[] _buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/> and returns the buffer (zero-terminated); pin it for the call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length) _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }
}
