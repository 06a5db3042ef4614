using Code.Infrastructure.StateManagement.States;
using Code.UI.World;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The shipped grill's widget shows pictures of its own: the empty grill's while its input store holds no meat (with
/// the mark), the meat's once it holds some, each drawn in full, not a faded item icon.
/// </summary>
public sealed class GrillWidgetIconsTests
{
    [Fact]
    public void TheGrillShowsItsNoMeatPictureWhileEmptyAndItsMeatPictureOnceItHoldsMeat()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("04 Restaurant open");
        game.Seconds(1);

        var widget = Assert.Single(SceneManager.FindObjectsByType<GrillTimedZoneWidget>(), w => w.IsOpen);
        Assert.NotNull(widget.noMeatIcon);
        Assert.NotNull(widget.meatIcon);
        Assert.NotSame(widget.noMeatIcon, widget.meatIcon);
        var contexts = game.Resolve<Contexts>();
        // The grill's input store is one of the stores: all of them emptied, the grill holds no meat.
        var stores = contexts.game.GetGroup(GameMatcher.StorageZoneAmount).GetEntities();
        foreach (var store in stores) store.ReplaceStorageZoneAmount(0);
        game.Seconds(0.2);

        Assert.Same(widget.noMeatIcon, widget.icon!.sprite);
        Assert.Equal(1f, widget.icon.color.A);
        Assert.True(widget.ShowsNoMeat);

        foreach (var store in stores) store.ReplaceStorageZoneAmount(2);
        game.Seconds(0.2);
        Assert.Same(widget.meatIcon, widget.icon.sprite);
        Assert.Equal(1f, widget.icon.color.A);
        Assert.False(widget.ShowsNoMeat);

        foreach (var store in stores) store.ReplaceStorageZoneAmount(0);
        game.Seconds(0.2);
        Assert.Same(widget.noMeatIcon, widget.icon.sprite);
        Assert.True(widget.ShowsNoMeat);
    }
}
