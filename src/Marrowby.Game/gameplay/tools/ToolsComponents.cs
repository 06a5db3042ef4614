using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Tools;

/// <summary>
/// On harvestables and enemies: the tool type needed to gather from or attack them; an attacker counts as having the
/// tool when its inventory holds the tool's item; when it attacks such a target the matching tool is equipped in its
/// tool holder and the tool's attack clip and timing are used.
/// </summary>
[Game]
public sealed class RequiredToolTypeId : IComponent
{
    public ToolTypeId Value;
}

[Game]
public sealed class Tool : IComponent
{
}

[Game, Watched]
public sealed class ToolEquipped : IComponent
{
}

[Game]
public sealed class ToolHolder : IComponent
{
    public Transform Value = null!;
}

[Game]
public sealed class ToolTypeIdComponent : IComponent
{
    public ToolTypeId Value;
}
