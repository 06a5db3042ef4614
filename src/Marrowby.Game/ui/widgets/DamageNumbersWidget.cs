using System.Globalization;
using Code.Common.Extensions;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Widgets
{
    /// <summary>
    /// One floating number over a unit that was hurt. Its animations pop it up from a random spot near the unit, let it
    /// rise, fade and shrink, and then it closes itself. Its follower keeps it over the unit and off the health bars.
    /// </summary>
    public sealed class DamageNumbersWidget : WidgetBase
    {
        public Text? valueText;
        public FollowRoot? followRoot;
        public DamageNumbersWidgetAnimations? animations;

        private IUiService? _uiService;
        private Transform? _pivot;
        private float _damage;

        public void Construct(IUiService uiService) => _uiService = uiService;

        /// <summary>The point of the unit the number stands over.</summary>
        public Transform? Pivot => _pivot;

        public void Setup(float damage, Transform? pivot)
        {
            _damage = damage;
            _pivot = pivot;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (valueText is not null)
                valueText.text = MathF.Round(_damage, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
            animations?.Setup(followRoot, OnFloatComplete);
            followRoot?.Follow(_pivot);
            return Task.CompletedTask;
        }

        public override void Dispose()
        {
            _pivot = null;
            base.Dispose();
        }

        private void OnFloatComplete() => _uiService?.CloseWidget(this, false, CancellationToken.None).ForgetNonFatal();
    }
}
