using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Emote;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Highlights and emote bubbles in a new game: the quest's goals, the keeper, the guests and the harvestables carry
/// their animators; the reception's build zone flashes when its quest's pan holds on it, the keeper when it is hurt, and the first guest
/// shivers a Freezing bubble while it waits in the queue.
/// </summary>
public sealed class FeedbackScenarioTests
{
    private static float Flash(GameEntity entity) =>
        entity.View.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Max(r => r.FlashColor.A);

    private static GameEntity Named(GameSession game, string name) =>
        game.Resolve<Contexts>().game.GetGroup(GameMatcher.View).GetEntities().Single(e => e.View.gameObject.Name == name);

    [Fact]
    public void TheGoalsTheKeeperAndTheHarvestablesCarryHighlightsAndFlashOnAQuestPanAndOnAHit()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var contexts = game.Resolve<Contexts>();
        var player = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());
        foreach (var name in new[] { "Axe Loot", "Pickaxe Loot", "FishingRod Loot", "Sword Loot", "Reception Build Zone", "Reception Zone", "Grill Zone", "Table 1", "Fireplace", "Bed 1", "Choppable Pine 1" })
            Assert.True(Named(game, name).hasHighlightAnimator, $"{name} has no highlight animator");
        Assert.True(player.hasHighlightAnimator);
        Assert.True(player.HighlightAnimator.RendererCount > 5);

        // After the intro the axe flies in; the keeper's first move and ten wood bring "Build the reception", whose
        // card pans to the build zone and flashes it while the camera holds there.
        var zone = Named(game, "Reception Build Zone");
        var axeQuest = contexts.quest.GetGroup(QuestMatcher.Quest).GetEntities().Single(q => q.Guid == "a29c9df1-31e9-432e-8060-25633d5f1733");
        for (var i = 0; i < 30 * 60 && !axeQuest.isCompleted; i++)
            game.Loop.Step(BootFixture.FrameSeconds);
        Assert.True(axeQuest.isCompleted, "the axe quest never completed");
        game.Seconds(3);
        game.Input.SetAxis("Horizontal", -1f);
        game.Seconds(0.5);
        game.Input.ClearAxis("Horizontal");
        game.Seconds(8);
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddChangeItemRequest(Code.Gameplay.Loot.ItemTypeId.Wood, 10, player.Id);
        var peak = 0f;
        for (var i = 0; i < 15 * 60 && peak < 0.5f; i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            peak = MathF.Max(peak, Flash(zone));
        }
        Assert.True(peak >= 0.5f, $"the build zone never flashed (peak {peak})");
        game.Seconds(2);
        Assert.Equal(0f, Flash(zone));

        // A bite (any damage effect) flashes the keeper red.
        Assert.Equal(0f, Flash(player));
        game.Game.SceneContainer!.Resolve<IEffectFactory>().CreateDamage(player.Id, player.Id, 1f);
        var hurt = 0f;
        for (var i = 0; i < 20; i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            hurt = MathF.Max(hurt, Flash(player));
        }
        Assert.True(hurt > 0.3f, $"the keeper did not flash when hurt ({hurt})");
        game.Seconds(1);
        Assert.Equal(0f, Flash(player));
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstGuestShowsAFreezingBubbleOverItsHeadWhileItWaitsInTheQueue()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(3);
        var guest = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.View)).GetEntities());
        Assert.True(guest.InReceptionQueue);
        Assert.True(guest.hasEmoteBubbleAnimator && guest.hasHighlightAnimator);
        var animator = guest.EmoteBubbleAnimator;

        // The guest rolls 15 % every 5 s: within five minutes it has shivered.
        for (var i = 0; i < 300 * 60 && animator.Widget is null; i++)
            game.Loop.Step(BootFixture.FrameSeconds);
        var bubble = animator.Widget ?? throw new Xunit.Sdk.XunitException("no bubble: " + string.Join(" | ", game.Problems));
        Assert.Equal(EmoteTypeId.Freezing, bubble.EmoteType);
        Assert.True(bubble.IsOpen);
        var overlay = game.Resolve<IUiService>().GetWindow<WorldOverlayWindow>()!;
        Assert.True(bubble.Transform.IsChildOf(overlay.Transform));
        Assert.NotNull(animator.pivot);
        Assert.True(animator.pivot!.position.Y - guest.WorldPosition.Y > 2f, "the bubble's pivot is not over the guest's head");

        game.Seconds(2.5);
        Assert.Null(animator.Widget);
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }
}
