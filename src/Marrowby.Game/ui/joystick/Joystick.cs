using System.Numerics;
using Code.Infrastructure.Input;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Joystick
{
    public sealed class JoystickWindow : WindowBase
    {
    }

    /// <summary>
    /// A floating joystick: the base appears where the pointer presses, the handle follows the drag within
    /// <see cref="movementRange"/>, and every frame the deflection goes to the joystick input service.
    /// </summary>
    public sealed class JoystickWidget : WidgetBase, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
    {
        public float movementRange = 50f;
        public RectTransform? handle;
        public RectTransform? directionIndicator;
        public RectTransform? inputRect;
        public RectTransform? stickHolder;
        public Image? arrowImage;

        private Vector2 _startPosition;
        private Vector2 _pointerDownPosition;
        private Vector2 _direction;
        private IJoystickInputService? _joystickInputService;

        public Vector2 Direction => _direction;

        public void Construct(IJoystickInputService joystickInputService) => _joystickInputService = joystickInputService;

        protected override void OnWidgetCreated()
        {
            base.OnWidgetCreated();
            if (handle is not null)
                _startPosition = handle.anchoredPosition;
            stickHolder?.SceneObject.SetActive(false);
        }

        /// <summary>The stick has no dead zone: every move from the press is a drag.</summary>
        public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

        public void OnPointerDown(PointerEventData eventData)
        {
            if (inputRect is null || stickHolder is null)
                return;
            stickHolder.SceneObject.SetActive(true);
            RectUtility.ScreenPointToLocalPointInRectangle(inputRect, eventData.position, eventData.pressEventCamera, out _pointerDownPosition);
            stickHolder.anchoredPosition = AnchoredPositionUnder(stickHolder, eventData);
        }

        /// <summary>
        /// The anchored position that puts the rectangle's pivot under the pointer, whatever its anchors and the size
        /// of the screen: the press in its parent's space, less the point its anchors give it there.
        /// </summary>
        private static Vector2 AnchoredPositionUnder(RectTransform rect, PointerEventData eventData)
        {
            if (rect.ParentRect is not { } parent)
                return eventData.position;
            RectUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, eventData.pressEventCamera, out var local);
            var area = parent.rect;
            return local - (area.Min + area.Size * Vector2.Lerp(rect.anchorMin, rect.anchorMax, rect.pivot));
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (inputRect is null)
                return;
            RectUtility.ScreenPointToLocalPointInRectangle(inputRect, eventData.position, eventData.pressEventCamera, out var point);
            var delta = point - _pointerDownPosition;
            if (delta.LengthSquared() > movementRange * movementRange)
                delta = Vector2.Normalize(delta) * movementRange;
            if (handle is not null)
                handle.anchoredPosition = _startPosition + delta;
            _direction = delta / movementRange;
            if (directionIndicator is not null)
                directionIndicator.ZRotation = -MathF.Atan2(_direction.X, _direction.Y) * Mathf.Rad2Deg;
            if (arrowImage is not null)
                arrowImage.color = new Color(1f, 1f, 1f, MathF.Min(1f, MathF.Abs(_direction.X) + MathF.Abs(_direction.Y)));
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            stickHolder?.SceneObject.SetActive(false);
            if (handle is not null)
                handle.anchoredPosition = _startPosition;
            _direction = Vector2.Zero;
        }

        protected override void OnUpdate() => _joystickInputService?.SetJoystickDirection(new Vector3(_direction.X, _direction.Y, 0f));
    }
}
