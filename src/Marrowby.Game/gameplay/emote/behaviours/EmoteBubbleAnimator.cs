using Code.Gameplay.Emote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Widgets;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Emote.Behaviours;

/// <summary>
/// Shows a character's emote bubble on the world overlay, one at a time; a show request while one is opening or
/// showing is dropped. A bubble that fails to open leaves the animator free for the next request.
/// </summary>
public class EmoteBubbleAnimator : EntityComponentProvider
{
    public Transform? pivot;
    private bool _isOpening;
    private EmoteBubbleWidget? _widget;
    private IUiService? _uiService;
    private IEmoteConfigsService? _emoteConfigsService;
    private IEntityFactory? _entityFactory;

    public void Construct(IUiService uiService, IEmoteConfigsService emoteConfigsService, IEntityFactory entityFactory)
    {
        _uiService = uiService;
        _emoteConfigsService = emoteConfigsService;
        _entityFactory = entityFactory;
    }

    public bool IsOpening => _isOpening;
    public EmoteBubbleWidget? Widget => _widget;

    public override void RegisterComponents() => Entity?.AddEmoteBubbleAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasEmoteBubbleAnimator: true } entity) entity.RemoveEmoteBubbleAnimator();
    }

    public async Task Open(EmoteTypeId emoteTypeId)
    {
        if (_widget is not null || _isOpening || _uiService is null || _emoteConfigsService is null) return;
        _isOpening = true;
        try
        {
            var config = _emoteConfigsService.GetEmoteConfig(emoteTypeId);
            if (config?.Widget is null) return;
            var overlay = _uiService.GetWindow<WorldOverlayWindow>();
            if (overlay is null)
            {
                EngineLog.LogWarning("[Emote] No world overlay window is open; the emote bubble is not shown.");
                return;
            }
            var widget = await _uiService.OpenWidget<EmoteBubbleWidget>(config.Widget.Guid, overlay.Transform, false,
                w => w.Setup(emoteTypeId, OnClosed, pivot ?? Transform));
            _widget = widget;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            EngineLog.LogWarning($"[Emote] The {emoteTypeId} bubble could not be opened ({e.Message}).");
        }
        finally
        {
            _isOpening = false;
        }
    }

    public void Close() => _widget?.Close();

    private void OnClosed() => _widget = null;
}
