using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Emote.Systems;

/// <summary>
/// Takes the requests for emote bubbles. The bubbles themselves are not in the game yet, so nothing is shown; the
/// requests are consumed so that the guests' freezing rolls and the trees' emote tasks leave nothing behind.
/// </summary>
public sealed class ShowEmoteByRequestSystem : RequestHandlerSystem<GameEntity>
{
    public ShowEmoteByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.ShowEmoteRequest))
    {
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
    }
}

/// <summary>Takes the requests to close emote bubbles (none is open yet).</summary>
public sealed class HideEmoteByRequestSystem : RequestHandlerSystem<GameEntity>
{
    public HideEmoteByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.HideEmoteRequest))
    {
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
    }
}
