using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Collisions;

/// <summary>The entity is a collision record made in a physics step; it lives until the frame's cleanup.</summary>
[Game]
public sealed class Collision : IComponent
{
}

[Game]
public sealed class TriggerEnter : IComponent
{
}

[Game]
public sealed class TriggerExit : IComponent
{
}

[Game]
public sealed class TriggerStay : IComponent
{
}

[Game]
public sealed class CollisionEnter : IComponent
{
}

[Game]
public sealed class CollisionExit : IComponent
{
}

[Game]
public sealed class CollisionStay : IComponent
{
}

/// <summary>Id of the entity whose collider carries the reporting collision behaviour.</summary>
[Game]
public sealed class ColliderOwnerId : IComponent
{
    public int Value;
}

/// <summary>Id of the entity of the other collider.</summary>
[Game]
public sealed class CollidedId : IComponent
{
    public int Value;
}
