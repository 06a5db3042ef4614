using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Emote.Services;

public interface IEmoteConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class EmoteConfigsService : LabelledConfigsService, IEmoteConfigsService
{
    public const string EmoteConfigsLabel = "emote_configs";

    public EmoteConfigsService(IAssetsService assets) : base(assets, EmoteConfigsLabel)
    {
    }
}
