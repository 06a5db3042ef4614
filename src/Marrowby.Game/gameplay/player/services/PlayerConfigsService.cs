using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Player.Services;

public interface IPlayerConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class PlayerConfigsService : LabelledConfigsService, IPlayerConfigsService
{
    public const string PlayerConfigLabel = "player_config";

    public PlayerConfigsService(IAssetsService assets) : base(assets, PlayerConfigLabel)
    {
    }
}
