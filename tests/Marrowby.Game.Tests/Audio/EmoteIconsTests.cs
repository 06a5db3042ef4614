using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Behaviours;
using Code.Gameplay.Emote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Common;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// Every emote of the shipped game shows a picture of its own in its bubble, drawn from the content: no two emotes
/// share a drawing (a colour alone does not tell a guest's wishes apart), and the bubble shows its config's icon.
/// </summary>
public sealed class EmoteIconsTests
{
    private static readonly EmoteTypeId[] Shipped = [EmoteTypeId.Happy, EmoteTypeId.Freezing, EmoteTypeId.Food, EmoteTypeId.Bed, EmoteTypeId.Tired];

    /// <summary>
    /// The picture's drawing, whatever its colours: which pixels are drawn at all, and which of them are dark (eyes, a
    /// mouth, a rim), so that two pictures told apart by their hue alone come out the same.
    /// </summary>
    private static (bool Drawn, bool Dark)[] Shape(Marrowby.Platform.Ui.Sprite sprite)
    {
        var shape = new (bool, bool)[sprite.Width * sprite.Height];
        for (var i = 0; i < shape.Length; i++)
        {
            var px = sprite.Pixels.AsSpan(i * 4, 4);
            var light = (0.3f * px[0] + 0.59f * px[1] + 0.11f * px[2]) / 255f;
            shape[i] = (px[3] > 127, px[3] > 127 && light < 0.3f);
        }
        return shape;
    }

    [Fact]
    public void EveryShippedEmoteHasAPictureOfItsOwnShape()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var configs = session.Resolve<IEmoteConfigsService>();

        var masks = new Dictionary<EmoteTypeId, (bool Drawn, bool Dark)[]>();
        foreach (var type in Shipped)
        {
            var icon = configs.GetEmoteConfig(type)?.Icon;
            Assert.True(icon is not null, $"the {type} emote has no icon");
            masks[type] = Shape(icon!);
            Assert.Contains(masks[type], p => p.Drawn);
        }
        foreach (var a in Shipped)
        foreach (var b in Shipped.Where(b => b > a))
        {
            var differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
            Assert.True(differ > masks[a].Length / 20, $"the {a} and {b} emotes' pictures have one shape ({differ} pixels differ)");
        }
    }

    [Fact]
    public void TheBubbleShowsItsEmotesPicture()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var configs = session.Resolve<IEmoteConfigsService>();
        var character = new SceneObject("Customer");
        var animator = character.AddComponent<EmoteBubbleAnimator>();
        animator.Construct(session.Game.SceneContainer!.Resolve<IUiService>(), configs, session.Game.SceneContainer!.Resolve<IEntityFactory>());

        _ = animator.Open(EmoteTypeId.Food);
        session.Seconds(0.2);
        var widget = Assert.IsType<Code.UI.Widgets.EmoteBubbleWidget>(animator.Widget);
        Assert.Same(configs.GetEmoteConfig(EmoteTypeId.Food)!.Icon, widget.iconImage!.sprite);
    }

    [Theory]
    [InlineData("{\"type\":\"IconPicture\",\"fields\":{\"parts\":[]}}")]
    [InlineData("{\"type\":\"IconPicture\",\"fields\":{\"parts\":[{\"mesh\":\"Sphere\",\"color\":\"red\",\"centre\":[0,0],\"size\":[1,1]}]}}")]
    [InlineData("{\"type\":\"IconPicture\",\"fields\":{\"parts\":[{\"mesh\":\"Blob\",\"color\":\"#FFFFFF\",\"centre\":[0,0],\"size\":[1,1]}]}}")]
    [InlineData("{\"type\":\"IconPicture\",\"fields\":{\"parts\":[{\"mesh\":\"Box\",\"color\":\"#FFFFFF\",\"centre\":[0],\"size\":[1,1]}]}}")]
    [InlineData("[1, 2]")]
    public void ADamagedPictureIsRefusedNamingItsFile(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => IconPictureDocument.Read(json, "configs/emote/icons/broken.json"));
        Assert.Contains("configs/emote/icons/broken.json", e.Message);
    }
}
