/*
 * Plays two game sessions in turn on one data folder to check the usage-data toggle. The first
 * starts with sharing declined, turns it on, off and on again by clicks, and compares the stored
 * answer and the number of lines in the analytics file along the way. The second opens the same
 * folder and must find the last answer and the same player. Their order matters: the first session
 * is disposed before the second starts.
 */
using Code.Infrastructure.StateManagement.States;
using Code.UI.Settings;
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The answer to the usage-data question changed in the settings, clicked as a player would: events are kept from
/// then on, or no more, and the lodge stays as it was.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class UsageDataSettingScenarioTests : IDisposable
{
    /// <summary>
    /// The publishing state is static, so it is reset before the test and again in Dispose, for
    /// whatever runs next in the process.
    /// </summary>
    public UsageDataSettingScenarioTests() => Corvantis.ResetForTests();

    public void Dispose() => Corvantis.ResetForTests();

    private static int EventLines(DataFolder data)
    {
        // A missing file counts as zero lines, so the check made before sharing starts needs no
        // file.
        var file = Path.Combine(data.Path, "Analytics", AnalyticsSink.CurrentFileName);
        return File.Exists(file) ? File.ReadAllLines(file).Length : 0;
    }

    [Fact]
    public void TheShareUsageDataToggleChangesTheStoredAnswerAndWhetherEventsAreKeptWithoutLosingTheLodge()
    {
        using var data = new DataFolder();
        int playerId;
        using (var game = new GameSession(data.Path)) // answers "Don't share" when asked
        {
            game.RunUntil<GameplayState>();
            game.Seconds(1);
            var bridge = game.Resolve<PublishingStartup>().Bridge!;
            Assert.False(bridge.StoredConsent);
            var window = SettingsRestartScenarioTests.OpenSettings(game);
            var toggle = window.GetComponentInChildren<UsageDataSettingWidget>(true)!;
            Assert.Contains(window.GetComponentsInChildren<Text>(true), t => t.text == "Share usage data");
            Assert.True(toggle.offStateObjects[0].activeSelf);
            Assert.Equal(0, EventLines(data));

            game.Click(toggle.button!.GetComponent<RectTransform>()!);
            Assert.True(bridge.StoredConsent);
            Assert.True(toggle.onStateObjects[0].activeSelf);
            Assert.False(toggle.offStateObjects[0].activeSelf);
            game.Seconds(25); // the layer's ping sends an event every 20 s
            var kept = EventLines(data);
            Assert.True(kept > 0, "no event was kept after sharing was turned on");

            game.Click(toggle.button!.GetComponent<RectTransform>()!);
            Assert.False(bridge.StoredConsent);
            Assert.True(toggle.offStateObjects[0].activeSelf);
            // Longer than the 20 s ping interval, so an equal count means a due event was not
            // kept.
            game.Seconds(25);
            Assert.Equal(kept, EventLines(data));
            game.Click(toggle.button!.GetComponent<RectTransform>()!); // on again: kept over a restart
            game.Click(window.closeButton!.GetComponent<RectTransform>()!);
            game.Seconds(6); // past an autosave, in play
            playerId = game.General.Player!.Id;
        }

        // This session is not set to decline, and the missing ConsentWindow below shows that the
        // question is not asked again.
        using var again = new GameSession(data.Path, declineUsageData: false);
        again.RunUntil<GameplayState>();
        again.Seconds(1);
        Assert.Null(again.Resolve<IUiService>().GetWindow<ConsentWindow>());
        Assert.True(again.Resolve<PublishingStartup>().Bridge!.StoredConsent);
        Assert.Equal(playerId, again.General.Player!.Id);
        Assert.Contains(again.Log, l => l.Text == "Progress loaded");
        Assert.DoesNotContain(again.Log, l => l.Text == "New progress created");
    }
}
