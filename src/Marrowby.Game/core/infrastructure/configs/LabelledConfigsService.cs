using QuorrinKit.AssetManagement;

namespace Code.Infrastructure.Configs;

/// <summary>
/// The plain form of a configs service: every data asset carrying one of its labels, loaded synchronously through the
/// assets service; each load replaces the previous one, and a label without assets leaves the list empty.
/// </summary>
public abstract class LabelledConfigsService : IConfigsService
{
    private readonly IAssetsService _assets;
    private readonly string[] _labels;
    private readonly List<object> _loaded = new();

    protected LabelledConfigsService(IAssetsService assets, params string[] labels)
    {
        _assets = assets;
        _labels = labels;
    }

    /// <summary>Everything the last load found, label by label.</summary>
    protected IReadOnlyList<object> Loaded => _loaded;

    public virtual void LoadConfigs()
    {
        _loaded.Clear();
        foreach (var label in _labels)
        {
            foreach (var asset in _assets.GetAssetsByLabel<object>(label))
            {
                if (asset is not null)
                    _loaded.Add(asset);
            }
        }
    }
}
