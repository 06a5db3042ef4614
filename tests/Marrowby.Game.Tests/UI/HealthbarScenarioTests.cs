/*
 * Runs the real game session and checks how the player's health bar follows damage and healing.
 * Every test calls Start first, which gives the player entity and the animator on its view, then
 * creates effects through Hit and lets game time pass before it reads the result. The animator's
 * Widget property is the main thing watched: it is null while no bar is attached and holds the bar
 * while one is shown.
 */
using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Lifetime.Healthbar.Behaviours;
using Code.Infrastructure.StateManagement.States;
using Code.UI.World;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The player's health bar in the real game: opened by a hit, shown for its visible spell, faded out and pooled.</summary>
public sealed class HealthbarScenarioTests
{
    /// <summary>
    /// Needs a fresh session. The extra second runs after the state is reached and before the
    /// lookup, which demands exactly one entity with the player flag, current health and a view;
    /// none or several fail the test here.
    /// </summary>
    private static (GameEntity Player, HealthbarAnimator Animator) Start(GameSession game)
    {
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var player = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CurrentHP, GameMatcher.View)).GetEntities());
        var animator = player.View.SceneObject.GetComponent<HealthbarAnimator>() ?? throw new Xunit.Sdk.XunitException("the player's view has no health bar animator");
        return (player, animator);
    }

    /// <summary>
    /// The player's id fills both id arguments, so no second unit is needed. The scene container
    /// must exist, so Start has to run before this.
    /// </summary>
    private static void Hit(GameSession game, GameEntity player, float damage) =>
        game.Game.SceneContainer!.Resolve<IEffectFactory>().CreateDamage(player.Id, player.Id, damage);

    [Fact]
    public void AHitShowsTheBarUntilTheUnitIsWholeAgainThenItFadesAndGoesBackToThePool()
    {
        // Using declarations are disposed in reverse order, so the session ends before the folder
        // it was given.
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var (player, animator) = Start(game);
        Assert.Null(animator.Widget);

        Hit(game, player, 7);
        game.Seconds(0.2);
        var bar = animator.Widget ?? throw new Xunit.Sdk.XunitException("no bar: " + string.Join(" | ", game.Problems));
        Assert.True(bar.IsOpen);
        Assert.Equal(player.Id, bar.EntityId);
        // The text is health rounded up, so 92.4 would read 93.
        Assert.Equal(((int)MathF.Ceiling(player.CurrentHP)).ToString(), bar.healthText!.text);

        // A second hit keeps the same bar; the player's own slow healing keeps it up while it is below full health.
        game.Seconds(3);
        Hit(game, player, 3);
        game.Seconds(4.5);
        Assert.Same(bar, animator.Widget);
        Assert.True(bar.IsOpen);
        // The second hit was 4.5 seconds ago, so a timer with over 3.5 seconds left shows that
        // something later restarted it.
        Assert.True(bar.HideTimer > 3.5f, $"the heals restart the spell, left {bar.HideTimer}");

        // Healed to full, the bar fades out in its 0.2 s and goes back to the pool.
        game.Game.SceneContainer!.Resolve<IEffectFactory>().CreateHeal(player.Id, player.Id, player.MaxHP);
        // Halfway through the 0.2 second fade the bar must still be open; the next wait brings the
        // total to 0.4 seconds, past its end.
        game.Seconds(0.1);
        Assert.True(bar.IsOpen, "still fading");
        game.Seconds(0.3);
        Assert.Equal(player.MaxHP, player.CurrentHP);
        Assert.Null(animator.Widget);
        Assert.False(bar.IsOpen);

        // The next hit opens a bar again (the same pooled one).
        Hit(game, player, 3);
        game.Seconds(0.2);
        Assert.NotNull(animator.Widget);
        Assert.True(animator.Widget!.IsOpen);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }

    [Fact]
    public void ABarThatFailedToOpenDoesNotKeepTheUnitFromShowingOneLater()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var (player, animator) = Start(game);
        var config = animator.widgetConfig;
        // An empty config makes the opening fail; the real one is kept aside to be put back for
        // the second hit.
        animator.widgetConfig = new WidgetConfig();

        Hit(game, player, 5);
        game.Seconds(0.2);
        Assert.Null(animator.Widget);
        // Both the widget and the opening flag must be clear after the failure, and the failure
        // must still reach the log.
        Assert.False(animator.IsOpening);
        Assert.Contains(game.Log, l => l.Text.StartsWith("[Non-fatal async]", StringComparison.Ordinal));

        animator.widgetConfig = config;
        Hit(game, player, 5);
        game.Seconds(0.2);
        Assert.NotNull(animator.Widget);
        Assert.True(animator.Widget!.IsOpen);
    }

    [Fact]
    public void AKillingHitOpensNoBar()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var (player, animator) = Start(game);

        // Twice the maximum health kills from any health up to the maximum.
        Hit(game, player, player.MaxHP * 2);
        game.Seconds(0.5);

        Assert.True(player.isDead);
        Assert.Null(animator.Widget);
    }
}
