using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Marrowby.Platform.Assets;

public enum AssetStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

public enum LoadSceneMode
{
    /// <summary>Replace every loaded scene (kept objects survive).</summary>
    Single = 0,
    Additive = 1,
}

/// <summary>
/// One load of the asset system. It completes on a later frame of the main loop (at once when no main loop runs), or
/// at once when someone blocks on it with <see cref="WaitForCompletion"/>.
/// </summary>
public sealed class AssetHandle
{
    private readonly TaskCompletionSource<object?> completion = new();
    private readonly Func<object?> load;

    internal AssetHandle(string key, Type type, Func<object?> load)
    {
        Key = key;
        RequestedType = type;
        this.load = load;
    }

    public string Key { get; }

    /// <summary>The type the first request asked for.</summary>
    public Type RequestedType { get; }

    public bool IsDone => Status != AssetStatus.None;

    public AssetStatus Status { get; private set; }

    public object? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Completes with the result, or faults with the load's failure.</summary>
    public Task<object?> Task => completion.Task;

    /// <summary>Runs the load now when it has not run yet, and returns its result (null when it failed).</summary>
    public object? WaitForCompletion()
    {
        Complete();
        return Result;
    }

    public void Release() => IsValid = false;

    internal void Complete()
    {
        if (IsDone)
            return;
        try
        {
            Result = load();
            Status = AssetStatus.Succeeded;
            completion.TrySetResult(Result);
        }
        catch (Exception e)
        {
            OperationException = e;
            Status = AssetStatus.Failed;
            // The asset system says so once, when the load fails; whoever holds the handle decides what it means.
            EngineLog.LogWarning($"Asset '{Key}' could not be loaded: {e.Message}");
            completion.TrySetException(e);
        }
    }
}

/// <summary>
/// Loading by catalogue key or guid, label queries and scene loads over a <see cref="ContentDatabase"/>, with the
/// timing of a streaming asset system: asynchronous loads finish on the next frame, on the main loop.
/// </summary>
public sealed class AssetSystem
{
    public AssetSystem(ContentDatabase content)
    {
        Content = content ?? throw new ArgumentNullException(nameof(content));
    }

    public ContentDatabase Content { get; }

    /// <summary>Starts loading the asset with a catalogue key or guid. An unknown key fails the handle.</summary>
    public AssetHandle LoadAssetAsync(string key, Type type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = new AssetHandle(key, type, () => LoadNow(key));
        CompleteLater(handle).Forget();
        return handle;
    }

    /// <summary>The catalogue entries of a label, in catalogue order; a type narrows them to assets that can be that type.</summary>
    public List<AssetEntry> LoadResourceLocations(string label, Type? type)
    {
        ArgumentNullException.ThrowIfNull(label);
        var result = new List<AssetEntry>();
        foreach (var entry in Content.Catalogue.WithLabel(label))
        {
            if (type is null || CanBe(entry, type))
                result.Add(entry);
        }
        return result;
    }

    public async Task<List<AssetEntry>> LoadResourceLocationsAsync(string label, Type? type, CancellationToken cancellationToken = default)
    {
        await NextFrame(cancellationToken);
        return LoadResourceLocations(label, type);
    }

    /// <summary>Loads a document by its resources path (content-relative, no extension); null when there is none.</summary>
    public object? LoadResource(string path) => Content.LoadResource(path);

    /// <summary>Every document under a content-relative path (see <see cref="ContentDatabase.LoadResources"/>).</summary>
    public IReadOnlyList<object> LoadResources(string path) => Content.LoadResources(path);

    /// <summary>
    /// Loads a scene document into the engine on the next frame: a single load replaces the loaded scenes, an additive
    /// one adds a scene. Fails when the content has no such scene or the document is at fault.
    /// </summary>
    public async Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        await NextFrame(cancellationToken);
        var document = Content.FindScene(name) ?? throw new ContentException("scenes/" + name + ".json", $"no scene '{name}' in the content");
        var registry = SceneManager.Registry;
        if (mode == LoadSceneMode.Single)
            return registry.LoadSceneSingle(name, scene => document.Populate(scene));
        var added = registry.CreateScene(name);
        document.Populate(added);
        return added;
    }

    /// <summary>Unloads a scene on the next frame.</summary>
    public async Task UnloadSceneAsync(Scene scene, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(scene);
        await NextFrame(cancellationToken);
        SceneManager.Registry.UnloadScene(scene);
    }

    /// <summary>Whether a catalogued asset can be loaded as <paramref name="type"/>.</summary>
    public bool CanBe(AssetEntry entry, Type type)
    {
        if (type == typeof(object))
            return true;
        return entry.Type switch
        {
            ContentTypeRegistry.TemplateType => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type),
            ContentTypeRegistry.TextType => type == typeof(TextAsset),
            ContentTypeRegistry.BinaryType => type == typeof(BinaryAsset),
            ContentTypeRegistry.SceneType => type == typeof(SceneDocument),
            _ => Content.Registry.TryGetAssetType(entry.Type, out var t) && type.IsAssignableFrom(t),
        };
    }

    private object? LoadNow(string key)
    {
        if (!Content.Catalogue.TryFind(key, out var entry))
            throw new InvalidKeyException(key);
        return Content.LoadAsset(entry);
    }

    private static async Task CompleteLater(AssetHandle handle)
    {
        await NextFrame(default);
        handle.Complete();
    }

    private static ValueTask NextFrame(CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return MainLoopScheduler.Current is { } scheduler ? scheduler.NextFrame(cancellationToken) : ValueTask.CompletedTask;
    }
}

/// <summary>The catalogue has no asset with the key or guid asked for.</summary>
public sealed class InvalidKeyException : Exception
{
    public InvalidKeyException(string key) : base($"No asset with the key or guid '{key}' in the catalogue.")
    {
        Key = key;
    }

    public string Key { get; }
}
