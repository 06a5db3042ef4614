using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Cinematic.Services;

public interface ICinematicConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class CinematicConfigsService : LabelledConfigsService, ICinematicConfigsService
{
    public const string CinematicsConfigsLabel = "cinematics_configs";

    public CinematicConfigsService(IAssetsService assets) : base(assets, CinematicsConfigsLabel)
    {
    }
}
