/*
 * Tests the debug panel inside a running game, from the slash key that opens it to the effects of
 * its controls on entities, ads, inventory and stored progress. A test starts a session on its own
 * data folder, waits for gameplay and opens the panel through a helper that first sets the debug
 * flag. Controls are mostly triggered by calling their handlers, after which game time is advanced
 * before results are read. The bookmark tests go further and wait for gameplay a second time,
 * since a bookmark press reboots the game.
 */
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.UI.Debug;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Input;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Debug;

/// <summary>The debug panel in the real game: the '/' gate, and its controls acting on the running game.</summary>
public sealed class DebugPanelScenarioTests
{
    /// <summary>
    /// Holds the key for 0.05 seconds so frames run while it is down, then allows half a second for
    /// the window to open or close.
    /// </summary>
    private static void Press(GameSession game, Key key)
    {
        game.Input.PressKey(key);
        game.Seconds(0.05);
        game.Input.ReleaseKey(key);
        game.Seconds(0.5);
    }

    /// <summary>
    /// Sets the flag on each call, so it also serves to reopen the panel; if no window appears, the
    /// exception carries the problems the game reported.
    /// </summary>
    private static DebugWindow OpenPanel(GameSession game)
    {
        game.SaveLoad.Get<DebugSaveFile>().DebugPanelEnabled = true;
        Press(game, Key.Slash);
        return game.Resolve<IUiService>().GetWindow<DebugWindow>() ?? throw new Xunit.Sdk.XunitException("the panel did not open: " + string.Join(" | ", game.Problems));
    }

    private static T Scene<T>(GameSession game) => game.Game.SceneContainer!.Resolve<T>();

    /// <summary>
    /// Assert.IsType demands the exact type, so a test stops here if a different tab is current.
    /// </summary>
    private static T Content<T>(DebugWindow window) where T : DebugContentWidgetBase => Assert.IsType<T>(window.CurrentCategory.Widget);

    /// <summary>
    /// Matches the whole caption, so "+1" does not find "+10"; a missing or repeated caption
    /// throws.
    /// </summary>
    private static DebugButton Button(DebugContentWidgetBase tab, string name) =>
        tab.Elements.OfType<DebugButton>().Single(b => b.text!.text == name);

    /// <summary>
    /// Both rows press the same key; with the flag off the window must stay closed, and the tab
    /// checks are skipped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SlashOpensThePanelOnlyWhenDebuggingIsOnAndEscapeClosesIt(bool stored)
    {
        // Using declarations are disposed in reverse order, so the session ends before the data
        // folder it works on.
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var ui = game.Resolve<IUiService>();
        game.SaveLoad.Get<DebugSaveFile>().DebugPanelEnabled = stored;

        Press(game, Key.Slash);

        Assert.Equal(stored, ui.IsWindowOpen<DebugWindow>());
        if (stored)
        {
            var window = ui.GetWindow<DebugWindow>()!;
            // This order is what the tests that pick a tab by index rely on: 0 General, 1
            // Bookmarks, 2 Items.
            Assert.Equal(["General", "Bookmarks", "Items"], window.Categories.Select(c => c.text!.text));
            Assert.True(window.Categories[0].IsActivated);
            var general = Content<GeneralDebugContentWidget>(window);
            Assert.Equal(6, general.Elements.Count);
            Press(game, Key.Escape);
            Assert.False(ui.IsWindowOpen<DebugWindow>());
        }
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }

    [Fact]
    public void KillPlayerClosesThePanelAndThePlayerDiesOfADamageEffectThroughTheDeathFlow()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var window = OpenPanel(game);
        // Assert.Single also returns the entity, and fails if there is no player with hit points
        // or more than one.
        var player = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CurrentHP)).GetEntities());
        var deaths = 0;
        var damage = new List<float>();
        var lifetime = Scene<Code.Gameplay.Lifetime.Queries.ILifetimeQuery>(game);
        // The event reports deaths of any entity, so the id is compared to count the player's
        // alone.
        lifetime.OnEntityDied += id => deaths += id == player.Id ? 1 : 0;
        // The kill is a hit like any other: the damage effect reports it, so the red flash, the damage number and
        // the healing delay follow it.
        lifetime.OnEntityDamaged += (id, value) =>
        {
            if (id == player.Id)
                damage.Add(value);
        };

        Button(Content<GeneralDebugContentWidget>(window), "Kill Player").HandleButtonClicked();
        game.Seconds(0.5);

        Assert.False(game.Resolve<IUiService>().IsWindowOpen<DebugWindow>());
        Assert.Equal(1, deaths);
        // Comparing the whole list requires exactly one hit of float.MaxValue; the next check
        // shows that hit points end at 0 and not at a huge negative number.
        Assert.Equal([float.MaxValue], damage);
        Assert.Equal(0f, player.CurrentHP);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void TheInterstitialsToggleSwitchesAdsOffAndShowsOnWhenTheTabReopens()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var window = OpenPanel(game);
        var ads = Scene<IInterstitialService>(game);
        // Ads must be on at the start, or the later check that they are off would prove nothing.
        Assert.True(ads.IsEnabled);
        var toggle = Content<GeneralDebugContentWidget>(window).Elements.OfType<DebugToggle>().Single(t => t.label!.text == "Disable Interstitials");
        Assert.Equal(DebugToggle.OffColor, toggle.backgroundImage!.color);

        // The toggle is phrased as "Disable", so switching it on turns the service off.
        toggle.Toggle!.IsOn = true;

        Assert.False(ads.IsEnabled);
        Assert.Equal(DebugToggle.OnColor, toggle.backgroundImage.color);
        Press(game, Key.Escape);
        window = OpenPanel(game);
        // The toggle is looked up again in the reopened panel, so its state shows what the tab
        // displays on opening and not what the old control remembered.
        var reopened = Content<GeneralDebugContentWidget>(window).Elements.OfType<DebugToggle>().Single(t => t.label!.text == "Disable Interstitials");
        Assert.True(reopened.Toggle!.IsOn);
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void TheItemsTabRaisesCashTo999999AndTheMinusButtonsStopAtZero()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var window = OpenPanel(game);
        var inventory = Scene<IInventoryQuery>(game);

        window.Categories[2].ActivateCategory();
        game.Seconds(0.5);
        var items = Content<ItemsDebugContentWidget>(window);
        Assert.False(window.Categories[0].IsActivated);
        // Cash is selected without a click, so the maximum button below acts on it.
        Assert.Equal(ItemTypeId.Cash, items.CurrentItemConfig!.LootType);

        items.maxCurrentItemButton!.TriggerClick();
        game.Seconds(0.2);
        Assert.Equal(ItemsDebugContentWidget.MaxDebugItemAmount, inventory.GetPlayerItemAmount(ItemTypeId.Cash));
        Assert.Equal("999999", items.itemSelectionWidget!.currentAmountText!.text);
        // A second press at 999999 must leave the amount there, which rules out adding the maximum
        // on top of what is held.
        items.maxCurrentItemButton.TriggerClick();
        game.Seconds(0.2);
        Assert.Equal(ItemsDebugContentWidget.MaxDebugItemAmount, inventory.GetPlayerItemAmount(ItemTypeId.Cash));

        var wood = items.Elements.OfType<DebugItemWidget>().Single(cell => cell.nameText!.text.Contains("Wood", StringComparison.OrdinalIgnoreCase));
        // Selecting the wood cell redirects the amount buttons from cash to wood.
        wood.HandleButtonClicked();
        Button(items, "+10").HandleButtonClicked();
        game.Seconds(0.2);
        Assert.Equal(10, inventory.GetPlayerItemAmount(ItemTypeId.Wood));
        // Taking 100 from the 10 held would give -90; the amount has to stop at 0.
        Button(items, "-100").HandleButtonClicked();
        game.Seconds(0.2);
        Assert.Equal(0, inventory.GetPlayerItemAmount(ItemTypeId.Wood));
        Assert.Equal("0", wood.amountText!.text);
        Assert.Empty(game.Problems);
    }
}

/// <summary>The bookmarks tab in the real game: a press loads the bookmark over a backup of the progress and reboots into it.</summary>
public sealed class DebugBookmarksScenarioTests
{
    [Fact]
    public void PressingABookmarkBacksUpTheProgressAndRebootsIntoTheBookmark()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var tab = OpenBookmarksTab(game);
        var buttons = tab.Elements.OfType<DebugButton>().Select(b => b.text!.text).ToList();
        // Only the first three captions are compared, so further bookmarks behind them do not
        // break the test.
        Assert.Equal(["01 Fresh start", "02 Mid-game lodge", "03 Reception build zone open"], buttons.Take(3));
        Assert.False(tab.createButton!.SceneObject.activeSelf);
        Assert.Equal("Override: OFF", tab.overrideModeLabel!.text);
        // A fresh game may have no player record yet, which counts as zero guests served; the 18
        // read after the reboot then comes from the bookmark.
        Assert.Equal(0, game.General.Player?.CustomersServedCount ?? 0);

        tab.Elements.OfType<DebugButton>().Single(b => b.text!.text == "02 Mid-game lodge").HandleButtonClicked();
        // Time passes before the wait because the game is already in gameplay at the press, and a
        // wait started at once could be met by the state about to be left.
        game.Seconds(0.2);
        game.RunUntil<GameplayState>();

        Assert.Equal(18, game.General.Player!.CustomersServedCount);
        var backups = Directory.GetDirectories(Path.Combine(data.Path, "Bookmarks")).Select(Path.GetFileName).ToList();
        // The backup's name is matched by its prefix alone, so the rest of the name may vary.
        Assert.Contains(backups, n => n!.StartsWith("backup ", StringComparison.Ordinal));
        Assert.False(game.Resolve<IUiService>().IsWindowOpen<DebugWindow>());
    }

    [Fact]
    public void PressingABookmarkThatCannotBeFoundRebootsTheGameOnItsStoredProgress()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var tab = OpenBookmarksTab(game);
        // Earlier reboots in the log are counted first, so the check is for one more and not for a
        // fixed total.
        var reboots = RebootsIn(game);

        // No button carries this name, so the tab's handler is called directly.
        tab.HandleBookmarkButtonClicked("99 No such bookmark");
        game.Seconds(0.2);
        game.RunUntil<GameplayState>();

        Assert.Equal(reboots + 1, RebootsIn(game));
        Assert.Equal(0, game.General.Player?.CustomersServedCount ?? 0);
    }

    /// <summary>
    /// Counts log lines by their exact text, colour tags included; rewording that message would
    /// leave the count unchanged and fail the test that expects one more.
    /// </summary>
    private static int RebootsIn(GameSession game) =>
        game.Log.Count(l => l.Text.Contains("switched to <color=cyan>RebootAppState</color>", StringComparison.Ordinal));

    /// <summary>
    /// Switches to the tab at index 1 and gives it half a second to build its content before
    /// handing it over.
    /// </summary>
    private static BookmarksDebugContentWidget OpenBookmarksTab(GameSession game)
    {
        game.SaveLoad.Get<DebugSaveFile>().DebugPanelEnabled = true;
        game.Input.PressKey(Key.Slash);
        game.Seconds(0.05);
        game.Input.ReleaseKey(Key.Slash);
        game.Seconds(0.5);
        var window = game.Resolve<IUiService>().GetWindow<DebugWindow>()!;
        window.Categories[1].ActivateCategory();
        game.Seconds(0.5);
        return Assert.IsType<BookmarksDebugContentWidget>(window.CurrentCategory.Widget);
    }

    [Theory]
    [InlineData("a name the service refuses (a shipped bookmark's)", "01 Fresh start")]
    [InlineData("a new name", "07 my test")]
    public void TheCreateWindowKeepsAnEmptyNameOpenWithAMessageAndClosesAfterAskingTheServiceWhateverItAnswers(string why, string name)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var ui = game.Resolve<IUiService>();
        _ = ui.OpenWindow<CreateDebugBookmarkWindow>();
        game.Seconds(0.5);
        var window = ui.GetWindow<CreateDebugBookmarkWindow>()!;
        Assert.True(window.inputField!.IsFocused);

        // Nothing has been typed yet, so this press submits an empty name and must leave the
        // window open with the message.
        window.HandleCreateButtonClick();
        game.Seconds(0.3);
        Assert.Equal(CreateDebugBookmarkWindow.EmptyNameMessage, window.errorMessage!.text);
        Assert.True(ui.IsWindowOpen<CreateDebugBookmarkWindow>());

        window.inputField.Text = name;
        window.HandleCreateButtonClick();
        game.Seconds(0.5);

        Assert.False(ui.IsWindowOpen<CreateDebugBookmarkWindow>(), why);
        // Neither row ends with a folder of that name in the data folder, yet the window has
        // closed in both, so closing does not depend on a bookmark having been created.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "Bookmarks", name)));
    }
}
