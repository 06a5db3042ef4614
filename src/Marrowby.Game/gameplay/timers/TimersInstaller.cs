/*
 * Registers TimerFactory under the interfaces it implements, so that other classes can ask the
 * container for ITimerFactory without naming the concrete class.
 */
using Code.Gameplay.Timers.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Timers;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class TimersInstaller : PlainAbstractInstaller
{
    public TimersInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<TimerFactory>();
    }
}
