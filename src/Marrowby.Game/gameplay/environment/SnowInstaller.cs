using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Environment;

/// <summary>The snow cover of the ground around the lodge.</summary>
public interface ISnowService
{
}

/// <summary>The gameplay scene's snow component.</summary>
public sealed class SnowService : Behaviour, ISnowService
{
}

/// <summary>Binds the scene's snow service; a scene without one binds nothing.</summary>
public sealed class SnowInstaller : PlainAbstractInstaller
{
    private readonly ISnowService? _snowService;

    public SnowInstaller(InjectionContainer container, ISnowService? snowService) : base(container)
    {
        _snowService = snowService;
    }

    public override void InstallBindings()
    {
        if (_snowService is not null)
            Container.Bind<ISnowService>().FromInstance(_snowService);
    }
}
