using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Code.UI.Common;

/// <summary>A fill bar; <see cref="DirectValue"/> sets it at once (the part the loading window uses).</summary>
public sealed class ProgressBar : Behaviour
{
    public Image? fill;
    public Text? label;

    private float _value;

    public float DirectValue
    {
        get => _value;
        set
        {
            _value = Mathf.Clamp01(value);
            if (fill is not null)
            {
                fill.type = ImageType.Filled;
                fill.fillMethod = FillMethod.Horizontal;
                fill.fillAmount = _value;
            }
            if (label is not null)
                label.text = $"{MathF.Round(_value * 100f)}%";
        }
    }
}
