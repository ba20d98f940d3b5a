/*
 * Checks that the interface walk plays on a profile of its own and that leaving its scene brings
 * the player's back unchanged.
 */
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Scenes.Demos;
using Slipstream.Game.Session;

namespace Slipstream.Game.Tests.Scenes;

public sealed class InterfaceWalkTests
{
    [Fact]
    public void TheWalkPlaysOnAProfileOfItsOwnAndThePlayersIsBackOnceItIsLeft()
    {
        ProfileStore? player = null;
        using var walk = GameRun.Scene(HudPreviewScene.BuildIndex, profile: () =>
        {
            // Keeps the player's store and gives it known amounts before the walk's scene puts
            // another in its place.
            player = Profile.Current;
            Profile.SetInt(ProfileKeys.Currency, 5);
            Profile.SetInt(ProfileKeys.Fuel, 7);
        });
        Assert.NotSame(player, Profile.Current);

        // Through the crash and the pay-out: the walk's own profile earns the gold and empties the tank.
        Assert.True(walk.Until(() => ResultsScreen.Current is { Paid: true }, 20f), "the walk never reached the pay-out");
        Assert.True(Profile.GetInt(ProfileKeys.Currency) > 0);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        // Asked through the kept reference, since Profile now answers from the walk's store.
        Assert.Equal(5, player!.GetInt(ProfileKeys.Currency));
        Assert.Equal(7, player.GetInt(ProfileKeys.Fuel));
        Assert.False(player.HasKey(ProfileKeys.GameplayTutorial));

        // Loading another scene is what ends the walk; the load takes effect during the next
        // frame, not within the call.
        Scene.Load(GameScenes.Driving);
        walk.Frames(1);
        Assert.Equal(GameScenes.Driving, Scene.ActiveIndex);
        Assert.Same(player, Profile.Current);
        Assert.Equal(5, Profile.GetInt(ProfileKeys.Currency));
        Assert.NotNull(SessionController.Current);
    }
}
