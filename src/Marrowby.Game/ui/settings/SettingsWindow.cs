/*
 * Runs the settings screen: a window with a performance hint and version text, a switch for a
 * single on/off setting, and a button that cycles the frame rate. All three read and write through
 * ISettingsService and keep no copy of the values. The window and the switch listen to its change
 * event between OnOpen and OnClose, while the frame-rate widget rewrites its own text after a
 * click. Construct must run before OnOpen, which uses the service without a null check.
 */
using System.Globalization;
using Code.Common.Utilities;
using Code.Infrastructure.Settings;
using Code.Infrastructure.Settings.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>Music, effects, vibration and quality toggles, the frame-rate cycle, a performance hint and the version.</summary>
    public sealed class SettingsWindow : WindowBase
    {
        public SceneObject? performanceHint;
        public Text? versionText;

        private ISettingsService? _settingsService;

        public void Construct(ISettingsService settingsService) => _settingsService = settingsService;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            // Paired with the removal in OnClose; without that, the service would keep calling
            // this window after it closed, and reopening would add a second handler.
            _settingsService!.OnSettingChanged += HandleSettingChanged;
            RefreshPerformanceHint();
            if (versionText is not null)
                versionText.text = GameVersionUtility.GetGameVersion();
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (_settingsService is not null)
                _settingsService.OnSettingChanged -= HandleSettingChanged;
            return Task.CompletedTask;
        }

        private void RefreshPerformanceHint()
        {
            var s = _settingsService!;
            // The hint shows when the frame rate is above the Mid value or Quality is on. The
            // comparison is strict, so with Mid at 60 a rate of 60 alone does not show it, while
            // 120 does.
            var shown = s.GetFramerateValue(s.Framerate) > s.GetFramerateValue(FramerateTypeId.Mid) || s.IsEnabled(SettingTypeId.Quality);
            performanceHint?.SetActive(shown);
        }

        /// <summary>
        /// Ignores which setting changed, because the hint is worked out afresh from both of its
        /// inputs.
        /// </summary>
        private void HandleSettingChanged(SettingTypeId settingTypeId) => RefreshPerformanceHint();
    }
}

namespace Code.UI.Settings
{
    /// <summary>An on/off switch for one setting; the display follows the service's change event.</summary>
    public sealed class SettingWidget : WidgetBase
    {
        /// <summary>
        /// Selects the setting this switch reads and toggles; change events for other settings are
        /// ignored.
        /// </summary>
        public SettingTypeId typeId;
        public Button? button;
        public List<SceneObject> onStateObjects = new();
        public List<SceneObject> offStateObjects = new();

        private ISettingsService? _settingsService;

        public void Construct(ISettingsService settingsService) => _settingsService = settingsService;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked += HandleClicked;
            _settingsService!.OnSettingChanged += HandleSettingChanged;
            // Events only report later changes, so the current state has to be shown once on
            // opening.
            Setup();
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked -= HandleClicked;
            if (_settingsService is not null)
                _settingsService.OnSettingChanged -= HandleSettingChanged;
            return Task.CompletedTask;
        }

        private void Setup()
        {
            var enabled = _settingsService!.IsEnabled(typeId);
            foreach (var o in onStateObjects)
                o.SetActive(enabled);
            foreach (var o in offStateObjects)
                o.SetActive(!enabled);
        }

        /// <summary>
        /// Asks the service for the opposite of its current value and leaves the display alone; the
        /// on and off objects switch only when the change event comes back through
        /// HandleSettingChanged.
        /// </summary>
        private void HandleClicked() => _settingsService!.Toggle(typeId, !_settingsService.IsEnabled(typeId));

        private void HandleSettingChanged(SettingTypeId changedTypeId)
        {
            if (changedTypeId == typeId)
                Setup();
        }
    }

    /// <summary>Cycles the target frame rate 30 → 60 → MAX → 30.</summary>
    public sealed class FramerateSettingsWidget : WidgetBase
    {
        public Button? button;
        public Text? framerateText;

        private ISettingsService? _settingsService;

        public void Construct(ISettingsService settingsService) => _settingsService = settingsService;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked += HandleButtonClicked;
            SetFramerateText(_settingsService!.Framerate);
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked -= HandleButtonClicked;
            return Task.CompletedTask;
        }

        private void SetFramerateText(FramerateTypeId type)
        {
            var value = _settingsService!.GetFramerateValue(type);
            // The label depends on the number, not on the type: exactly 120 reads "MAX", and any
            // other value is printed as digits, so changing the Max value in the service means
            // changing this test too.
            if (framerateText is not null)
                framerateText.text = value == 120 ? "MAX" : value.ToString(CultureInfo.InvariantCulture);
        }

        private void HandleButtonClicked()
        {
            var next = GetNextFramerateType();
            _settingsService!.SetTargetFramerate(next);
            // Shows the type just requested, since this widget does not listen for the service's
            // change event.
            SetFramerateText(next);
        }

        /// <summary>
        /// Steps from the service's current type, not from the text shown. A type outside the three
        /// throws, so a new frame-rate type needs its own arm here.
        /// </summary>
        private FramerateTypeId GetNextFramerateType() => _settingsService!.Framerate switch
        {
            FramerateTypeId.Low => FramerateTypeId.Mid,
            FramerateTypeId.Mid => FramerateTypeId.Max,
            FramerateTypeId.Max => FramerateTypeId.Low,
            var other => throw new ArgumentOutOfRangeException("Framerate", other, null),
        };
    }
}
