/*
 * Provides the building blocks of the debug panel's tabs: request records, a base class that opens
 * and closes elements, and the button, toggle and slider elements themselves. A concrete tab
 * implements Setup and calls the Add methods there; each opens a widget, fills it from its request
 * and records it in the tab's list. That list drives the cleanup when the tab closes. The elements
 * attach to their control's event in OnOpen, detach in OnClose, and forward user input to the
 * action given in Setup.
 */
using System.Globalization;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug
{
    /// <summary>
    /// Null parts have fallbacks: no Icon hides the icon object, no BackgroundColor gives the
    /// button's defaultColor, no Parent the tab's holder, and no GuidOverride the standard button
    /// address.
    /// </summary>
    public readonly record struct DebugButtonRequest(string ButtonName, Action? Action, Sprite? Icon = null, Color? BackgroundColor = null,
        Transform? Parent = null, string? GuidOverride = null);

    public readonly record struct DebugToggleRequest(string Label, Action<bool>? Action, bool InitialValue, Transform? Parent = null,
        string? GuidOverride = null);

    /// <summary>
    /// WholeNumbers is used twice: it is passed on to the slider control and it picks the number
    /// format of the value text.
    /// </summary>
    public readonly record struct DebugSliderRequest(string Label, Action<float>? Action, float InitialValue, float MinValue, float MaxValue,
        bool WholeNumbers, Transform? Parent = null, string? GuidOverride = null);

    /// <summary>
    /// Base of every tab of the debug panel: it opens element widgets (buttons, toggles, sliders and others) under a
    /// holder, builds them in <see cref="Setup"/> when the tab opens and closes them all when it closes.
    /// </summary>
    public abstract class DebugContentWidgetBase : WidgetBase
    {
        public Transform? buttonsHolder;

        /// <summary>
        /// Elements in the order they were added. ClearElements closes only what is listed here, so
        /// an element opened without going through Add would outlive its tab.
        /// </summary>
        private readonly List<DebugElement> _elements = new();
        private IUiService? _uiService;

        public void Construct(IUiService uiService) => _uiService = uiService;

        public IReadOnlyList<DebugElement> Elements => _elements;

        protected override async Task OnOpen(CancellationToken cancellationToken) => await Setup();

        protected override async Task OnClose(CancellationToken cancellationToken) => await ClearElements();

        public abstract Task Setup();

        public async Task<DebugButton> AddDefaultButton(DebugButtonRequest request)
        {
            // The button is listed only after it has been opened and filled; if opening fails, the
            // exception reaches the caller and the list stays as it was.
            var button = await Open<DebugButton>(request.GuidOverride ?? Addresses.UI.DebugButton, request.Parent);
            button.Setup(request.ButtonName, request.Action, request.Icon, request.BackgroundColor);
            return Add(button);
        }

        public async Task<DebugToggle> AddToggle(DebugToggleRequest request)
        {
            var toggle = await Open<DebugToggle>(request.GuidOverride ?? Addresses.UI.DebugToggle, request.Parent);
            toggle.Setup(request.Label, request.Action, request.InitialValue);
            return Add(toggle);
        }

        public async Task<DebugSlider> AddSlider(DebugSliderRequest request)
        {
            var slider = await Open<DebugSlider>(request.GuidOverride ?? Addresses.UI.DebugSlider, request.Parent);
            slider.Setup(request);
            return Add(slider);
        }

        /// <summary>
        /// For element types without a request record. The element comes back opened and tracked,
        /// but filling it is left to the caller.
        /// </summary>
        public async Task<T> AddElement<T>(string guid, Transform? parent = null) where T : DebugElement => Add(await Open<T>(guid, parent));

        public async Task ClearElements()
        {
            // Walks a copy because each close is awaited, and a list changed in the meantime would
            // make the enumeration throw. Elements whose engine object is already destroyed are
            // skipped, then dropped with the rest.
            foreach (var element in _elements.ToArray())
            {
                if (!EngineObject.IsNullOrDestroyed(element))
                    await UiService.CloseWidget(element, true, CancellationToken.None);
            }
            _elements.Clear();
        }

        /// <summary>
        /// The parent is the requested one, else buttonsHolder, else the tab's own transform, so a
        /// tab without a holder still shows its elements.
        /// </summary>
        private Task<T> Open<T>(string guid, Transform? parent) where T : DebugElement =>
            UiService.OpenWidget<T>(guid, parent ?? buttonsHolder ?? Transform, true, null, CancellationToken.None);

        private T Add<T>(T element) where T : DebugElement
        {
            _elements.Add(element);
            return element;
        }

        /// <summary>
        /// Fails with the concrete tab's type name when Construct was not called, which is easier
        /// to trace than a null reference.
        /// </summary>
        private IUiService UiService => _uiService ?? throw new InvalidOperationException(GetType().Name + " was not constructed.");
    }

    /// <summary>Common base of the elements a debug tab adds.</summary>
    public abstract class DebugElement : WidgetBase
    {
    }

    public sealed class DebugButton : DebugElement
    {
        public Image? icon;
        public Image? backgroundImage;
        public Button? button;
        public Text? text;
        public Color defaultColor = new(0.24f, 0.34f, 0.47f, 1f);

        private Action? _action;

        /// <summary>
        /// Only stores the action; the click handler reads the field at the moment of the click. A
        /// repeated Setup therefore replaces the action without touching the subscription.
        /// </summary>
        public void Setup(string newName, Action? action, Sprite? iconSprite, Color? backgroundColor)
        {
            _action = action;
            SceneObject.Name = "Button " + newName;
            if (text is not null)
                text.text = newName;
            if (icon is not null)
            {
                icon.sprite = iconSprite;
                icon.SceneObject.SetActive(iconSprite is not null);
            }
            if (backgroundImage is not null)
                backgroundImage.color = backgroundColor ?? defaultColor;
        }

        public void HandleButtonClicked() => _action?.Invoke();

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked += HandleButtonClicked;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (button is not null)
                button.OnClicked -= HandleButtonClicked;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Lets go of the action and whatever its closure holds; a click after this does nothing.
        /// </summary>
        public override void Dispose() => _action = null;
    }

    /// <summary>An on/off element: green while on, red while off.</summary>
    public sealed class DebugToggle : DebugElement
    {
        public static readonly Color OnColor = new(0f, 1f, 0f, 1f);
        public static readonly Color OffColor = new(1f, 0f, 0f, 1f);

        public Text? label;
        public Image? backgroundImage;

        private Toggle? _toggle;
        private Action<bool>? _action;

        public Toggle? Toggle => _toggle;

        /// <summary>
        /// The Toggle is looked up on the widget's own object, and this has to happen before OnOpen
        /// and Setup: both skip the control while the field is null.
        /// </summary>
        protected override void OnWidgetCreated()
        {
            _toggle = GetComponent<Toggle>();
            base.OnWidgetCreated();
        }

        public void Setup(string labelText, Action<bool>? action, bool initialValue)
        {
            if (label is not null)
                label.text = labelText;
            _action = action;
            // Set without notifying, so showing the initial state does not run the action. The
            // handler does not run either, which is why the colour is refreshed by hand on the
            // next line.
            _toggle?.SetIsOnWithoutNotify(initialValue);
            RefreshBackgroundColor(initialValue);
        }

        public void RefreshBackgroundColor(bool value)
        {
            if (backgroundImage is not null)
                backgroundImage.color = value ? OnColor : OffColor;
        }

        /// <summary>
        /// The colour is updated before the action runs, so it matches the switch even if the
        /// action throws.
        /// </summary>
        private void HandleToggleValueChanged(bool value)
        {
            RefreshBackgroundColor(value);
            _action?.Invoke(value);
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (_toggle is not null)
                _toggle.OnValueChanged += HandleToggleValueChanged;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (_toggle is not null)
                _toggle.OnValueChanged -= HandleToggleValueChanged;
            return Task.CompletedTask;
        }
    }

    /// <summary>A number element over a range, with its value shown beside it.</summary>
    public sealed class DebugSlider : DebugElement
    {
        public Text? label;
        public Text? valueText;
        public Slider? slider;

        private Action<float>? _action;
        private bool _wholeNumbers;

        public void Setup(DebugSliderRequest request)
        {
            if (label is not null)
                label.text = request.Label;
            _action = request.Action;
            // Has to be stored before RefreshValueText below, which chooses its format by it.
            _wholeNumbers = request.WholeNumbers;
            if (slider is not null)
            {
                // The range and step mode go in before the value, so the initial value is applied
                // against this request's limits and not those set earlier.
                slider.minValue = request.MinValue;
                slider.maxValue = request.MaxValue;
                slider.wholeNumbers = request.WholeNumbers;
                slider.SetValueWithoutNotify(request.InitialValue);
            }
            // Reads the value back from the slider, so the text shows what the control holds;
            // without a slider it shows the requested value.
            RefreshValueText(slider?.Value ?? request.InitialValue);
        }

        public void RefreshValueText(float value)
        {
            // 3.456 is shown as "3.46", or as "3" for whole numbers. The invariant culture keeps
            // the decimal point the same on every device language.
            if (valueText is not null)
                valueText.text = value.ToString(_wholeNumbers ? "0" : "0.00", CultureInfo.InvariantCulture);
        }

        private void HandleSliderValueChanged(float value)
        {
            RefreshValueText(value);
            _action?.Invoke(value);
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (slider is not null)
                slider.OnValueChanged += HandleSliderValueChanged;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Undoes the subscription made in OnOpen; if it stayed, a reopened slider would run its
        /// action twice for each change.
        /// </summary>
        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (slider is not null)
                slider.OnValueChanged -= HandleSliderValueChanged;
            return Task.CompletedTask;
        }
    }
}
