using Marrowby.Platform.Assets;

namespace QuorrinKit.UI.UiManagement;

/// <summary>Data asset of one window: its guid, template, layer and behaviour flags. The template reference's asset guid is the key
/// the template is loaded and pooled by.</summary>
public sealed class WindowConfig
{
    public string name = string.Empty;
    public string guid = string.Empty;
    public AssetReference? prefab;
    public string layerId = string.Empty;
    public bool closeOnCover;
    public bool ignoreBack;
    public bool requiresCursor;
    public bool pausesGame;

    public string Guid => guid;
    public AssetReference? Prefab => prefab;
    public string LayerId => layerId;
    public bool CloseOnCover => closeOnCover;
    public bool IgnoreBack => ignoreBack;
    public bool RequiresCursor => requiresCursor;
    public bool PausesGame => pausesGame;

    public static WindowConfig CreateForTest(string guid, string layerId, string? prefabAssetGuid = null, bool closeOnCover = false,
        bool ignoreBack = false, bool requiresCursor = false, bool pausesGame = false) => new()
    {
        name = guid,
        guid = guid,
        layerId = layerId,
        prefab = new AssetReference(prefabAssetGuid ?? guid),
        closeOnCover = closeOnCover,
        ignoreBack = ignoreBack,
        requiresCursor = requiresCursor,
        pausesGame = pausesGame,
    };
}

/// <summary>Data asset of one widget: its guid and template.</summary>
public sealed class WidgetConfig
{
    public string name = string.Empty;
    public string guid = string.Empty;
    public AssetReference? prefab;

    public string Guid => guid;
    public AssetReference? Prefab => prefab;

    public static WidgetConfig CreateForTest(string guid, string? prefabAssetGuid = null) => new()
    {
        name = guid,
        guid = guid,
        prefab = new AssetReference(prefabAssetGuid ?? guid),
    };
}

/// <summary>Binds a window class to a config guid for the type-based operations.</summary>
public sealed record WindowDefinition(Type Type, string Guid)
{
    public override string ToString() => $"WindowDefinition {{ Type = {Type.FullName}, Guid = {Guid} }}";
}

/// <summary>Binds a widget class to a config guid for the type-based operations.</summary>
public sealed record WidgetDefinition(Type Type, string Guid)
{
    public override string ToString() => $"WidgetDefinition {{ Type = {Type.FullName}, Guid = {Guid} }}";
}

public static class UiAddressableLabels
{
    public const string WindowConfigs = "window_configs";
    public const string WidgetConfigs = "widget_configs";
}
