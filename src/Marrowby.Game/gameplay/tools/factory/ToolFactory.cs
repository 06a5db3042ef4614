/*
 * Creates the entity for a tool held by a character, tied to its owner by id and to the hand by
 * its parent transform. UnequipToolSystem finds it again through Tool and OwnerId.
 */
using Code.Gameplay.Parent;
using Code.Gameplay.Tools.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Tools.Factory;

public interface IToolFactory
{
    GameEntity CreateTool(ToolTypeId toolTypeId, int ownerId, Transform parent);
}

public sealed class ToolFactory : IToolFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IToolsConfigsService _configs;

    public ToolFactory(IEntityFactory entityFactory, IToolsConfigsService configs)
    {
        _entityFactory = entityFactory;
        _configs = configs;
    }

    public GameEntity CreateTool(ToolTypeId toolTypeId, int ownerId, Transform parent)
    {
        // Checked before the entity is made, so a missing config throws without leaving a
        // half-built tool behind.
        var config = _configs.GetToolConfig(toolTypeId)
            ?? throw new InvalidOperationException($"[ToolFactory] Tool {toolTypeId} has no tool config.");
        var tool = _entityFactory.Game();
        tool.isTool = true;
        tool.AddOwnerId(ownerId);
        tool.SetParent(parent);
        // Without a valid asset the tool still exists and counts as held, but gets no view.
        if (config.ToolAsset is { } asset && asset.RuntimeKeyIsValid())
            tool.AddViewAssetReference(asset);
        return tool;
    }
}
