/*
 * Checks how HighlightConfigsService indexes the configs under its asset label, served here from
 * memory: found by type, null for a type without one, and an exception for a type given twice.
 */
using Code.Gameplay.Highlight;
using Code.Gameplay.Highlight.Configs;
using Code.Gameplay.Highlight.Services;
using Marrowby.Game.Tests.Support;

namespace Marrowby.Game.Tests.Audio;

public sealed class HighlightConfigsTests
{
    [Fact]
    public void HighlightConfigsLoadByTypeAndTwoOfOneTypeFailTheLoad()
    {
        var assets = new InMemoryAssets();
        var label = assets.Label(HighlightConfigsService.HighlightConfigsLabel);
        var damage = new HighlightConfig { typeId = HighlightTypeId.Damage, duration = 0.4f };
        label.Add(damage);
        label.Add(new HighlightConfig { typeId = HighlightTypeId.Quest, duration = 1f });
        var service = new HighlightConfigsService(assets);
        service.LoadConfigs();
        Assert.Same(damage, service.GetConfig(HighlightTypeId.Damage));
        Assert.Null(service.GetConfig(HighlightTypeId.Unknown));

        // Durations of 0.4 and 9 would conflict, so loading must throw instead of silently
        // choosing one.
        label.Add(new HighlightConfig { typeId = HighlightTypeId.Damage, duration = 9f });
        Assert.Contains("same key", Assert.Throws<ArgumentException>(service.LoadConfigs).Message);
    }
}
