using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Environment;

/// <summary>Binds the scene's snow service with its loader and cutout repository; a scene without snow still gets
/// the repository, so cutouts on characters find one.</summary>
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
        Container.BindAllInterfaces<SnowSaveLoadService>();
        Container.BindAllInterfaces<DynamicSnowCutoutsRepository>();
    }
}
