/*
 * Asks for a path by creating a request entity, which BuildPathByRequestSystem handles, instead of
 * writing the destination itself.
 */
using System.Numerics;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Pathfinding.Nodes;

/// <summary>Sends the tree's unit to <see cref="position"/>, to face <see cref="rotation"/> (Euler degrees) once there.</summary>
public sealed class BuildPathToPositionNode : RequestNode
{
    public Vector3 position;
    public Vector3 rotation;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        // The request names the unit by id and holds a quaternion, so the Euler degrees are
        // converted here.
        _entityFactory.Request().AddBuildPathRequest(Entity.Id, position, EngineMath.Euler(rotation));
        // Sending the request does not mean arrival, so the step is not yet a success.
        return TaskStatus.Running;
    }
}
