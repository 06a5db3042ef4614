/*
 * Checks the bindings SaveManagementInstaller makes. The first test reads them from a fully wired
 * SavingWorld, the second runs the installer alone on a bare container.
 */
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.Storage;

public class SaveManagementInstallerTests
{
    [Fact]
    public void TheSaveFilesKeepTheGivenOrderAndEveryTriggerSharesOneWindowAndService()
    {
        using var world = new SavingWorld();

        // Compares the keys as a sequence, so the same types in another order would fail too.
        Assert.Equal(SavingWorld.SaveFileTypes, world.Storage.SaveFilesByType.Keys);
        Assert.IsType<PrefsSaveLoadStrategy>(world.Container.Resolve<ISaveLoadStrategy>());
        Assert.Same(world.Window, world.Container.Resolve<ISavingWindow>());
        Assert.Same(world.Storage, world.Container.Resolve<ISaveLoadService>());
        Assert.True(world.Container.HasBinding<ProgressSaver>());
        Assert.True(world.Container.HasBinding<IBookmarksService>());
    }

    [Fact]
    public void TheListedTypesAreNotCheckedWhenTheInstallerIsMadeOrInstalls()
    {
        var container = new InjectionContainer();
        var store = new PreferencesStore(SavingWorld.DataDir, new MemoryPreferencesFileSystem(), _ => { });

        // string is no save file, yet neither the constructor nor InstallBindings may throw over
        // it. Nothing is resolved here, so the test covers only these two steps.
        var installer = new SaveManagementInstaller(container, [typeof(GeneralSaveFile), typeof(string)], store);
        installer.InstallBindings();

        Assert.True(container.HasBinding<ISaveLoadService>());
    }
}
