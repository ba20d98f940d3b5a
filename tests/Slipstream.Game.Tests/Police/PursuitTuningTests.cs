/*
 * Checks the pursuit's numbers without running the game: how PursuitDifficulty.Next moves the
 * escape timer and the bar's fill time after a result, and how PursuitTuning reads its content
 * file, rejects a bad value and falls back to the built-in set.
 */
using Slipstream.Game.Content;
using Slipstream.Game.Modes;

namespace Slipstream.Game.Tests.Police;

public sealed class PursuitTuningTests
{
    [Fact]
    public void EscapesLengthenThePursuitAndQuickenTheBarBustsTheReverseUntilAFloorIsReached()
    {
        (float timer, float fill) = (PursuitDifficulty.StartTimer, PursuitDifficulty.StartFill);
        // Each win feeds the next: the timer grows by a tenth and the fill time shrinks by a
        // tenth.
        float[] timers = [66f, 72.6f, 79.86f], fills = [9f, 8.1f, 7.29f];
        for (int i = 0; i < 3; i++)
        {
            (timer, fill) = PursuitDifficulty.Next(timer, fill, won: true, lost: false);
            Assert.Equal(timers[i], timer, 3);
            Assert.Equal(fills[i], fill, 3);
        }
        Assert.Equal((54f, 10.5f), PursuitDifficulty.Next(60f, 10f, won: false, lost: true));
        // At or under a floor nothing moves any more, either way.
        Assert.Equal((45f, 10f), PursuitDifficulty.Next(45f, 10f, won: true, lost: false));
        // One value at its floor holds both: the fill time would rise here and the timer fall, yet
        // neither changes.
        Assert.Equal((60f, 4f), PursuitDifficulty.Next(60f, 4f, won: false, lost: true));
        Assert.Equal((60f, 10f), PursuitDifficulty.Next(60f, 10f, won: false, lost: false));
    }

    [Fact]
    public void TheShippedFileGivesTheBuiltInValuesAndABrokenOneFallsBackToThem()
    {
        PursuitTuning shipped = PursuitTuning.Load(ContentFiles.PathOf(PursuitTuning.FileName));
        PursuitTuning b = PursuitTuning.BuiltIn;
        Assert.Equal((b.Mass, b.FullPower, b.TopSpeed, b.FarTopSpeed, b.SpawnBehind, b.CutsceneSeconds, b.BustFine, b.FreeRunSeconds),
            (shipped.Mass, shipped.FullPower, shipped.TopSpeed, shipped.FarTopSpeed, shipped.SpawnBehind, shipped.CutsceneSeconds, shipped.BustFine, shipped.FreeRunSeconds));
        Assert.Equal((b.Rams.SideDegrees, b.Rams.HeadOn, b.Rams.RearHard), (shipped.Rams.SideDegrees, shipped.Rams.HeadOn, shipped.Rams.RearHard));

        string path = Path.Combine(Directory.CreateTempSubdirectory("slipstream-police-").FullName, PursuitTuning.FileName);
        // The replacement relies on the exact spelling and spacing in the shipped file; if it
        // matched nothing, the copy would stay valid and no error would be thrown.
        File.WriteAllText(path, File.ReadAllText(ContentFiles.PathOf(PursuitTuning.FileName)).Replace("\"bustFine\": 200", "\"bustFine\": -5"));
        var error = Assert.Throws<ContentError>(() => PursuitTuning.Load(path));
        Assert.Contains("chase.bustFine", error.Message);
        // The fallback must be the shared built-in instance itself, not an equal copy.
        Assert.Same(PursuitTuning.BuiltIn, PursuitTuning.LoadOrDefault(path));
    }
}
