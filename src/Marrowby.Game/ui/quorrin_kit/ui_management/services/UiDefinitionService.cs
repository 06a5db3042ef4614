/*
 * Finds the config of a window or widget from its class or its guid. The first operation that
 * needs configs loads them all into tables keyed by guid, and callers then add definitions that
 * tie a class to one of those guids. A lookup by class goes from class to guid to config and
 * remembers the result, while a lookup by guid reads the config table directly and needs no
 * definition. Windows and widgets have separate tables but share the same private helpers.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace QuorrinKit.UI.UiManagement.Services;

public interface IUiDefinitionService
{
    void ClearAllDefinitions();
    IUiDefinitionService AddDefinition(WindowDefinition definition);
    IUiDefinitionService AddDefinition(WidgetDefinition definition);
    WindowConfig GetWindowConfig<T>();
    WindowConfig GetWindowConfig(Type windowType);
    WindowConfig GetWindowConfig(string guid);
    WidgetConfig GetWidgetConfig<T>();
    WidgetConfig GetWidgetConfig(Type widgetType);
    WidgetConfig GetWidgetConfig(string guid);
}

/// <summary>
/// Window and widget configs (loaded on first use from the two labels) and the class → guid definitions.
/// A bad config (absent, without guid, or with a guid already taken) stops the load with its error, which reaches
/// the caller of the operation that loaded (see <see cref="LoadConfigs"/>); an unknown class or guid is refused.
/// </summary>
public sealed class UiDefinitionService : IUiDefinitionService
{
    private readonly IAssetsService _assets;
    private readonly Dictionary<Type, string> _windowDefinitions = new();
    /// <summary>
    /// Reverse of the definitions, used to keep a guid from serving two classes and to name the
    /// class that already holds it.
    /// </summary>
    private readonly Dictionary<string, Type> _windowGuidsToType = new();
    private readonly Dictionary<string, WindowConfig> _windowConfigs = new();
    private readonly Dictionary<Type, WindowConfig> _resolvedWindowConfigs = new();
    private readonly Dictionary<Type, string> _widgetDefinitions = new();
    private readonly Dictionary<string, Type> _widgetGuidsToType = new();
    private readonly Dictionary<string, WidgetConfig> _widgetConfigs = new();
    private readonly Dictionary<Type, WidgetConfig> _resolvedWidgetConfigs = new();
    private bool _configsLoaded;

    public UiDefinitionService(IAssetsService assets) => _assets = assets;

    /// <summary>
    /// The flag has to be reset with the tables, or later lookups would search empty ones without
    /// loading. The resolved caches go too, since they would still answer with old configs.
    /// Definitions must be added again before lookups by class work.
    /// </summary>
    public void ClearAllDefinitions()
    {
        _windowDefinitions.Clear();
        _windowGuidsToType.Clear();
        _windowConfigs.Clear();
        _resolvedWindowConfigs.Clear();
        _widgetDefinitions.Clear();
        _widgetGuidsToType.Clear();
        _widgetConfigs.Clear();
        _resolvedWidgetConfigs.Clear();
        _configsLoaded = false;
    }

    /// <summary>
    /// Loads the configs first, so a bad config already surfaces here. The guid is not compared
    /// with the loaded configs; a guid without a config shows up at the first lookup by class.
    /// Returning the service allows chained calls.
    /// </summary>
    public IUiDefinitionService AddDefinition(WindowDefinition definition)
    {
        EnsureConfigsLoaded();
        RegisterDefinition(definition.Type, definition.Guid, _windowDefinitions, _windowGuidsToType, "Window");
        return this;
    }

    public IUiDefinitionService AddDefinition(WidgetDefinition definition)
    {
        EnsureConfigsLoaded();
        RegisterDefinition(definition.Type, definition.Guid, _widgetDefinitions, _widgetGuidsToType, "Widget");
        return this;
    }

    public WindowConfig GetWindowConfig<T>() => GetWindowConfig(typeof(T));

    public WindowConfig GetWindowConfig(Type windowType)
    {
        EnsureConfigsLoaded();
        return ResolveConfig(windowType, _resolvedWindowConfigs, _windowDefinitions, _windowConfigs, "Window", "OpenWindow");
    }

    public WindowConfig GetWindowConfig(string guid)
    {
        // This may trigger the load, so a lookup can also fail with the error of a bad config that
        // has nothing to do with the requested guid.
        EnsureConfigsLoaded();
        return _windowConfigs.TryGetValue(guid, out var config)
            ? config
            : throw new NotSupportedException("WindowConfig with guid " + guid + " is not registered. Tag the asset with the 'window_configs' Addressables label.");
    }

    public WidgetConfig GetWidgetConfig<T>() => GetWidgetConfig(typeof(T));

    public WidgetConfig GetWidgetConfig(Type widgetType)
    {
        EnsureConfigsLoaded();
        return ResolveConfig(widgetType, _resolvedWidgetConfigs, _widgetDefinitions, _widgetConfigs, "Widget", "OpenWidget");
    }

    public WidgetConfig GetWidgetConfig(string guid)
    {
        EnsureConfigsLoaded();
        return _widgetConfigs.TryGetValue(guid, out var config)
            ? config
            : throw new NotSupportedException("WidgetConfig with guid " + guid + " is not registered. Tag the asset with the 'widget_configs' Addressables label.");
    }

    private void EnsureConfigsLoaded()
    {
        if (_configsLoaded)
            return;
        LoadConfigs();
    }

    /// <summary>
    /// Registers every config of both labels; a null config, one without a guid or a second one of a guid aborts the
    /// load with its error. What was registered before stays, and the configs are not marked loaded, so the next
    /// operation loads again and fails in turn.
    /// </summary>
    private void LoadConfigs()
    {
        // The null-conditional reads let a null config reach RegisterConfig, which reports it. The
        // error can differ between attempts: if A registers and B then has no guid, the first load
        // complains about B, and the next one about A being already registered, because the tables
        // are not emptied in between.
        foreach (var config in _assets.GetAssetsByLabel<WindowConfig>(UiAddressableLabels.WindowConfigs))
            RegisterConfig(config, config?.guid, config?.name, _windowConfigs, "WindowConfig");
        foreach (var config in _assets.GetAssetsByLabel<WidgetConfig>(UiAddressableLabels.WidgetConfigs))
            RegisterConfig(config, config?.guid, config?.name, _widgetConfigs, "WidgetConfig");
        // Set only after both labels went through, so a load that threw is tried again by the next
        // operation.
        _configsLoaded = true;
    }

    /// <summary>
    /// Guid and name are passed in separately because the generic type is known here only as a
    /// class. All checks come before the Add, so a refused config leaves the table unchanged.
    /// </summary>
    internal static void RegisterConfig<TConfig>(TConfig? config, string? guid, string? name, Dictionary<string, TConfig> configs, string configKind)
        where TConfig : class
    {
        if (config is null)
            throw new ArgumentNullException(nameof(config));
        if (string.IsNullOrEmpty(guid))
            throw new ArgumentException(configKind + " " + name + " has no guid");
        if (configs.ContainsKey(guid))
            throw new ArgumentException(configKind + " with guid " + guid + " is already registered");
        configs.Add(guid, config);
    }

    /// <summary>
    /// Keeps class and guid paired one to one. With A tied to g1, both A with g2 and B with g1 are
    /// refused. Both checks run before either Add, so a refusal leaves the two maps matching each
    /// other.
    /// </summary>
    private static void RegisterDefinition(Type type, string guid, Dictionary<Type, string> definitions, Dictionary<string, Type> guidsToType, string label)
    {
        if (definitions.ContainsKey(type))
            throw new ArgumentException(string.Format("{0} definition for {1} is already defined", label, type.FullName));
        if (guidsToType.TryGetValue(guid, out var holder))
            throw new ArgumentException(string.Format("Guid {0} is already used by {1} {2}", guid, label.ToLowerInvariant(), holder.FullName));
        definitions.Add(type, guid);
        guidsToType.Add(guid, type);
    }

    /// <summary>
    /// Tells two failures apart: a class that has no definition, and a definition whose guid
    /// matches no loaded config. The last two parameters only shape the error texts.
    /// </summary>
    private static TConfig ResolveConfig<TConfig>(Type type, Dictionary<Type, TConfig> cache, Dictionary<Type, string> definitions,
        Dictionary<string, TConfig> configs, string configKind, string guidApiExample)
    {
        if (cache.TryGetValue(type, out var cached))
            return cached;
        if (!definitions.TryGetValue(type, out var guid))
        {
            throw new NotSupportedException(
                string.Format("{0} definition for {1} is not registered. ", configKind, type.FullName)
                + "The type-based API requires this \u2014 call AddDefinition(new " + configKind + "Definition(typeof(" + type.Name + "), \"<guid>\"))"
                + " at startup, or use the guid-based API instead (e.g. " + guidApiExample + "(\"<guid>\")).");
        }
        if (!configs.TryGetValue(guid, out var config))
        {
            throw new NotSupportedException(string.Format(
                "{0} with guid {1} for {2} is not registered. Tag the asset with the matching Addressables label.", configKind, guid, type.FullName));
        }
        // Only successes are cached, so a class that failed can resolve once its definition is
        // added. An entry stays valid because a class cannot be given another guid without
        // clearing everything.
        cache[type] = config;
        return config;
    }
}
