using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ScreenEffect.Services;

public interface IScreenEffectConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ScreenEffectConfigsService : LabelledConfigsService, IScreenEffectConfigsService
{
    public const string ScreenEffectConfigsLabel = "screen_effect_configs";

    public ScreenEffectConfigsService(IAssetsService assets) : base(assets, ScreenEffectConfigsLabel)
    {
    }
}
