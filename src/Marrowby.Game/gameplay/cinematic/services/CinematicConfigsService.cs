using Code.Gameplay.Cinematic.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Cinematic.Services;

public interface ICinematicConfigsService : IConfigsService
{
    CinematicConfig? GetCinematicConfig(CinematicTypeId typeId);
}

/// <summary>Loads the cinematics' configs when the game boots, one per cinematic type.</summary>
public sealed class CinematicConfigsService : ICinematicConfigsService
{
    public const string CinematicConfigsLabel = "cinematics_configs";

    private readonly Dictionary<CinematicTypeId, CinematicConfig> _cinematicByTypeId = new();
    private readonly IAssetsService _assets;

    public CinematicConfigsService(IAssetsService assets) => _assets = assets;

    public void LoadConfigs()
    {
        _cinematicByTypeId.Clear();
        foreach (var config in _assets.GetAssetsByLabel<CinematicConfig>(CinematicConfigsLabel))
        {
            // Two configs of one type are a content mistake the start-up reports.
            if (config is not null)
                _cinematicByTypeId.Add(config.CinematicTypeId, config);
        }
    }

    public CinematicConfig? GetCinematicConfig(CinematicTypeId typeId) =>
        _cinematicByTypeId.TryGetValue(typeId, out var config) ? config : null;
}
