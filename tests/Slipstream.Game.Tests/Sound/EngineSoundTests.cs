/*
 * Checks how the engine sound sets follow the static GameState: pitch, volume and low-pass cutoff
 * with the revs, and silence during the finish presentation. Each test has
 * SceneAudio.BuildEngineSounds fill an array inside GameRun.Set. The sets come inactive, so a test
 * switches one on, changes the state, and runs frames before it reads the source.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Tests.Sound;

public sealed class EngineSoundTests
{
    [Fact]
    public void TheEngineNoteRisesLouderAndBrighterWithTheRevs()
    {
        // Starts empty because the lambda fills it while GameRun.Set runs; it must not be indexed
        // before that call returns.
        SceneObject?[] sets = [];
        using var run = GameRun.Set(_ => sets = SceneAudio.BuildEngineSounds(), standIn: true);
        SceneObject set = sets[3]!;
        set.SetActive(true);
        EngineSoundSet engine = set.GetComponent<EngineSoundSet>()!;
        AudioSource source = engine.Source!;

        // Below anything the source can report, so the first reading passes.
        float lastPitch = -1f, lastVolume = -1f, lastCutoff = -1f;
        foreach (float rpm in new[] { 0f, 450f, 900f, 2000f, 4000f, 6000f, 7200f, 9000f })
        {
            GameState.EngineRpm = rpm;
            run.Frames(1);
            // Equal values are allowed, since the note may stay flat at either end of the range.
            // At 9000 rpm the pitch must be exactly TopPitch.
            Assert.True(source.Pitch >= lastPitch && source.Volume >= lastVolume && source.LowPassCutoff >= lastCutoff, $"fell at {rpm} rpm");
            lastPitch = source.Pitch;
            lastVolume = source.Volume;
            lastCutoff = source.LowPassCutoff;
        }
        Assert.Equal(engine.TopPitch, source.Pitch, 4);
        GameState.EngineRpm = EngineSoundSet.IdleRpm;
        run.Frames(1);
        Assert.Equal(engine.IdlePitch, source.Pitch, 4);
        Assert.True(source.IsPlaying);
        // Half way between idle and redline the pitch must be half way too, as on a straight line:
        // 1.5 for pitches of 1 and 2.
        GameState.EngineRpm = (EngineSoundSet.IdleRpm + EngineSoundSet.RedlineRpm) / 2f;
        run.Frames(1);
        Assert.Equal((engine.IdlePitch + engine.TopPitch) / 2f, source.Pitch, 3);
    }

    [Fact]
    public void TheEngineDiesAwayDuringTheFinishPresentation()
    {
        SceneObject?[] sets = [];
        using var run = GameRun.Set(_ => sets = SceneAudio.BuildEngineSounds(), standIn: true);
        sets[0]!.SetActive(true);
        AudioSource source = sets[0]!.GetComponent<EngineSoundSet>()!.Source!;
        GameState.EngineRpm = 5000f;
        run.Frames(2);
        // The engine has to be clearly audible first, or the silence checked below would prove
        // nothing.
        Assert.True(source.Volume > 0.5f);
        GameState.FinishPresentation = true;
        run.Seconds(1f);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void EachSetIsItsOwnVoice()
    {
        SceneObject?[] sets = [];
        using var run = GameRun.Set(_ => sets = SceneAudio.BuildEngineSounds(), standIn: true);
        Assert.Equal(8, sets.Length);
        var voices = new HashSet<(float, float)>();
        foreach (SceneObject? s in sets)
        {
            EngineSoundSet e = s!.GetComponent<EngineSoundSet>()!;
            Assert.False(s.ActiveSelf);
            // The voices differ as pairs: two sets may share an idle pitch or a top pitch, but not
            // both.
            voices.Add((e.IdlePitch, e.TopPitch));
        }
        Assert.Equal(8, voices.Count);
    }
}
