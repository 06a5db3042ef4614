using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;
using QuorrinKit.Storage.Strategies;

namespace QuorrinKit.Storage;

/// <summary>Binds the save/load service over the preferences store, with the save files in the given order.</summary>
public sealed class SaveManagementInstaller : PlainAbstractInstaller
{
    private readonly IReadOnlyList<Type> _saveDataTypes;

    public SaveManagementInstaller(InjectionContainer container, IReadOnlyList<Type> saveDataTypes) : base(container)
    {
        _saveDataTypes = saveDataTypes;
    }

    public override void InstallBindings()
    {
        var store = new PreferencesStore(Application.persistentDataPath);
        Container.Bind<ISaveLoadStrategy>().FromInstance(new PrefsSaveLoadStrategy(store));
        Container.BindAllInterfaces<SaveLoadService>().WithArguments(_saveDataTypes);
        Container.BindAllInterfaces<SavingWindow>();
        Container.Bind<ProgressSaver>();
    }
}
