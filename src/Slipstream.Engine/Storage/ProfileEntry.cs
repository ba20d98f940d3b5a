namespace Slipstream.Engine.Storage;

/// <summary>One value held in memory, with the type it was written as.</summary>
internal readonly struct ProfileEntry
{
    public readonly ProfileValueKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private ProfileEntry(ProfileValueKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public static ProfileEntry OfInt(int value) => new(ProfileValueKind.Int, value, 0f, null);
    public static ProfileEntry OfFloat(float value) => new(ProfileValueKind.Float, 0, value, null);
    public static ProfileEntry OfString(string value) => new(ProfileValueKind.String, 0, 0f, value);

    /// <summary>Same type and same value; floats compare by their bits so NaN equals NaN and 0 differs from -0.</summary>
    public bool SameAs(in ProfileEntry other) => Kind == other.Kind && Kind switch
    {
        ProfileValueKind.Int => Int == other.Int,
        ProfileValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
