using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Tools.Services;

namespace Code.Gameplay.Tools;

public interface IToolQuery
{
    /// <summary>Whether the attacker owns what attacking the target requires.</summary>
    bool HasRequiredTool(GameEntity attacker, GameEntity target);
}

/// <summary>
/// A target that names no tool, or <see cref="ToolTypeId.Unknown"/>, is taken with bare hands (the shipped bushes name
/// <see cref="ToolTypeId.Unknown"/>, which has no tool config: looking one up for them would throw); any other needs
/// one unit of its tool's item in the attacker's inventory (a tool without a config cannot be owned).
/// </summary>
public sealed class ToolQuery : IToolQuery
{
    private readonly IInventoryQuery _inventory;
    private readonly IToolsConfigsService _tools;

    public ToolQuery(IInventoryQuery inventory, IToolsConfigsService tools)
    {
        _inventory = inventory;
        _tools = tools;
    }

    public bool HasRequiredTool(GameEntity attacker, GameEntity target)
    {
        if (!NeedsTool(target))
            return true;
        var config = _tools.GetToolConfig(target.RequiredToolTypeId);
        return config is not null && attacker.hasId && _inventory.GetItemCount(config.ItemTypeId, attacker.Id) > 0;
    }

    /// <summary>The target needs a tool in the hand; bare-hands targets do not.</summary>
    public static bool NeedsTool(GameEntity target) => target.hasRequiredToolTypeId && target.RequiredToolTypeId != ToolTypeId.Unknown;
}
