using Code.Gameplay.Player.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Player.Services;

public interface IPlayerConfigsService : IConfigsService
{
    PlayerConfig PlayerConfig { get; }
}

/// <summary>Loads the player's tuning asset once when the game boots.</summary>
public sealed class PlayerConfigsService : IPlayerConfigsService
{
    public const string PlayerConfigKey = "player_config";

    private readonly IAssetsService _assets;

    public PlayerConfigsService(IAssetsService assets) => _assets = assets;

    public PlayerConfig PlayerConfig { get; private set; } = null!;

    public void LoadConfigs()
    {
        var loaded = _assets.TryLoad<PlayerConfig>(PlayerConfigKey, out var problem);
        if (loaded is null)
        {
            // Without the asset the player could not be created at all; the defaults of a new asset keep the game
            // playable. The content is at fault, not the code: one line naming the file and the reason.
            EngineLog.LogWarning($"{problem}; the player uses the default tuning.");
            loaded = new PlayerConfig();
        }
        PlayerConfig = loaded;
    }
}
