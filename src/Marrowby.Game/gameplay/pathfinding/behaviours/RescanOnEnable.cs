using System.Numerics;
using Code.Common.Extensions;
using Code.Gameplay.Pathfinding.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Code.Gameplay.Pathfinding.Behaviours;

/// <summary>
/// Rescans the grid around its object a moment after the object is enabled (a gate or wall that appears). Disabling
/// it before the moment has passed cancels that rescan.
/// </summary>
public sealed class RescanOnEnable : Behaviour
{
    public Vector3 rescanSize = new(5f, 5f, 5f);
    public float delaySeconds = 0.5f;

    private CancellationTokenSource? _cts;
    private IPathfindingService _pathfindingService = null!;

    public void Construct(IPathfindingService pathfindingService) => _pathfindingService = pathfindingService;

    protected override void OnEnable()
    {
        _cts = new CancellationTokenSource();
        RescanAfterDelay(_cts.Token).ForgetNonFatal();
    }

    protected override void OnDisable()
    {
        if (_cts is null)
            return;
        _cts.Cancel();
        _cts.Dispose();
        _cts = null;
    }

    private async Task RescanAfterDelay(CancellationToken token)
    {
        await GameTask.Delay(delaySeconds, token);
        if (token.IsCancellationRequested)
            return;
        _pathfindingService?.LocalRescan(Transform.position, rescanSize);
    }

    protected override Component CloneComponent()
    {
        var clone = (RescanOnEnable)base.CloneComponent();
        clone._cts = null;
        return clone;
    }
}
