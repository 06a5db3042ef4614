/*
 * Builds CorvantisLocalizationText components on a test canvas, runs frames through the UI fixture
 * so that they start, and reads what their Text shows. The texts come from a small table given to
 * CorvantisLocalization.Setup, and OverrideLanguage chooses the column. A component looks its key
 * up when it starts, so key, language and target have to be set before the first frame. The last
 * test opens the layer's real windows and checks them against the same table.
 */
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.UI;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// The localized texts of the publishing layer's own interface: what a text shows for a key the remote localization
/// knows or does not, in each letter case, in the chosen language, and on the layer's shipped windows.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class LocalizationTextTests : IDisposable
{
    private readonly UiContainerFixture ui;
    private readonly Canvas canvas;

    public LocalizationTextTests()
    {
        // The localization is static state. xUnit makes a new instance for each test, so resetting
        // here and in Dispose keeps one test's table and language from reaching the next.
        Corvantis.ResetForTests();
        ui = new UiContainerFixture();
        canvas = UiNode.CreateRootCanvas("texts");
        // The gaps are deliberate cases: no entry has a Korean text, and the two window texts have
        // no Portuguese one.
        CorvantisLocalization.Setup(
        [
            new LocalizationData { code = "greeting", en = "Hello There", de = "Hallo Da", pt = "Olá Aí" },
            new LocalizationData { code = "consent_share", en = "Yes, share", de = "Ja, teilen" },
            new LocalizationData { code = "ad_close", en = "Close the ad", de = "Werbung schließen" },
        ]);
        // Fixes the language, so the results do not depend on the one the host reports.
        CorvantisLocalization.OverrideLanguage(CorvantisLanguages.English);
    }

    public void Dispose()
    {
        ui.Dispose();
        Corvantis.ResetForTests();
    }

    /// <summary>
    /// Makes a Text and its localizing component on one object without naming a target, so the
    /// component has to find the Text beside it. The template text remains until a frame is run,
    /// which lets callers change the component first.
    /// </summary>
    private (Text Text, CorvantisLocalizationText Localized) Make(string key, CorvantisLocalizationText.TextTransformation transformation, string templateText = "Keep Me")
    {
        var so = UiNode.Create("text", canvas.Transform).SceneObject;
        var text = so.AddComponent<Text>();
        text.text = templateText;
        var localized = so.AddComponent<CorvantisLocalizationText>();
        localized.key = key;
        localized.textTransformation = transformation;
        return (text, localized);
    }

    /// <summary>
    /// A missing key keeps the template's words, but the letter case is still applied to them:
    /// "Keep Me" becomes "keep me" or "KEEP ME".
    /// </summary>
    [Theory]
    [InlineData("greeting", CorvantisLocalizationText.TextTransformation.AsIs, "Hello There")]
    [InlineData("greeting", CorvantisLocalizationText.TextTransformation.ToLower, "hello there")]
    [InlineData("greeting", CorvantisLocalizationText.TextTransformation.ToUpper, "HELLO THERE")]
    [InlineData("missing", CorvantisLocalizationText.TextTransformation.AsIs, "Keep Me")]
    [InlineData("missing", CorvantisLocalizationText.TextTransformation.ToLower, "keep me")]
    [InlineData("missing", CorvantisLocalizationText.TextTransformation.ToUpper, "KEEP ME")]
    public void ATextShowsItsKeysTextOrKeepsTheTemplatesInItsLetterCaseOnceItStarts(string key, CorvantisLocalizationText.TextTransformation transformation, string shown)
    {
        var (text, _) = Make(key, transformation);
        // Nothing is written before the component starts, so the template still shows here.
        Assert.Equal("Keep Me", text.text);
        ui.Frames(1);
        Assert.Equal(shown, text.text);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void ATextShowsTheLanguageOfTheMomentItStartsAndALaterLocalizationDoesNotRefreshIt()
    {
        // Must come before the frame in which the text starts, as that is when the language is
        // read.
        CorvantisLocalization.OverrideLanguage(CorvantisLanguages.German);
        var (german, localized) = Make("greeting", CorvantisLocalizationText.TextTransformation.AsIs);
        ui.Frames(1);
        Assert.Equal("Hallo Da", german.text);

        // A language without a text of its own falls back to the English one.
        CorvantisLocalization.OverrideLanguage(CorvantisLanguages.Korean);
        var (korean, _) = Make("greeting", CorvantisLocalizationText.TextTransformation.AsIs);
        ui.Frames(1);
        Assert.Equal("Hello There", korean.text);

        // A new localization and language change nothing already shown; updating the text by hand takes them.
        CorvantisLocalization.Setup([new LocalizationData { code = "greeting", en = "Good Day", pt = "Bom Dia" }]);
        CorvantisLocalization.OverrideLanguage(CorvantisLanguages.Portuguese);
        // Gives the running component a chance to refresh, so that the unchanged German text means
        // something.
        ui.Frames(2);
        Assert.Equal("Hallo Da", german.text);
        localized.UpdateText();
        Assert.Equal("Bom Dia", german.text);
    }

    [Fact]
    public void ATextWritesToTheTextItIsGivenAndSaysSoWhenItHasNone()
    {
        var (own, localized) = Make("greeting", CorvantisLocalizationText.TextTransformation.ToUpper);
        var other = UiNode.Create("other", canvas.Transform).SceneObject.AddComponent<Text>();
        // A target set by hand wins over the Text on the component's own object.
        localized.textComponent = other;
        ui.Frames(1);
        Assert.Equal("HELLO THERE", other.text);
        // The component's own Text is left alone entirely: even its letter case is not changed to
        // upper.
        Assert.Equal("Keep Me", own.text);

        // This object has no Text and is given none, so starting it logs an error instead of
        // writing.
        var bare = UiNode.Create("bare", canvas.Transform).SceneObject.AddComponent<CorvantisLocalizationText>();
        bare.key = "greeting";
        ui.Frames(1);
        Assert.Contains("No Text component attached!!", ui.Errors);
    }

    [Fact]
    public void TheLayersShippedWindowsShowTheLocalizedTextsOfTheirKeysAndKeepTheirOwnForTheRest()
    {
        CorvantisLocalization.OverrideLanguage(CorvantisLanguages.German);
        // The windows are opened by type, so each type must first be tied to the guid of its
        // shipped window.
        ui.Container.Resolve<IUiDefinitionService>()
            .AddDefinition(new WindowDefinition(typeof(ConsentWindow), PublishingStartup.ConsentWindowGuid))
            .AddDefinition(new WindowDefinition(typeof(AdOverlayWindow), PublishingStartup.AdOverlayWindowGuid));
        var consent = ui.Run(ui.Service.OpenWindow<ConsentWindow>(null, false));
        // The window's texts start in a frame of their own, so reading them straight after opening
        // would be too early.
        ui.Frames(1);
        // Single makes this fail when a button holds no Text or more than one, instead of reading
        // the wrong label.
        static string Label(QuorrinKit.UI.UiManagement.Elements.Buttons.Button? button) =>
            button!.SceneObject.GetComponentsInChildren<Text>(true).Single().text;
        Assert.Equal("Ja, teilen", Label(consent.yesButton));
        // Of this window's texts only the yes button's has an entry in the table; the others keep
        // the words they were shipped with, even in German.
        Assert.Equal("Don't share", Label(consent.noButton));
        Assert.Contains(consent.SceneObject.GetComponentsInChildren<Text>(true), t => t.text == "Share anonymous usage data?");
        // Counts the localizing components, because a text that lost its component would still
        // show its shipped words and pass the checks above.
        Assert.Equal(4, consent.SceneObject.GetComponentsInChildren<CorvantisLocalizationText>(true).Length);

        var ad = ui.Run(ui.Service.OpenWindow<AdOverlayWindow>(null, false));
        ui.Frames(1);
        Assert.Equal("Werbung schließen", Label(ad.adCloseButton));
        Assert.Contains(ad.SceneObject.GetComponentsInChildren<Text>(true), t => t.text == "Marrowby Lodge: warm beds, hot stew, no wolves inside.");
        // A key without an entry is an ordinary case and must not be logged as an error.
        Assert.Empty(ui.Errors);
    }
}
