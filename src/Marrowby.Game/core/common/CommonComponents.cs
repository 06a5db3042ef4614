using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Common;

/// <summary>Amount held (for example by a resource box).</summary>
[Game, Watched]
public sealed class Amount : IComponent
{
    public int Value;
}

/// <summary>Progress reached its target.</summary>
[Game, Watched]
public sealed class Completed : IComponent
{
}

/// <summary>The view's object is inactive.</summary>
[Game, Watched]
public sealed class Hidden : IComponent
{
}

/// <summary><c>Id</c> of the owning entity; key of the entity index "OwnerId".</summary>
[Game]
public sealed class OwnerId : IComponent
{
    public int Value;
}

/// <summary>The editor-set guid of a scene-placed object; key of the entity index "SceneEntityGuid".</summary>
[Game]
public sealed class SceneEntityGuid : IComponent
{
    public string Value = null!;
}

/// <summary><c>Id</c> of the entity this one targets or follows.</summary>
[Game]
public sealed class TargetId : IComponent
{
    public int Value;
}

/// <summary>The engine transform of the entity's scene object.</summary>
[Game]
public sealed class TransformComponent : IComponent
{
    public Transform Value = null!;
}

/// <summary>Mesh renderer of the entity's view, published by its provider.</summary>
[Game]
public sealed class MeshRendererComponent : IComponent
{
    public MeshRenderer Value = null!;
}
