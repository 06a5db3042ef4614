using Code.Gameplay.Loot.Data;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Loot.Configs;

/// <summary>A shared loot table: the loot of each stage of a source, in order.</summary>
public sealed class LootTableConfig
{
    [Serialized] private List<LootDropStage> lootDropStages = new();

    public List<LootDropStage> LootDropStages => lootDropStages;
}
