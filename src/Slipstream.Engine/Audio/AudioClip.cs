namespace Slipstream.Engine.Audio;

/// <summary>
/// A sound made of mono float samples at <see cref="SampleRate"/>. Clips are immutable once built; a looping playback
/// repeats the span from <see cref="LoopStart"/> to <see cref="LoopEnd"/> (the whole clip unless given).
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Takes ownership of <paramref name="samples"/>. Non-finite samples become 0 and values are clamped to [-1, 1].</summary>
    public AudioClip(string name, float[] samples, int loopStart = 0, int loopEnd = -1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        if (loopEnd < 0) loopEnd = samples.Length;
        if (loopStart < 0 || loopEnd > samples.Length || loopEnd <= loopStart)
            throw new ArgumentOutOfRangeException(nameof(loopStart), $"Clip '{name}': loop {loopStart}..{loopEnd} is outside 0..{samples.Length}.");
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        Name = name;
        _samples = samples;
        LoopStart = loopStart;
        LoopEnd = loopEnd;
    }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Number of samples.</summary>
    public int Frames => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>First sample of the looped span.</summary>
    public int LoopStart { get; }

    /// <summary>One past the last sample of the looped span.</summary>
    public int LoopEnd { get; }

    internal float[] Data => _samples;

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
