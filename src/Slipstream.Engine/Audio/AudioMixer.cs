using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Audio;

/// <summary>
/// Mixer groups in a tree under <see cref="Master"/>, each with an exposed level parameter in decibels. Parameter and
/// group names match in any case. Fades run in real time, so they go on while the game's time scale is 0.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this level a group is silent.</summary>
    public const float SilentDecibels = -80f;
    public const float MaximumDecibels = 20f;
    /// <summary>Group names of the default layout.</summary>
    public const string MasterName = "Master", MusicName = "Music", EffectsName = "Effects", EngineName = "Engine", InterfaceName = "Interface";

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _byParameter = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AudioMixerGroup> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Func<double> _realTime;

    /// <summary>A mixer with only the master group. <paramref name="realTime"/> gives seconds of real time (default: the game clock's).</summary>
    public AudioMixer(Func<double>? realTime = null)
    {
        _realTime = realTime ?? (() => Clock.RealTime);
        Master = AddGroupCore(MasterName, MasterName, null);
    }

    /// <summary>Master with Music, Effects, Engine and Interface under it; each group's parameter is its name.</summary>
    public static AudioMixer CreateDefault(Func<double>? realTime = null)
    {
        var mixer = new AudioMixer(realTime);
        mixer.AddGroup(MusicName);
        mixer.AddGroup(EffectsName);
        mixer.AddGroup(EngineName);
        mixer.AddGroup(InterfaceName);
        return mixer;
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under <paramref name="parent"/> (master when null) whose level parameter is <paramref name="parameter"/> (its name when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? parameter = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        parameter ??= name;
        if (_byName.ContainsKey(name)) throw new ArgumentException($"The mixer already has a group '{name}'.", nameof(name));
        if (_byParameter.ContainsKey(parameter)) throw new ArgumentException($"The mixer already exposes a parameter '{parameter}'.", nameof(parameter));
        if (parent is not null && !_groups.Contains(parent)) throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        return AddGroupCore(name, parameter, parent ?? Master);
    }

    private AudioMixerGroup AddGroupCore(string name, string parameter, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(name, parameter, parent);
        _groups.Add(group);
        _byName[name] = group;
        _byParameter[parameter] = group;
        return group;
    }

    /// <summary>The group called <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Sets a level in decibels (clamped to at most <see cref="MaximumDecibels"/>) and ends a fade of it. False when no group exposes it.</summary>
    public bool SetLevel(string parameter, float decibels)
    {
        if (!_byParameter.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            Log.Debug($"Audio: the mixer has no parameter '{parameter}'.");
            return false;
        }
        group.Fading = false;
        group.Decibels = ClampDecibels(decibels);
        return true;
    }

    /// <summary>Reads a level in decibels. False (and <see cref="SilentDecibels"/>) when no group exposes it.</summary>
    public bool GetLevel(string parameter, out float decibels)
    {
        if (_byParameter.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            decibels = group.Decibels;
            return true;
        }
        decibels = SilentDecibels;
        return false;
    }

    /// <summary>
    /// Moves a level to <paramref name="decibels"/> over <paramref name="seconds"/> of real time, linearly in gain (so a fade
    /// to silence sounds even). A new fade or a <see cref="SetLevel"/> of the same parameter replaces it. False when missing.
    /// </summary>
    public bool FadeTo(string parameter, float decibels, float seconds)
    {
        if (!_byParameter.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            Log.Debug($"Audio: the mixer has no parameter '{parameter}' to fade.");
            return false;
        }
        decibels = ClampDecibels(decibels);
        if (!(seconds > 0f))
        {
            group.Fading = false;
            group.Decibels = decibels;
            return true;
        }
        group.FadeFromGain = group.Gain;
        group.FadeToGain = DecibelsToGain(decibels);
        group.FadeToDecibels = decibels;
        group.FadeStart = _realTime();
        group.FadeSeconds = seconds;
        group.Fading = true;
        return true;
    }

    /// <summary>Whether a fade of <paramref name="parameter"/> is running.</summary>
    public bool IsFading(string parameter) => _byParameter.TryGetValue(parameter, out AudioMixerGroup? g) && g.Fading;

    /// <summary>Brings running fades up to the current real time (the audio system calls this every frame).</summary>
    public void Tick()
    {
        double now = _realTime();
        for (int i = 0; i < _groups.Count; i++)
        {
            AudioMixerGroup g = _groups[i];
            if (!g.Fading) continue;
            double t = (now - g.FadeStart) / g.FadeSeconds;
            if (t >= 1.0 - 1e-6)
            {
                g.Decibels = g.FadeToDecibels;
                g.Fading = false;
            }
            else if (t > 0.0)
            {
                g.Decibels = GainToDecibels(g.FadeFromGain + (g.FadeToGain - g.FadeFromGain) * (float)t);
            }
        }
    }

    /// <summary>10^(dB/20); 0 at or below <see cref="SilentDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels)
        => decibels <= SilentDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, Math.Min(decibels, MaximumDecibels) / 20f);

    /// <summary>20·log10(gain), never below <see cref="SilentDecibels"/>.</summary>
    public static float GainToDecibels(float gain)
        => gain <= 0.0001f || float.IsNaN(gain) ? SilentDecibels : Math.Max(SilentDecibels, 20f * MathF.Log10(gain));

    private static float ClampDecibels(float decibels)
        => float.IsNaN(decibels) ? 0f : Math.Clamp(decibels, SilentDecibels, MaximumDecibels);
}
