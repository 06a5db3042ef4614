using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;
using QuorrinKit.Storage.Strategies;

namespace QuorrinKit.Storage;

/// <summary>
/// Binds the persistence of the progress: the preferences store in the application's data folder, the strategy that
/// keeps each save file there as one document, the save/load service over the given save-file types (their order is
/// the order of the documents), the saving window, the saving rules every trigger follows, what the load's repairs
/// keep (the set as read, the items held out of play) and the debug bookmarks.
/// </summary>
public sealed class SaveManagementInstaller : PlainAbstractInstaller
{
    private readonly IReadOnlyList<Type> _saveDataTypes;
    private readonly PreferencesStore? _store;
    private readonly Func<string>? _gameFingerprint;

    /// <param name="store">The store to use; by default one in <c>Application.persistentDataPath</c>, opened here.</param>
    /// <param name="gameFingerprint">Tells this game's build and content from another's, for the store opened here (see <see cref="GameFingerprint"/>).</param>
    public SaveManagementInstaller(InjectionContainer container, IReadOnlyList<Type> saveFileTypes, PreferencesStore? store = null, Func<string>? gameFingerprint = null)
        : base(container)
    {
        ArgumentNullException.ThrowIfNull(saveFileTypes);
        _saveDataTypes = saveFileTypes.ToArray();
        _store = store;
        _gameFingerprint = gameFingerprint;
    }

    public override void InstallBindings()
    {
        var store = _store ?? new PreferencesStore(Application.persistentDataPath, gameFingerprint: _gameFingerprint);
        // Others who keep values in the store (the publishing layer does at start) must not write it before the
        // progress is read: a save then would make a set that lost a document the backup, the one copy that holds it.
        // The game's own first save writes their values with its own.
        store.HoldSaves();
        Container.Bind<PreferencesStore>().FromInstance(store);
        Container.BindAllInterfaces<PrefsSaveLoadStrategy>();
        Container.BindAllInterfaces<SaveLoadService>().WithArguments(_saveDataTypes);
        Container.BindAllInterfaces<SavingWindow>();
        Container.Bind<ProgressSaver>();
        Container.Bind<StartupRestoreGuard>();
        Container.Bind<RepairedSetKeeper>();
        Container.Bind<HeldBackItems>();
        Container.BindAllInterfaces<BookmarksService>();
    }

    /// <summary>The check of a listed type; neither the construction nor <see cref="InstallBindings"/> runs it.</summary>
    private static void EnsureIsSaveFile(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ISaveFile).IsAssignableFrom(type))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Type {0} does not implement {1}", type, nameof(ISaveFile)));
    }
}
