using Code.Gameplay.Loot.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Loot.Services;

public interface IItemConfigsService : IConfigsService
{
    IEnumerable<ItemConfig> GetAllConfigs();
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ItemConfigsService : LabelledConfigsService, IItemConfigsService
{
    public const string ItemConfigsLabel = "item_configs";

    public ItemConfigsService(IAssetsService assets) : base(assets, ItemConfigsLabel)
    {
    }

    public IEnumerable<ItemConfig> GetAllConfigs() => Loaded.OfType<ItemConfig>();
}
