using System.Numerics;
using Code.Common.Extensions;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Code.UI.World;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using EngineTime = Marrowby.Platform.Engine.Time;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// The structure's build view: it swaps the objects shown while unbuilt for those shown once built, and when the
/// structure is built in play its built objects rise out of the ground. While its build timer runs it shows the
/// timer's bubble on the world overlay, over the structure's bubble anchor.
/// </summary>
public class StructureAnimator : EntityComponentProvider
{
    [Serialized] private List<SceneObject?> objectsToDisable = new();
    [Serialized] private List<SceneObject?> objectsToEnable = new();
    [Serialized] private float riseDuration = 0.8f;
    [Serialized] private float riseDepth = 2.6f;
    [Serialized] private WidgetConfig? progressTimerWidgetConfigOverride = null;

    private IUiService? _uiService;
    private StructureProgressTimerWidget? _bubble;
    private bool _bubbleOpening;
    private readonly CancellationTokenSource _destroyed = new();

    private bool? _shownBuilt;
    private float _riseLeft;
    private readonly List<(Transform Target, Vector3 Home)> _rising = new(8);

    public bool IsBubbleWanted { get; private set; }

    public StructureProgressTimerWidget? Bubble => _bubble;

    public void Construct(IUiService uiService) => _uiService = uiService;

    public bool IsRising => _riseLeft > 0f;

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
        var risesNow = isBuilt && _shownBuilt == false;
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
        _shownBuilt = isBuilt;
        if (risesNow)
            StartRise();
    }

    /// <summary>Called every frame while the build timer runs: opens the bubble once; later calls find it open.</summary>
    public void OpenTimerBubble()
    {
        IsBubbleWanted = true;
        if (_bubble is not null || _bubbleOpening || _uiService is null)
            return;
        OpenBubble().ForgetNonFatal();
    }

    public void CloseTimerBubble()
    {
        IsBubbleWanted = false;
        var bubble = _bubble;
        _bubble = null;
        if (bubble is not null && bubble.IsOpen && _uiService is not null)
            _uiService.CloseWidget(bubble, true, CancellationToken.None).ForgetNonFatal();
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
        var overlay = _uiService!.GetWindow<WorldOverlayWindow>();
        if (overlay?.BubbleZonesRoot is not { } root)
            return;
        var id = structure.Id;
        var anchor = structure.BubbleAnchorPoint;
        _bubbleOpening = true;
        try
        {
            var bubble = await _uiService.OpenWidget<StructureProgressTimerWidget>(
                progressTimerWidgetConfigOverride?.Guid ?? Addresses.UI.StructureProgressTimerWidget, root.Transform, true,
                widget => widget.Setup(id, anchor), _destroyed.Token);
            // Built or claimed while the bubble was opening: it is not wanted any more.
            if (IsBubbleWanted)
                _bubble = bubble;
            else if (bubble.IsOpen)
                _uiService.CloseWidget(bubble, true, CancellationToken.None).ForgetNonFatal();
        }
        finally
        {
            _bubbleOpening = false;
        }
    }

    // Only a structure seen unbuilt first rises: one restored as built simply stands.
    private void StartRise()
    {
        FinishRise();
        foreach (var item in objectsToEnable)
        {
            if (IsNullOrDestroyed(item))
                continue;
            var t = item!.Transform;
            _rising.Add((t, t.localPosition));
            t.localPosition -= new Vector3(0f, riseDepth, 0f);
        }
        _riseLeft = riseDuration;
    }

    private void FinishRise()
    {
        foreach (var (t, rest) in _rising)
        {
            if (!IsNullOrDestroyed(t))
                t.localPosition = rest;
        }
        _rising.Clear();
        _riseLeft = 0f;
    }

    protected override void Update()
    {
        if (_riseLeft <= 0f)
            return;
        _riseLeft = MathF.Max(0f, _riseLeft - EngineTime.deltaTime);
        var t = 1f - _riseLeft / MathF.Max(0.0001f, riseDuration);
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        foreach (var (transform, rest) in _rising)
        {
            if (!IsNullOrDestroyed(transform))
                transform.localPosition = rest - new Vector3(0f, riseDepth * (1f - eased), 0f);
        }
        if (_riseLeft <= 0f)
            FinishRise();
    }
}
