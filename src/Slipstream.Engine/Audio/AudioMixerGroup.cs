namespace Slipstream.Engine.Audio;

/// <summary>
/// A bus of the mixer. Its level is the exposed parameter <see cref="Parameter"/> in decibels; what a source routed here
/// hears is the product of the gains of this group and all its ancestors.
/// </summary>
public sealed class AudioMixerGroup
{
    internal float FadeFromGain, FadeToGain, FadeToDecibels;
    internal double FadeStart, FadeSeconds;
    internal bool Fading;

    internal AudioMixerGroup(string name, string parameter, AudioMixerGroup? parent)
    {
        Name = name;
        Parameter = parameter;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The name its level is set by (<see cref="AudioMixer.SetLevel"/>).</summary>
    public string Parameter { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own level in decibels (at most <see cref="AudioMixer.MaximumDecibels"/>; <see cref="AudioMixer.SilentDecibels"/> or less is silent).</summary>
    public float Decibels { get; internal set; }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => AudioMixer.DecibelsToGain(Decibels);

    /// <summary>The linear gain a source routed here gets: this group's times every ancestor's.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g is not null; g = g.Parent) gain *= g.Gain;
            return gain;
        }
    }

    public override string ToString() => $"{Name} ({Decibels:F1} dB)";
}
