/*
 * Brings the input axes into the entity world: one system creates the input entity at
 * initialization, the other copies both axes from IInputService onto it at each Execute. The two
 * hold no reference to each other and meet only through the group matched by InputMatcher.Input.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.Input;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Input.Systems;

/// <summary>Creates the one input entity when gameplay starts.</summary>
public sealed class InitializeInputSystem : IInitializeSystem
{
    private readonly IEntityFactory _entityFactory;

    public InitializeInputSystem(IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
    }

    public void Initialize() => _entityFactory.Input();
}

/// <summary>Writes this frame's two axes onto the input entity.</summary>
public sealed class EmitInputSystem : IExecuteSystem
{
    private readonly IInputService _inputService;
    private readonly IGroup<InputEntity> _inputs;

    public EmitInputSystem(InputContext input, IInputService inputService)
    {
        _inputService = inputService;
        _inputs = input.GetGroup(InputMatcher.Input);
    }

    public void Execute()
    {
        // While the group is empty the input service is not read; otherwise both axes are replaced
        // without a check for change.
        foreach (var input in _inputs)
        {
            input.ReplaceHorizontalAxis(_inputService.GetHorizontalAxis());
            input.ReplaceVerticalAxis(_inputService.GetVerticalAxis());
        }
    }
}
