using Slipstream.Engine.Input;
using Slipstream.Game.Content;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Info;

public sealed class CrossPromotionTests
{
    private static GameRun OpenCredits(out MenuDialog credits)
    {
        GameRun run = Open();
        for (int i = 0; i < 5; i++) run.Tap(Key.Down);
        run.Tap(Key.Enter);
        credits = Top.About!;
        Assert.True(credits.IsShown);
        return run;
    }

    [Fact]
    public void TheTileTurnsThroughSixSlotsAndOnlyTheFirstFiveReportAPress()
    {
        using var events = new RecordedEvents();
        using GameRun run = OpenCredits(out MenuDialog credits);
        CrossPromotionTile tile = Named(credits.Object, "PromotionTile").GetComponent<CrossPromotionTile>()!;
        Assert.Equal(0, tile.Slot);
        Assert.Equal("NIGHT DRIFT", tile.Title!.Text);

        run.Seconds(5 * CrossPromotionTile.SlotSeconds);
        Assert.Equal(5, tile.Slot);
        run.Tap(ButtonNamed(credits.Object, "PromotionTile"));
        Assert.Equal(["https://games.slipstream.example/"], Links.Recorded);
        Assert.DoesNotContain(events.Names(), n => n.EndsWith(" 128", StringComparison.Ordinal));

        run.Seconds(CrossPromotionTile.SlotSeconds);
        Assert.Equal(0, tile.Slot);
        run.Tap(ButtonNamed(credits.Object, "PromotionTile"));
        Assert.Equal("https://games.slipstream.example/night-drift", Links.Recorded[^1]);
        Assert.Single(events.Names(), "nightdrift 128");
    }

    [Fact]
    public void ShownAgainTheTileStaysOnItsSlotForAFullTurn()
    {
        using GameRun run = OpenCredits(out MenuDialog credits);
        CrossPromotionTile tile = Named(credits.Object, "PromotionTile").GetComponent<CrossPromotionTile>()!;
        run.Seconds(2 * CrossPromotionTile.SlotSeconds + 2f);
        Assert.Equal(2, tile.Slot);
        run.Tap(Key.Escape);
        Assert.False(credits.IsShown);
        run.Seconds(10f);
        credits.Show();
        run.Seconds(CrossPromotionTile.SlotSeconds - 0.2f);
        Assert.Equal(2, tile.Slot);
        run.Seconds(0.4f);
        Assert.Equal(3, tile.Slot);
    }

    [Fact]
    public void TheButtonKeepsItsOwnLookForFiveSecondsThenCyclesThroughThreeGamesAndReportsNothing()
    {
        using var events = new RecordedEvents();
        using GameRun run = OpenCredits(out MenuDialog credits);
        CrossPromotionButton button = Named(credits.Object, "PromotionButton").GetComponent<CrossPromotionButton>()!;
        Assert.Equal("MORE GAMES", button.Caption!.Text);
        run.Tap(ButtonNamed(credits.Object, "PromotionButton"));
        Assert.Equal(["https://games.slipstream.example/night-drift"], Links.Recorded);

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            run.Seconds(CrossPromotionButton.GameSeconds);
            seen.Add(button.GameIndex);
        }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.Equal("RALLY KINGS", button.Caption.Text);
        run.Tap(ButtonNamed(credits.Object, "PromotionButton"));
        Assert.Equal("https://games.slipstream.example/rally-kings", Links.Recorded[^1]);
        Assert.DoesNotContain(events.Names(), n => n.EndsWith(" 128", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenusPromotionOpensTheGameOnShow()
    {
        using var events = new RecordedEvents();
        using GameRun run = Open();
        run.Seconds(MainMenu.PromotionSeconds + 0.2f); // the second promoted game is on show
        run.Tap(ButtonNamed(Main.Object, "Promotion2"));
        Assert.Equal(["https://games.slipstream.example/rally-kings"], Links.Recorded);
    }

    [Theory]
    [InlineData("\"tile\": [", "\"tile\": [ { \"title\": \"X\", \"tagline\": \"\", \"colour\": \"#000000\", \"link\": \"https://a.example/\", \"event\": \"x\" },", "tile", "exactly 6")]
    [InlineData("https://games.slipstream.example/truck-haul\",  \"event\"", "javascript:alert(1)\",  \"event\"", "button[2].link", "http or https")]
    [InlineData("\"event\": \"skycourier\"", "\"event\": \"sky courier\"", "tile[4].event", "one word")]
    [InlineData("\"colour\": \"#7A4DFF\", \"link\": \"https://games.slipstream.example/night-drift\",  \"event\"", "\"colour\": \"purple\", \"link\": \"https://games.slipstream.example/night-drift\",  \"event\"", "tile[0].colour", "#RRGGBB")]
    public void ABrokenPromotionsFileNamesTheFieldAtFault(string find, string replace, string field, string problem)
    {
        string shipped = File.ReadAllText(ContentFiles.PathOf(CrossPromotionGames.FileName));
        Assert.Contains(find, shipped);
        string path = Path.Combine(Directory.CreateTempSubdirectory("slipstream-promotions-").FullName, CrossPromotionGames.FileName);
        File.WriteAllText(path, shipped.Replace(find, replace, StringComparison.Ordinal));
        ContentError error = Assert.Throws<ContentError>(() => CrossPromotionGames.Load(path));
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void TheShippedPromotionsAreTheBuiltInOnes()
    {
        CrossPromotionGames shipped = CrossPromotionGames.Load(ContentFiles.PathOf(CrossPromotionGames.FileName));
        Assert.Equal(CrossPromotionGames.BuiltIn.Tile, shipped.Tile);
        Assert.Equal(CrossPromotionGames.BuiltIn.Button, shipped.Button);
    }
}
