using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// Usage data is kept only once the player said yes: a player never asked (or who never answers) and a player who
/// declined leave no analytics file behind, whatever the layer sends.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class UsageConsentTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mrwby-consent-" + Guid.NewGuid().ToString("N"));

    public UsageConsentTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Corvantis.ResetForTests();
        try { Directory.Delete(_dir, true); } catch (Exception) { }
    }

    private string EventsFile => Path.Combine(_dir, "Analytics", AnalyticsSink.CurrentFileName);

    public enum Answer { NeverAsked, Declined, Agreed }

    [Theory]
    [InlineData(Answer.NeverAsked, false, 0)]
    [InlineData(Answer.Declined, false, 0)]
    [InlineData(Answer.Agreed, true, 1)]
    public void OnlyAnAgreedPlayersEventsAreWritten(Answer answer, bool written, int gdprStatus)
    {
        var store = new PreferencesStore(_dir);
        if (answer != Answer.NeverAsked)
            store.SetInt(DesktopPlatformBridge.ConsentKey, answer == Answer.Agreed ? 1 : 0);
        var bridge = new DesktopPlatformBridge(store, new AnalyticsSink(_dir, 4096, 16384));

        bridge.SendEvent("app_start", """{"a":1}""", "60");
        bridge.SendEvent("ping", """{"a":2}""", "60");

        Assert.Equal(answer == Answer.NeverAsked ? null : answer == Answer.Agreed, bridge.StoredConsent);
        Assert.Equal(gdprStatus, bridge.GetGDPRStatus());
        Assert.Equal(written, File.Exists(EventsFile));
        if (written)
            Assert.Equal(2, File.ReadAllLines(EventsFile).Length);
        // Every event is counted, kept or not, so the sequence numbers stay those the layer expects.
        Assert.Equal(2, bridge.GetEventSeq());
    }

    [Fact]
    public void ANeverAskedPlayerIsAskedWhileAnAnsweredOneIsNot()
    {
        var store = new PreferencesStore(_dir);
        var bridge = new DesktopPlatformBridge(store, new AnalyticsSink(_dir, 4096, 16384));
        var asked = 0;
        bridge.ConsentQuestionRequested += () => asked++;

        bridge.ShowGoogleCMPPopup();
        Assert.Equal(1, asked);

        store.SetInt(DesktopPlatformBridge.ConsentKey, 0);
        bridge.ShowGoogleCMPPopup();
        Assert.Equal(1, asked);
    }

    [Fact]
    public void APlayerWhoNeverAnswersTheQuestionPlaysOnAndNoUsageDataIsKept()
    {
        // The question's wait is cut short, so the layer starts (and sends its events) with the question unanswered.
        File.WriteAllText(Path.Combine(_dir, PublishingStartup.SettingsOverrideFile), """{"ConsentTimeoutSeconds": 2}""");
        Corvantis.ResetForTests();
        using (var session = new GameSession(_dir, declineUsageData: false))
        {
            session.Seconds(12);
            Assert.NotNull(SceneManager.FindFirstObjectByType<ConsentWindow>());
            Assert.True(CorvantisManager.initialized);
            Assert.Contains(session.Log, l => l.Text.Contains("No consent answer in time", StringComparison.Ordinal));
            Assert.False(File.Exists(EventsFile), "events were kept before the player answered");
        }
        Assert.False(File.Exists(EventsFile), "events were kept before the player answered");

        // Unanswered, the question is asked again at the next start.
        Corvantis.ResetForTests();
        using (var session = new GameSession(_dir, declineUsageData: false))
        {
            session.Seconds(3);
            Assert.NotNull(SceneManager.FindFirstObjectByType<ConsentWindow>());
        }
    }
}
