using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Pullable.Services;

public interface IPullableConfigsService : IConfigsService
{}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class PullableConfigsService : LabelledConfigsService, IPullableConfigsService
{
    public const string PullableSettingsLabel = "pullable_settings";

    public PullableConfigsService(IAssetsService assets) : base(assets, PullableSettingsLabel)
    {
    }
}
