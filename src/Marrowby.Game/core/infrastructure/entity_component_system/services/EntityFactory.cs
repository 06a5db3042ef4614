/*
 * Creates entities in the Game and Input contexts and sets the marker flag before handing them
 * back. Events and requests both start from the plain Game entity, so they live in one context and
 * differ only by flag.
 */
using Code.Infrastructure.EntityComponentSystem.Extensions;

namespace Code.Infrastructure.EntityComponentSystem;

public sealed class EntityFactory : IEntityFactory
{
    private readonly GameContext _game;
    private readonly InputContext _input;

    public EntityFactory(GameContext game, InputContext input)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    public GameEntity Game() => _game.CreateEntity();

    public GameEntity Event() => Game().With(entity => entity.isEvent = true);

    public GameEntity Request() => Game().With(entity => entity.isRequest = true);

    public InputEntity Input() => _input.CreateEntity().With(entity => entity.isInput = true);
}
