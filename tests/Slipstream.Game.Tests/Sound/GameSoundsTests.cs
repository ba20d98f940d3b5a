/*
 * Checks the samples of the game's own clips: the peaks of the three music tracks and the coin
 * boost, and whether each track loops smoothly.
 */
using Slipstream.Engine.Audio;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Tests.Sound;

public sealed class GameSoundsTests
{
    [Fact]
    public async Task TheGamesOwnClipsStayBelowFullScaleAndTheTracksLoopWithoutAStep()
    {
        // Awaited so that the clips are ready before they are read.
        await GameSounds.PrepareInBackground();
        AudioClip[] tracks = GameSounds.GameplayMusic();
        Assert.Equal(3, tracks.Length);
        Assert.Equal(3, tracks.Distinct().Count());
        foreach (AudioClip clip in tracks.Append(GameSounds.CoinsBoost))
        {
            float peak = Synth.Peak(clip.Samples);
            // The lower bound catches a near-silent clip, the upper one a clip too close to full
            // scale.
            Assert.True(peak is > 0.2f and < 0.95f, $"{clip.Name} peaks at {peak}");
        }
        foreach (AudioClip track in tracks)
            CheckSeam(track);
    }

    /// <summary>
    /// Compares the jump from the last sample to the first with the largest step among the first
    /// 2000 samples. If that is 0.04, a jump of up to 0.061 passes.
    /// </summary>
    private static void CheckSeam(AudioClip track)
    {
        ReadOnlySpan<float> s = track.Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0f;
        for (int i = 1; i < 2000; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical * 1.5f + 1e-3f, $"{track.Name}: a step of {seam} at the loop point (steps inside up to {typical})");
        Assert.InRange(track.Length, 8f, 20f);
    }
}
