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

    /// <summary>
    /// Opens the emote's bubble under the world overlay's emote root, without the open animation; dropped while one is
    /// open or opening, or when the emote has no config (the config service says so). A failure of the opening itself
    /// reaches the caller (the request handler logs it as non-fatal) and leaves the animator free for the next request.
    /// </summary>
    public async Task Open(EmoteTypeId emoteTypeId)
    {
        if (_widget is not null || _isOpening || _uiService is null || _emoteConfigsService is null) return;
        _isOpening = true;
        try
        {
            var config = _emoteConfigsService.GetEmoteConfig(emoteTypeId);
            if (config?.Widget is null) return;
            var overlay = _uiService.GetWindow<WorldOverlayWindow>()
                ?? throw new InvalidOperationException($"The {emoteTypeId} emote bubble has no world overlay window to open on.");
            var parent = overlay.EmoteBubblesRoot is { } root && !EngineObject.IsNullOrDestroyed(root) ? root.Transform : overlay.Transform;
            _widget = await _uiService.OpenWidget<EmoteBubbleWidget>(config.Widget.Guid, parent, false,
                w => w.Setup(emoteTypeId, OnClosed, pivot ?? Transform));
        }
        finally
        {
            _isOpening = false;
        }
    }

    public void Close() => _widget?.Close();

    private void OnClosed() => _widget = null;
}
