using System.Runtime.CompilerServices;

namespace Slipstream.Engine.Audio;

/// <summary>
/// An attack-decay-sustain-release gain curve over one note. Times are seconds; the release ends the note, so it begins
/// <see cref="Release"/> seconds before the note's end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with 3 ms ramps at both ends (no clicks).</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.003f);

    /// <summary>A struck sound: a quick attack, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.002f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note lasting <paramref name="length"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float GainAt(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}
