using Code.Gameplay.Timers;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Health;
using Code.Storage.Migration;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Code.Storage.Systems;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.Storage;

public sealed class FakeHealth : IApplicationHealthService
{
    public bool HasCriticalErrors { get; set; }
}

/// <summary>
/// One run of the game's persistence as the project container wires it: entity contexts, identifiers, time, the
/// save management bindings and the refresh service on its own object, and a main feature with the timers, the
/// autosave and the save-request handler ticked by the loop. Several worlds over one disk are successive runs.
/// </summary>
public sealed class SavingWorld : IDisposable
{
    public const string DataDir = "/data";
    public static readonly Type[] SaveFileTypes = [typeof(GeneralSaveFile), typeof(SettingsSaveFile), typeof(DebugSaveFile)];
    public static readonly DateTime FirstStart = new(2025, 1, 31, 14, 0, 0, DateTimeKind.Utc);

    public readonly EngineLoop Loop;
    public readonly Contexts Contexts = new();
    public readonly InjectionContainer Container = new();
    public readonly FakeHealth Health = new();
    public readonly Feature Main = new();
    public readonly List<(string Text, LogType Type)> Log = [];
    public readonly MemoryPreferencesFileSystem Disk;
    public DateTime UtcNow;
    public int SavesWritten;

    public SavingWorld(MemoryPreferencesFileSystem? disk = null, DateTime? utcNow = null)
    {
        Disk = disk ?? new MemoryPreferencesFileSystem();
        UtcNow = utcNow ?? FirstStart;
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        Loop.Time.maximumDeltaTime = 10f;
        Loop.Log.logMessageReceived += (text, _, type) => Log.Add((text, type));

        var project = new SceneObject("ProjectContext");
        Time = new TimeService(() => UtcNow);
        Container.BindAllInterfacesAndSelf<Contexts>().FromInstance(Contexts);
        Container.Bind<GameContext>().FromInstance(Contexts.game);
        Container.Bind<InputContext>().FromInstance(Contexts.input);
        Container.Bind<QuestContext>().FromInstance(Contexts.quest);
        Container.Bind<InventoryContext>().FromInstance(Contexts.inventory);
        Container.BindAllInterfaces<EntityFactory>();
        Container.BindAllInterfaces<IdentifierService>();
        Container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        Container.BindAllInterfaces<SystemFactory>();
        Container.Bind<ITimeService>().FromInstance(Time);
        Container.Bind<IApplicationHealthService>().FromInstance(Health);
        var store = new PreferencesStore(DataDir, Disk, message => Log.Add((message, LogType.Warning)), () => UtcNow);
        Container.Install(new SaveManagementInstaller(Container, SaveFileTypes, store));
        Container.BindAllInterfaces<RefreshStorageService>().FromNewComponentOnNewObject(project.Transform);
        Container.Start(Loop, [project]);

        Storage = Container.Resolve<ISaveLoadService>();
        Storage.OnSaveFinished += () => SavesWritten++;
        Window = Container.Resolve<ISavingWindow>();
        Identifiers = Container.Resolve<IIdentifierService>();
        var systems = Container.Resolve<ISystemFactory>();
        Main.Add(systems.Create<TimersFeature>());
        Main.Add(systems.Create<AutoSaveSystem>(5));
        Main.Add(systems.Create<SaveProgressByRequestSystem>());
        Loop.AddHandler(FramePhase.Tick, () =>
        {
            Main.Execute();
            Main.Cleanup();
        });
    }

    public TimeService Time { get; }

    public ISaveLoadService Storage { get; }

    public ISavingWindow Window { get; }

    public IIdentifierService Identifiers { get; }

    public GeneralSaveFile Progress => Storage.Get<GeneralSaveFile>();

    public IEnumerable<string> Errors => Log.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    /// <summary>The start-up chain up to gameplay: create or load the progress, migrate it, open the saving window.</summary>
    public SavingWorld Boot()
    {
        if (!Storage.HasSavedProgress())
        {
            Progress.SchemeVersion = 0;
            Progress.AppMetadata = new AppMetadataSnapshot(new DateTimeOffset(UtcNow).ToUnixTimeSeconds(), "1.0.0", 0);
            Storage.SaveProgress();
        }

        Storage.LoadProgress();
        Identifiers.SetLastUsedId(Progress.AppMetadata!.LastUsedId);

        var migration = Container.Resolve<ISystemFactory>().Create<MigrationFeature>();
        migration.Initialize();
        migration.Execute();
        migration.Cleanup();
        migration.TearDown();

        Window.Open();
        return this;
    }

    /// <summary>Runs frames of <paramref name="seconds"/> each; the UTC clock moves with them.</summary>
    public void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            UtcNow = UtcNow.AddSeconds(seconds);
            Loop.Step(seconds);
        }
    }

    /// <summary>
    /// The progress as stored on the disk right now, read by a fresh store outside any loop: the document as written
    /// (a load would restore a document that lost its player from the backup).
    /// </summary>
    public static GeneralSaveFile StoredProgress(MemoryPreferencesFileSystem disk)
    {
        var log = new RecordingLog();
        var store = new PreferencesStore(DataDir, disk, log.Warning, () => FirstStart);
        var text = store.GetString(PrefsSaveLoadStrategy.KeyOf(typeof(GeneralSaveFile)));
        return text.Length == 0 ? new GeneralSaveFile() : QuorrinKit.Storage.Serialization.JsonSerialization.FromJson<GeneralSaveFile>(text)!;
    }

    public void Dispose() => Container.Dispose();
}
