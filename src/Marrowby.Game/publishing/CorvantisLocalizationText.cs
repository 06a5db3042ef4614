using System.Globalization;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace CorvantisSpace;

/// <summary>
/// Puts the text of <see cref="key"/> in the device's language into a text of the layer's own UI when it starts; a key
/// the localization does not know keeps the template's text. Either is written in the chosen letter case.
/// </summary>
public sealed class CorvantisLocalizationText : Behaviour
{
    public enum TextTransformation
    {
        AsIs = 0,
        ToLower = 1,
        ToUpper = 2,
    }

    public string key = "";
    public TextTransformation textTransformation;

    /// <summary>The text written to; the text on the same object when not set.</summary>
    public Text? textComponent;

    protected override void Start() => UpdateText();

    public void UpdateText()
    {
        var text = CorvantisLocalization.GetLocalizedText(key);
        var target = textComponent ??= GetComponent<Text>();
        if (CorvantisLocalization.keyNotFound)
            text = target?.text ?? "";
        text = textTransformation switch
        {
            TextTransformation.ToLower => text.ToLower(CultureInfo.InvariantCulture),
            TextTransformation.ToUpper => text.ToUpper(CultureInfo.InvariantCulture),
            _ => text,
        };
        if (target is null)
        {
            CorvantisLog.ErrorText("No Text component attached!!");
            return;
        }
        target.text = text;
    }
}
