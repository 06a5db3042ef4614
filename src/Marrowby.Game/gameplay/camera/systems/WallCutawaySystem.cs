using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Camera.Systems;

/// <summary>
/// Keeps the player in sight indoors: a wall standing between the camera and the player's body is drawn cut away (its
/// mesh hidden, its footing and its collider kept) for as long as it is in the way, and drawn again once it is not.
/// Walls are the solid scenery at least <see cref="MinWallHeight"/> high on the default layer; furniture, footings and
/// characters are lower or on other layers and never hidden.
/// </summary>
public sealed class WallCutawaySystem : IExecuteSystem
{
    public const float MinWallHeight = 1.5f;
    private const int WallLayers = 1;

    /// <summary>Points of the body the camera must see, over the feet: the knees, the chest and the head.</summary>
    internal static readonly float[] BodyHeights = [0.5f, 1.1f, 1.7f];

    private readonly IGroup<GameEntity> _cameras;
    private readonly IGroup<GameEntity> _players;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly HashSet<MeshRenderer> _hidden = new();
    private readonly HashSet<MeshRenderer> _inTheWay = new();
    private readonly List<MeshRenderer> _shownAgain = new(8);

    public WallCutawaySystem(GameContext game)
    {
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition, GameMatcher.Alive));
    }

    /// <summary>The wall meshes hidden now.</summary>
    public IReadOnlyCollection<MeshRenderer> Hidden => _hidden;

    public void Execute()
    {
        _inTheWay.Clear();
        foreach (var camera in _cameras)
        {
            var eye = camera.Transform.position;
            foreach (var player in _players)
            {
                foreach (var height in BodyHeights)
                    CollectWallsBetween(eye, player.WorldPosition + new Vector3(0f, height, 0f));
            }
        }

        foreach (var renderer in _hidden)
        {
            if (!_inTheWay.Contains(renderer))
                _shownAgain.Add(renderer);
        }
        foreach (var renderer in _shownAgain)
        {
            _hidden.Remove(renderer);
            if (!EngineObject.IsNullOrDestroyed(renderer))
                renderer.enabled = true;
        }
        _shownAgain.Clear();
        foreach (var renderer in _inTheWay)
        {
            if (_hidden.Add(renderer))
                renderer.enabled = false;
        }
    }

    private void CollectWallsBetween(Vector3 eye, Vector3 body)
    {
        var toBody = body - eye;
        var distance = toBody.Length();
        if (distance < 1e-3f)
            return;
        var count = Physics.RaycastNonAlloc(eye, toBody / distance, _hits, distance, WallLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var collider = _hits[i].collider;
            if (collider is null || collider.bounds.size.Y < MinWallHeight)
                continue;
            if (collider.SceneObject.GetComponent<MeshRenderer>() is { } renderer && (renderer.enabled || _hidden.Contains(renderer)))
                _inTheWay.Add(renderer);
        }
    }
}
