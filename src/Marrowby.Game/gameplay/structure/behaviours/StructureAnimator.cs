using Code.Common.Extensions;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Code.UI.World;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// The structure's build view: it swaps the objects shown while unbuilt for those shown once built. While its build
/// timer runs it shows the timer's bubble on the world overlay, over the structure's bubble anchor. A bubble opening
/// sets its mark before the window is looked up, so a failed opening (no overlay window, say) is logged and leaves
/// the mark set: this view makes no further attempt.
/// </summary>
public class StructureAnimator : EntityComponentProvider
{
    [Serialized] private List<SceneObject?> objectsToDisable = new();
    [Serialized] private List<SceneObject?> objectsToEnable = new();
    [Serialized] private WidgetConfig? progressTimerWidgetConfigOverride = null;

    private IUiService? _uiService;
    private StructureProgressTimerWidget? _bubble;
    private bool _bubbleOpening;
    private readonly CancellationTokenSource _destroyed = new();

    public StructureProgressTimerWidget? Bubble => _bubble;

    public bool IsBubbleOpening => _bubbleOpening;

    public void Construct(IUiService uiService) => _uiService = uiService;

    public override void RegisterComponents()
    {
        if (Entity is { } entity)
            entity.ReplaceStructureAnimator(this);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { isEnabled: true, hasStructureAnimator: true } entity)
            entity.RemoveStructureAnimator();
    }

    public void SetBuilt(bool isBuilt)
    {
        foreach (var item in objectsToDisable)
        {
            if (!IsNullOrDestroyed(item))
                item!.SetActive(!isBuilt);
        }
        foreach (var item in objectsToEnable)
        {
            if (!IsNullOrDestroyed(item))
                item!.SetActive(isBuilt);
        }
    }

    /// <summary>Called every frame while the build timer runs: opens the bubble once; later calls find it open or opening.</summary>
    public void OpenTimerBubble()
    {
        if (_bubble is not null || _bubbleOpening || _uiService is null)
            return;
        OpenBubble().ForgetNonFatal();
    }

    public void CloseTimerBubble()
    {
        var bubble = _bubble;
        if (bubble is null)
            return;
        _bubble = null;
        _uiService?.CloseWidget(bubble, true, CancellationToken.None).ForgetNonFatal();
    }

    protected override void OnDestroy()
    {
        _destroyed.Cancel();
        CloseTimerBubble();
    }

    private async Task OpenBubble()
    {
        if (Entity is not { hasId: true } structure)
            return;
        if (!structure.hasBubbleAnchorPoint)
        {
            EngineLog.LogError($"{SceneObject.Name}: cannot open structure timer bubble — BubbleAnchorPoint is not wired on StructureSceneEntity.");
            return;
        }
        _bubbleOpening = true;
        var overlay = _uiService!.GetWindow<WorldOverlayWindow>()
            ?? throw new InvalidOperationException("The world-overlay window is not open.");
        var root = overlay.BubbleZonesRoot ?? throw new InvalidOperationException("The world-overlay window has no bubble root.");
        var id = structure.Id;
        var anchor = structure.BubbleAnchorPoint;
        _bubble = await _uiService.OpenWidget<StructureProgressTimerWidget>(
            progressTimerWidgetConfigOverride?.Guid ?? Addresses.UI.StructureProgressTimerWidget, root.Transform, true,
            widget => widget.Setup(id, anchor), _destroyed.Token);
        _bubbleOpening = false;
    }
}
