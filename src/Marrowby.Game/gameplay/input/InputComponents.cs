using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Input;

/// <summary>Horizontal joystick axis.</summary>
[Input]
public sealed class HorizontalAxis : IComponent
{
    public float Value;
}

/// <summary>Marks the input entity.</summary>
[Input]
public sealed class Input : IComponent
{
}

/// <summary>Vertical joystick axis.</summary>
[Input]
public sealed class VerticalAxis : IComponent
{
    public float Value;
}
