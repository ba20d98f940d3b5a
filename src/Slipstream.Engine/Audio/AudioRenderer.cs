/*
 * Turns the state of the playing sources into samples by matching them, once per buffer, to a
 * fixed pool of voices. Render clears the seen marks, Bind finds or starts the voice for each
 * playing clip and one-shot and sets its targets, and voices that nothing claimed are set to fade
 * out. RenderVoice then adds a voice to the output and reports when it has ended, and Free returns
 * it to the pool. Gain, pitch, filter state and read position live in the voice and so carry over
 * between buffers.
 */
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Audio;

/// <summary>
/// Mixes the live sources of an <see cref="AudioSystem"/> into mono samples at <see cref="AudioClip.SampleRate"/> for an
/// output device. Each playing clip or one-shot is a voice with its own read position; level and pitch glide from one
/// buffer to the next and stopped or paused voices fade out over one buffer, so per-frame changes never click. Loops
/// read across their seam sample by sample. Call <see cref="Render"/> from the thread that runs the game.
/// </summary>
public sealed class AudioRenderer
{
    public const int MaxVoices = 64;

    /// <summary>
    /// Entries below _count are in use; the rest are spares waiting for reuse.
    /// </summary>
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private bool _warnedFull;

    public AudioRenderer()
    {
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
    }

    /// <summary>Voices sounding or fading out after the last render.</summary>
    public int ActiveVoices => _count;

    /// <summary>Replaces <paramref name="output"/> with the next samples of the mix (not clamped).</summary>
    public void Render(AudioSystem system, Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _count; i++) _voices[i].Seen = false;

        IReadOnlyList<AudioSource> sources = system.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            AudioSource source = sources[s];
            float gain = source.Volume
                * (source.MixerGroup?.EffectiveGain ?? 1f)
                * (source.IgnoreListenerVolume ? 1f : system.ListenerVolume);
            bool frozen = source.PausedSelf || (system.ListenerPaused && !source.IgnoreListenerPause);
            // StartOffset matters only when a new voice begins; after that the voice keeps its own
            // position. A seek or restart reaches the sound through the changed Generation, which
            // no longer matches the old voice.
            if (source.Playing && source.Clip is { } clip)
                Bind(source, false, source.Generation, clip, source.StartOffset * AudioClip.SampleRate, gain, frozen, source.Loop);
            for (int k = 0; k < source.ShotCount; k++)
            {
                ref OneShot shot = ref source.Shots[k];
                Bind(source, true, shot.Id, shot.Clip, 0, gain * shot.VolumeScale, frozen, false);
            }
        }

        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            if (!v.Seen)
            {
                v.Releasing = true;
                v.TargetGain = 0f;
            }
        }

        // Runs downwards because Free moves the last active voice into the freed slot: that voice
        // has been rendered already, so none is skipped or added twice.
        for (int i = _count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            if (!RenderVoice(v, output)) Free(i);
        }
    }

    private void Bind(AudioSource source, bool shot, int key, AudioClip clip, double startFrame, float gain, bool frozen, bool loop)
    {
        Voice? voice = null;
        for (int i = 0; i < _count; i++)
        {
            Voice v = _voices[i];
            // Key is the source's Generation for its clip and the shot's Id for a one-shot, so
            // IsShot keeps equal numbers apart. A releasing voice is passed over: a sound that
            // returns gets a new voice while the old one fades.
            if (ReferenceEquals(v.Source, source) && v.IsShot == shot && v.Key == key && !v.Releasing)
            {
                voice = v;
                break;
            }
        }
        if (voice is null)
        {
            if (_count == MaxVoices)
            {
                if (!_warnedFull) Log.Warning($"Audio: more than {MaxVoices} sounds at once; extra sounds are dropped.");
                _warnedFull = true;
                return;
            }
            voice = _voices[_count++];
            voice.Source = source;
            voice.IsShot = shot;
            voice.Key = key;
            voice.Clip = clip;
            voice.Position = Math.Clamp(startFrame, 0, clip.Frames);
            voice.Releasing = false;
            voice.Finished = false;
            // A new voice starts at its full gain, which keeps a sharp attack intact; one that
            // begins frozen starts from zero and glides up once the pause ends.
            voice.Gain = frozen ? 0f : gain;
            voice.Pitch = source.Pitch;
            voice.FilterState = 0f;
        }
        voice.Seen = true;
        voice.Loop = loop;
        voice.Frozen = frozen;
        voice.TargetGain = frozen ? 0f : gain;
        voice.TargetPitch = source.Pitch;
        voice.LowPass = source.LowPass;
        voice.Cutoff = source.LowPassCutoff;
    }

    // Adds one voice into the output; false when it has ended and can be freed.
    private static bool RenderVoice(Voice v, Span<float> output)
    {
        int n = output.Length;
        if (n == 0) return true;
        float g0 = v.Gain, g1 = v.TargetGain;
        // Silence at both ends of the buffer ends a releasing voice and holds a frozen one in
        // place. A voice that is merely turned down still runs, so its position is right when the
        // level returns.
        if (g0 == 0f && g1 == 0f)
        {
            if (v.Releasing) return false;
            if (v.Frozen) return true;
        }
        float p0 = v.Pitch, p1 = v.TargetPitch;
        float[] data = v.Clip!.Data;
        int frames = data.Length;
        int loopStart = v.Clip.LoopStart, loopEnd = v.Clip.LoopEnd;
        double span = loopEnd - loopStart;
        float a = v.LowPass ? Synth.Coefficient(v.Cutoff) : 1f;
        float y = v.FilterState;
        double pos = v.Position;
        float inv = 1f / n;
        for (int i = 0; i < n; i++)
        {
            // Reaches 1 on the last sample, so the next buffer carries on from the stored target:
            // with 4 samples, a gain going from 0 to 1 takes 0.25, 0.5, 0.75 and 1.
            float t = (i + 1) * inv;
            int index = (int)pos;
            float x;
            if (v.Loop)
            {
                if (index >= loopEnd) index = loopEnd - 1;
                int next = index + 1 >= loopEnd ? loopStart : index + 1;
                float frac = (float)(pos - index);
                x = data[index] + (data[next] - data[index]) * frac;
            }
            else
            {
                if (index >= frames)
                {
                    v.Finished = true;
                    break;
                }
                float nextSample = index + 1 < frames ? data[index + 1] : 0f;
                float frac = (float)(pos - index);
                x = data[index] + (nextSample - data[index]) * frac;
            }
            y += a * (x - y);
            output[i] += y * (g0 + (g1 - g0) * t);
            pos += p0 + (p1 - p0) * t;
            // Floor takes off whole loops, however far the step overshot. With a loop from 100 to
            // 300, position 305 becomes 105, and so does 705.
            if (v.Loop && pos >= loopEnd) pos -= span * Math.Floor((pos - loopStart) / span);
        }
        v.Position = pos;
        v.FilterState = y;
        v.Gain = g1;
        v.Pitch = p1;
        return !v.Finished && !(v.Releasing && g1 == 0f);
    }

    private void Free(int index)
    {
        Voice v = _voices[index];
        v.Source = null;
        v.Clip = null;
        _count--;
        _voices[index] = _voices[_count];
        _voices[_count] = v;
    }

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public bool IsShot, Loop, Seen, Releasing, Frozen, Finished, LowPass;
        public int Key;
        public double Position;
        public float Gain, TargetGain, Pitch, TargetPitch, Cutoff, FilterState;
    }
}
