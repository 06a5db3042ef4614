using Code.Common.Behaviours;
using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers.Queries;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Workers.Behaviours;

/// <summary>
/// The waitress's animator: a plate shows in her hands while she carries, with one item view stacked on it per unit
/// she holds, following her load through the workers query while the view is enabled.
/// </summary>
public class WaitressAnimator : ActionAnimator
{
    [Serialized] private SceneObject? plate = null;
    [Serialized] private ItemsStackVisual? stackVisual = null;

    private IWorkersQuery? _workersQuery;
    private bool _subscribed;

    public void Construct(IWorkersQuery workersQuery) => _workersQuery = workersQuery;

    /// <summary>Whether the plate is shown.</summary>
    public bool IsPlateShown => !IsNullOrDestroyed(plate) && plate!.activeSelf;

    public override void RegisterComponents()
    {
        base.RegisterComponents();
        Entity?.AddWaitressAnimator(this);
    }

    public override void UnregisterComponents()
    {
        Entity?.SafeRemoveWaitressAnimator();
        base.UnregisterComponents();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowPlate(false);
        if (_workersQuery is null || _subscribed)
            return;
        _workersQuery.OnWorkerCarryingChanged += HandleCarryingChanged;
        _workersQuery.OnWorkerItemAdded += HandleItemAdded;
        _workersQuery.OnWorkerItemRemoved += HandleItemRemoved;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (_workersQuery is null || !_subscribed)
            return;
        _workersQuery.OnWorkerCarryingChanged -= HandleCarryingChanged;
        _workersQuery.OnWorkerItemAdded -= HandleItemAdded;
        _workersQuery.OnWorkerItemRemoved -= HandleItemRemoved;
        _subscribed = false;
    }

    private bool IsOwn(int workerId) => Entity is { hasId: true } entity && entity.Id == workerId;

    private void HandleCarryingChanged(int workerId, bool carrying)
    {
        if (IsOwn(workerId))
            ShowPlate(carrying);
    }

    private void HandleItemAdded(int workerId, ItemTypeId itemTypeId)
    {
        if (IsOwn(workerId) && !IsNullOrDestroyed(stackVisual))
            PushOnto(stackVisual!).ForgetNonFatal();
    }

    private void HandleItemRemoved(int workerId, ItemTypeId itemTypeId)
    {
        if (IsOwn(workerId) && !IsNullOrDestroyed(stackVisual))
            stackVisual!.Pop();
    }

    // Awaited inside, so a push that fails before it starts is logged like one that fails later.
    private static async Task PushOnto(ItemsStackVisual stack) => await stack.Push();

    private void ShowPlate(bool shown)
    {
        if (!IsNullOrDestroyed(plate))
            plate!.SetActive(shown);
    }
}
