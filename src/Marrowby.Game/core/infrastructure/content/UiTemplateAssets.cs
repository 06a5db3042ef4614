/*
 * Answers asset requests from window templates built in code first, and passes what they do not
 * cover to the wrapped content service. Loads of a single key go through Template, which returns a
 * cached object, builds one from its registered builder, or gives null so that the caller falls
 * back to the content. Window files a builder and a matching config under one guid, and the label
 * queries that return assets put those configs ahead of the content's own. Clean-up, batch loads,
 * label lists and resource loads go straight to the content and leave the built templates as they
 * are.
 */
using Code.UI.Windows;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using AssetReference = Marrowby.Platform.Assets.AssetReference;
using QuorrinKit.AssetManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure.Content;

/// <summary>
/// The assets service of the game: the content's assets, plus the templates of the windows the content does not hold yet
/// (empty windows, by their guids) and their window configs (under the window configs label, each in its layer).
/// </summary>
public sealed class UiTemplateAssets : IAssetsService, IDisposable
{
    private readonly AssetsService _content;
    /// <summary>
    /// Builders by window guid; nothing is created until Template is first asked for that guid.
    /// </summary>
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Templates already built, by the same guid. An entry can outlive its scene object, so readers
    /// check IsDestroyed before using it.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private readonly List<WindowConfig> _windowConfigs = new();

    public UiTemplateAssets(AssetsService content)
    {
        _content = content;
    }

    public Task Initialize() => _content.Initialize();

    /// <summary>
    /// Disposes the content service handed to the constructor as well, so that service's life ends
    /// with this object.
    /// </summary>
    public void Dispose()
    {
        _content.Dispose();
        _built.Clear();
    }

    public void FullCleanUp() => _content.FullCleanUp();

    public void CleanUpCategory(string category) => _content.CleanUpCategory(category);

    public void CleanAsset(string key) => _content.CleanAsset(key);

    public void CleanAsset(AssetReference assetReference) => _content.CleanAsset(assetReference);

    /// <summary>
    /// The cast decides the source: when the template is not a T it becomes null, and the same key
    /// is then looked up in the content.
    /// </summary>
    public T? Load<T>(string key) where T : class => Template(key) as T ?? _content.Load<T>(key);

    public T? TryLoad<T>(string key, out string? problem) where T : class
    {
        // Assigned up front because the content call, which also writes it, is skipped when a
        // template answers; a template thus reports no problem.
        problem = null;
        return Template(key) as T ?? _content.TryLoad<T>(key, out problem);
    }

    /// <summary>
    /// A template comes back in an already completed task; the category and the cancellation token
    /// then play no part.
    /// </summary>
    public Task<T?> LoadAsync<T>(string key, string category, CancellationToken cancellationToken = default) where T : class =>
        Template(key) is T template ? Task.FromResult<T?>(template) : _content.LoadAsync<T>(key, category, cancellationToken);

    public Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class =>
        Template(assetReference.RuntimeKey) is T template ? Task.FromResult<T?>(template) : _content.LoadAsync<T>(assetReference, category, cancellationToken);

    /// <summary>
    /// Looks for the component on the template found by the key; a template without it falls
    /// through to the content just as an unknown key does.
    /// </summary>
    public Task<T> LoadAsyncForComponent<T>(string key, string category, CancellationToken cancellationToken = default) where T : class =>
        Template(key)?.GetComponent<T>() is { } component ? Task.FromResult(component) : _content.LoadAsyncForComponent<T>(key, category, cancellationToken);

    public Task<T> LoadAsyncForComponent<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class =>
        Template(assetReference.RuntimeKey)?.GetComponent<T>() is { } component
            ? Task.FromResult(component)
            : _content.LoadAsyncForComponent<T>(assetReference, category, cancellationToken);

    public Task<T?[]> LoadAllAsync<T>(IList<string> keys) where T : class => _content.LoadAllAsync<T>(keys);

    public List<string> GetAssetsListByLabel<T>(string label) where T : class => _content.GetAssetsListByLabel<T>(label);

    public List<string> GetAssetsListByLabel(string label, Type? type) => _content.GetAssetsListByLabel(label, type);

    /// <summary>
    /// OfType keeps only the configs that fit T, so a request for an unrelated type under this
    /// label gets just the content's assets.
    /// </summary>
    public T[] GetAssetsByLabel<T>(string label) where T : class =>
        label == UiAddressableLabels.WindowConfigs
            ? _windowConfigs.OfType<T>().Concat(_content.GetAssetsByLabel<T>(label)).ToArray()
            : _content.GetAssetsByLabel<T>(label);

    public async Task<T[]> GetAssetsByLabelAsync<T>(string label, string category, CancellationToken cancellationToken = default) where T : class =>
        label == UiAddressableLabels.WindowConfigs
            ? _windowConfigs.OfType<T>().Concat(await _content.GetAssetsByLabelAsync<T>(label, category, cancellationToken)).ToArray()
            : await _content.GetAssetsByLabelAsync<T>(label, category, cancellationToken);

    public Task<List<string>> GetAssetsListByLabelAsync<T>(string label) where T : class => _content.GetAssetsListByLabelAsync<T>(label);

    public Task<List<string>> GetAssetsListByLabelAsync(string label, Type? type, CancellationToken cancellationToken = default) =>
        _content.GetAssetsListByLabelAsync(label, type, cancellationToken);

    public SceneObject? LoadAssetFromResources(string path) => _content.LoadAssetFromResources(path);

    public T? LoadAssetFromResources<T>(string path) where T : class => _content.LoadAssetFromResources<T>(path);

    public T[] LoadAssetsFromResources<T>(string path) where T : class => _content.LoadAssetsFromResources<T>(path);

    /// <summary>A template built here counts as loaded once built; the rest is the content's answer.</summary>
    public bool IsLoaded(string key, string category) =>
        _built.TryGetValue(key, out var built) && !built.IsDestroyed || !_builders.ContainsKey(key) && _content.IsLoaded(key, category);

    /// <summary>
    /// Gives one shared object per key, not a fresh copy per call. Null means that no builder is
    /// registered, which callers take as the sign to ask the content.
    /// </summary>
    private SceneObject? Template(string key)
    {
        // A template destroyed since it was built fails this test and is built anew below,
        // replacing the dead entry.
        if (_built.TryGetValue(key, out var built) && !built.IsDestroyed)
            return built;
        if (!_builders.TryGetValue(key, out var build))
            return null;
        return _built[key] = build();
    }

    /// <summary>
    /// The guid ties the two records together: it is the key of the builder and the reference in
    /// the config. Registering a guid twice replaces its builder but adds a second config.
    /// </summary>
    private void Window(string guid, string layer, Func<SceneObject> template, bool requiresCursor = false, bool pausesGame = false)
    {
        _builders[guid] = template;
        _windowConfigs.Add(WindowConfig.CreateForTest(guid, layer, requiresCursor: requiresCursor, pausesGame: pausesGame));
    }

    /// <summary>
    /// Makes a bare window root named after its type. The canvas goes on before the window
    /// component, so it is already present when T is added.
    /// </summary>
    private static SceneObject Empty<T>() where T : WindowBase
    {
        var root = UiNode.CreateDetached(typeof(T).Name).Stretch().SceneObject;
        root.AddComponent<Canvas>();
        root.AddComponent<T>();
        return root;
    }
}
