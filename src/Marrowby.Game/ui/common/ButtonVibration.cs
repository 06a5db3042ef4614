using Code.Gameplay.Haptics.Services;
using Marrowby.Platform.Engine;
using Packages.Vibration;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Code.UI.Common;

/// <summary>
/// Gives a button haptic feedback: while enabled, every click of the button on the same object plays
/// <see cref="vibrationType"/> through the haptics service, which stays silent while the player has vibration off.
/// </summary>
public sealed class ButtonVibration : Behaviour
{
    public Vibration.Type vibrationType = Vibration.Type.Selection;

    private IHapticsService? _hapticsService;
    private Button? _button;
    private bool _subscribed;

    public void Construct(IHapticsService hapticsService) => _hapticsService = hapticsService;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_subscribed || _button is null)
            return;
        _button.OnClicked += HandleClicked;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed || _button is null)
            return;
        _button.OnClicked -= HandleClicked;
        _subscribed = false;
    }

    private void HandleClicked() => _hapticsService?.Play(vibrationType);
}
