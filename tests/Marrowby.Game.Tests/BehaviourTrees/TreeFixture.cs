/*
 * Builds the small game world in which tree tests run, and fakes for the services that tree tasks
 * ask for. A test parses a document with Parse, puts it on an object with Spawn, and calls Pass,
 * which runs the enabling system and then the ticking system. Tests steer tasks through the fakes
 * and Refs, and read results from entity groups, Logs and Errors. The behaviour tree manager is
 * static, so the fixture resets it on creation and on disposal, and test classes using it must
 * join the TreeCollection.
 */
using Code.Gameplay.BehaviourTree;
using Code.Gameplay.BehaviourTree.Registrars;
using Code.Gameplay.BehaviourTree.Systems;
using Code.Gameplay.Cinematic;
using Code.Gameplay.Cinematic.Queries;
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using RuntimeTree = Marrowby.Platform.BehaviourTrees.BehaviourTree;

namespace Marrowby.Game.Tests.BehaviourTrees;

/// <summary>The runtime's manager is shared: tree tests run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class TreeCollection
{
    /// <summary>
    /// Test classes put this name in their Collection attribute; xUnit does not run classes of one
    /// collection in parallel with each other.
    /// </summary>
    public const string Name = "Behaviour trees";
}

/// <summary>
/// An engine loop with the contexts, a container holding the services tree tasks ask for (fakes where the owning
/// feature is elsewhere), the game's task registry and helpers that build tree objects the way templates do.
/// </summary>
public sealed class TreeFixture : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so the fakes and the log list already exist when
    /// they are bound and written to.
    /// </summary>
    public TreeFixture()
    {
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        // Subscribed before the rest is built, so messages logged during setup are kept as well.
        Loop.Log.logMessageReceived += (condition, _, type) => Logs.Add((type, condition));
        // Drops whatever manager an earlier test left in the static slot, so this fixture starts
        // with a new one.
        BehaviourTreeManager.ResetInstance();
        Manager = BehaviourTreeManager.EnsureInstance();
        Contexts = new Contexts();
        EntityFactory = new EntityFactory(Contexts.game, Contexts.input);
        Container = new InjectionContainer();
        Container.Bind<GameContext>().FromInstance(Contexts.game);
        Container.Bind<IEntityFactory>().FromInstance(EntityFactory);
        Container.Bind<ICinematicQuery>().FromInstance(Cinematics);
        Container.Bind<IQuestsQuery>().FromInstance(Quests);
        Container.Bind<IAudioPlayback>().FromInstance(Audio);
        Container.Bind<QuorrinKit.UI.UiManagement.Services.IUiService>().FromInstance(Ui);
        Container.Bind<QuorrinKit.Essentials.TimeManagement.ITimeService>().FromInstance(Time);
        Registry = GameBehaviourTasks.CreateRegistry();
        Loader = new TreeDocumentLoader(Registry);
        Frame = new Feature();
        // The enabling system must come before the ticking one: a tree spawned before a pass is
        // then started and ticked in that same pass, which the tests rely on when they check a
        // status after one Pass.
        Frame.Add(new EnableBehaviourTreeOnObjectActiveSystem(Contexts.game));
        Frame.Add(new UpdateBehaviourTreesSystem());
    }

    public EngineLoop Loop { get; }

    public BehaviourTreeManager Manager { get; }

    public Contexts Contexts { get; }

    public GameContext Game => Contexts.game;

    public EntityFactory EntityFactory { get; }

    public InjectionContainer Container { get; }

    public TaskRegistry Registry { get; }

    public TreeDocumentLoader Loader { get; }

    /// <summary>The behaviour-tree entry of the core pass: enable, then tick.</summary>
    public Feature Frame { get; }

    public FakeCinematics Cinematics { get; } = new();

    public FakeQuests Quests { get; } = new();

    public FakeAudio Audio { get; } = new();

    public FakeFadeUi Ui { get; } = new();

    public FakeTime Time { get; } = new();

    /// <summary>Objects tree documents name as <c>{"ref": "name"}</c>.</summary>
    public RefResolver Refs { get; } = new();

    public List<(LogType Type, string Message)> Logs { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes errors logged since the last look.
    /// Warnings are left out and have to be sought in Logs.
    /// </summary>
    public IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>
    /// The name also serves as the document path, so by default errors in the JSON are reported
    /// against "test.json".
    /// </summary>
    public ExternalBehavior Parse(string rootJson, string name = "test") =>
        Loader.Parse($$"""{ "name": "{{name}}", "root": {{rootJson}} }""", name + ".json");

    /// <summary>A tree object as templates build it: view, injector (injected), tree, registrar; attached to a new entity.</summary>
    public TreeObject Spawn(ExternalBehavior tree, bool withInjector = true, bool active = true, bool attach = true)
    {
        var host = new SceneObject("Tree " + tree.Name);
        // Set before components are added, so that with active false they are added to an object
        // that is already inactive.
        host.SetActive(active);
        var view = host.AddComponent<EntityView>();
        BehaviourTreeInjector? injector = null;
        if (withInjector)
        {
            injector = host.AddComponent<BehaviourTreeInjector>();
            // The injector gets its services before the tree component is added, so it is ready
            // when the tree needs its tasks injected.
            Container.Inject(injector);
        }

        var runtimeTree = host.AddComponent<RuntimeTree>();
        // Switched off before the behaviour is assigned, so the tree waits for the systems in Pass
        // and tests can still change the entity after Spawn.
        runtimeTree.StartWhenEnabled = false;
        runtimeTree.ObjectResolver = Refs;
        runtimeTree.ExternalBehavior = tree;
        host.AddComponent<BehaviourTreeRegistrar>();
        var result = new TreeObject(host, view, runtimeTree);
        // With attach false the view has no entity yet; the caller must call Attach before using
        // TreeObject.Entity.
        if (attach)
            result.Attach(NewEntity());
        return result;
    }

    /// <summary>
    /// Ids count up from 1 and are unique within one fixture, so a test can link entities by id.
    /// </summary>
    public GameEntity NewEntity() => Game.CreateEntity().AddId(nextId++);

    private int nextId = 1;

    /// <summary>Runs the behaviour-tree entry of one core pass.</summary>
    public void Pass() => Frame.Execute();

    public void Dispose()
    {
        // Clears the static manager so that trees of this test do not reach the next one.
        BehaviourTreeManager.ResetInstance();
        Container.Dispose();
    }
}

public sealed record TreeObject(SceneObject Host, EntityView View, RuntimeTree Tree)
{
    /// <summary>
    /// Null until an entity is attached, despite the non-null return type.
    /// </summary>
    public GameEntity Entity => View.Entity!;

    public TreeObject Attach(GameEntity entity)
    {
        View.AttachEntity(entity);
        return this;
    }

    /// <summary>
    /// Single throws if the tree holds no task of this type or more than one, so it suits trees
    /// where the type occurs once.
    /// </summary>
    public T Task<T>() where T : BehaviourTask => Tree.FindTasks<T>().Single();
}

public sealed class FakeCinematics : ICinematicQuery
{
    public HashSet<CinematicTypeId> Playing { get; } = new();

    public bool IsCinematicPlaying(CinematicTypeId typeId) => Playing.Contains(typeId);
}

/// <summary>
/// Answers from the Active set, which the test fills with quest guids. Progress, titles and
/// completion are fixed values that do not depend on it.
/// </summary>
public sealed class FakeQuests : IQuestsQuery
{
    public HashSet<string> Active { get; } = new();

    public bool IsQuestActive(string questGuid) => Active.Contains(questGuid);

    public bool IsQuestCompleted(string questGuid) => false;

    /// <summary>
    /// The empty accessors accept subscribers and forget them, so a task waiting for one of these
    /// events is not woken by this fake.
    /// </summary>
    public event Action<string>? OnQuestBecomeActive { add { } remove { } }

    public event Action<string>? OnQuestCompleted { add { } remove { } }

    public event Action<string>? OnQuestProgressChanged { add { } remove { } }

    public event Action<string>? OnQuestHandlerProgressChanged { add { } remove { } }

    public string GetQuestTitle(string questGuid) => "";

    public int GetQuestCurrentProgress(string questGuid) => 0;

    public int GetQuestTargetProgress(string questGuid) => 0;

    public bool TryGetActiveQuestGuid(out string? questGuid)
    {
        // An empty set yields null and so false. A HashSet promises no order, so a test that
        // depends on the guid should activate one quest at a time.
        questGuid = Active.FirstOrDefault();
        return questGuid is not null;
    }

    public int GetQuestHandlerCurrentProgress(string questGuid) => 0;

    public int GetQuestHandlerTargetProgress(string questGuid) => 0;

    public bool IsStartupQuestHintShown() => false;

    public bool TryGetActiveQuestPanPosition(string questGuid, out System.Numerics.Vector3 position)
    {
        position = default;
        return false;
    }

    public bool IsCameraShouldPanOnQuestStart(string questGuid) => false;

    public bool IsCameraShouldPanOnQuestComplete(string questGuid) => false;
}

/// <summary>
/// Writes play, stop and fade-out calls as text lines into Calls, in the order they arrive. Pause,
/// resume, volume and pitch calls leave no trace, and queries give neutral answers.
/// </summary>
public sealed class FakeAudio : IAudioPlayback
{
    public List<string> Calls { get; } = new();

    public Marrowby.Platform.Audio.AudioSource? Play(SoundPlayRequest request)
    {
        // Null parts print as nothing, so a request without a target or an owner reads "target=
        // owner=". Numbers follow the current culture.
        Calls.Add($"play {request.Effect} 3d={request.Is3D} target={request.TargetTransform?.Name} owner={request.SoundOwner?.Name} volume={request.VolumeMultiplier}");
        return null;
    }

    public void FadeoutStopAllEffectForOwner(SoundEffect? effect, Transform? owner, float durationOverride) =>
        Calls.Add($"stop {effect} owner={owner?.Name} over={durationOverride}");

    public void Init() { }
    /// <summary>
    /// Goes through Play, so both ways of playing leave the same "play" line; the caller gets an
    /// invalid handle because no voice exists.
    /// </summary>
    public VoiceHandle PlaySound(SoundPlayRequest request) { Play(request); return VoiceHandle.Invalid; }
    public void StopAllSoundEffects(SoundEffect? effect) => Calls.Add($"stop all {effect}");
    public void FadeOutAndStop(SoundEffect? effect, float durationOverride) => Calls.Add($"fade out {effect} over={durationOverride}");
    public void FadeoutStopAllOwnerSounds(Transform? owner, float durationOverride) => Calls.Add($"stop owner={owner?.Name} over={durationOverride}");
    public void ResetPool() { }
    public void PauseAllSoundEffects(SoundEffect? effect) { }
    public void ResumeAllSoundEffects(SoundEffect? effect) { }
    public void PauseAllOwnerSounds(Transform? owner) { }
    public void ResumeAllOwnerSounds(Transform? owner) { }
    public void PauseEffectForOwner(SoundEffect? effect, Transform? owner) { }
    public void ResumeEffectForOwner(SoundEffect? effect, Transform? owner) { }
    public System.Numerics.Vector3 GetListenerPosition() => System.Numerics.Vector3.Zero;
    public Transform? GetListenerTransform() => null;
    public bool VisualDebug { get; set; }
    public bool ResetAfterAd { get; set; }
    public void MultiplyVolume(SoundEffect? effect, float volumeMultiplier, Transform? owner, object? context) { }
    public void MultiplyPitch(SoundEffect? effect, float pitchMultiplier, Transform? owner, object? context) { }
    /// <summary>
    /// Empties the caller's list, so sources from an earlier query do not linger in it.
    /// </summary>
    public void GetTrackedSources(List<Marrowby.Platform.Audio.AudioSource> into) => into.Clear();
    public IReadOnlyList<Voice> EnumerateActiveVoices() => [];
    public float GetBaseVolumeOfSource(Marrowby.Platform.Audio.AudioSource? source) => 1f;
    public SoundEffect? GetEffectForSource(Marrowby.Platform.Audio.AudioSource? source) => null;
}

/// <summary>
/// Being a dictionary itself, it lets tests register objects with a plain index assignment, such as
/// Refs["Body"] = player.
/// </summary>
public sealed class RefResolver : Dictionary<string, object>, ITreeObjectResolver
{
    public bool TryResolve(Type type, Newtonsoft.Json.Linq.JToken token, out object? value)
    {
        value = null;
        // Succeeds when the token is an object, has a "ref", the name is registered and the object
        // fits the requested type. A known name of the wrong type fails like an unknown one, with
        // value left null.
        if (token is not Newtonsoft.Json.Linq.JObject { } obj || (string?)obj["ref"] is not { } name || !TryGetValue(name, out var found) || !type.IsInstanceOfType(found))
            return false;
        value = found;
        return true;
    }
}

public sealed class FakeTime : QuorrinKit.Essentials.TimeManagement.ITimeService
{
    /// <summary>
    /// Zero until a test sets it, so tasks that count delta time make no progress by default. Each
    /// pass sees the same value again: two passes at 0.5 add up to 1.
    /// </summary>
    public float DeltaTime { get; set; }
    public DateTime UtcNow => DateTime.UnixEpoch;
    public float Time => 0f;
    public float FixedDeltaTime => 0.02f;
    public bool IsPaused() => false;
    /// <summary>
    /// Pausing is not supported here; a task that tries it gets an exception at once and not a
    /// handle that does nothing.
    /// </summary>
    public QuorrinKit.Essentials.TimeManagement.PauseRequestHandler RequestPause() => throw new NotSupportedException();
    public void ReleasePause(QuorrinKit.Essentials.TimeManagement.PauseRequestHandler handler) => throw new NotSupportedException();
#pragma warning disable CS0067
    /// <summary>
    /// Declared to satisfy the interface and not raised in this class, hence the suppressed warning
    /// for unused events.
    /// </summary>
    public event Action? OnPause;
    public event Action? OnResume;
#pragma warning restore CS0067
}
