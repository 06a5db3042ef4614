/*
 * Boots the whole game and uses two services the way gameplay code would: the view factory from
 * the project container and the timer factory from the scene container. The run to GameplayState
 * comes first because the scene container can be null, and the timer step reads it unchecked.
 */
using Code.Gameplay.Timers;
using Code.Gameplay.Timers.Services;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Boot;

/// <summary>Services the booted game must offer, wired the way the game wires them.</summary>
public sealed class BootBindingsTests
{
    [Fact]
    public void EntityViewsLiveBelowTheProjectObjectAndGameplayCanStartTimers()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();

        var template = SceneObject.CreateDetached("Crate").AddComponent<EntityView>();
        var entity = boot.Game.ProjectContainer.Resolve<Contexts>().game.CreateEntity().AddViewPrefab(template);
        var view = boot.Game.ProjectContainer.Resolve<IEntityViewFactory>().CreateViewFromPrefab(entity)!;
        // The view hangs two levels down: its direct parent is an intermediate object, whose own
        // parent is "Entity Views".
        var entityViews = view.Transform.Parent!.Parent!;
        Assert.Equal("Entity Views", entityViews.SceneObject.Name);
        Assert.Same(boot.Game.ProjectObject.Transform, entityViews.Parent);

        var timer = boot.Game.SceneContainer!.Resolve<ITimerFactory>().CreateTimer(TimerTypeId.Build, 5f, 0);
        Assert.True(timer.isTimer);
    }
}
