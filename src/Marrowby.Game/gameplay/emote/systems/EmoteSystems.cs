/*
 * Passes show and hide requests on to the EmoteBubbleAnimator of the character they name. Each
 * system hands its request group to RequestHandlerSystem and does its work in OnExecute, on a
 * buffered copy of the group. EmoteFeature adds the show system ahead of the hide system.
 */
using Code.Common.Extensions;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Emote.Systems;

/// <summary>Opens the requested emote on the character's bubble animator (fire-and-forget; a failure is logged as non-fatal).</summary>
public sealed class ShowEmoteByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(4);

    public ShowEmoteByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.ShowEmoteRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        requests.GetEntities(_buffer);
        foreach (var request in _buffer)
        {
            var r = request.showEmoteRequest;
            // Open is not awaited, so the loop goes on while the widget opens. A second request
            // for the same character is dropped inside Open if the first bubble is opening or
            // shown.
            if (_game.GetEntityWithId(r.EntityId) is { hasId: true, hasEmoteBubbleAnimator: true } character)
                character.EmoteBubbleAnimator.Open(r.EmoteTypeId).ForgetNonFatal();
        }
        _buffer.Clear();
    }
}

/// <summary>Closes the character's open emote bubble; a bubble still opening is left alone.</summary>
public sealed class HideEmoteByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(4);

    public HideEmoteByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.HideEmoteRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        requests.GetEntities(_buffer);
        foreach (var request in _buffer)
        {
            // Widget is null until the awaited opening has returned, so in that time the call does
            // nothing.
            if (_game.GetEntityWithId(request.hideEmoteRequest.EntityId) is { hasEmoteBubbleAnimator: true } character)
                character.EmoteBubbleAnimator.Widget?.Close();
        }
        _buffer.Clear();
    }
}
