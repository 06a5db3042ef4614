/*
 * Checks the shipped window and widget content, and how the windows behave once the container has
 * built them. Some tests read configs and templates straight from the assets service; others open
 * windows through the UI service, send pointer input to the UI system and play frames until the
 * effect should show. The last two drive the hiding of the loading window with a player entity in
 * a fresh set of contexts. Tests that end with ui.Errors also require that nothing was logged as
 * an error on the way.
 */
using Code.Gameplay.UI;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.UI.Animations;
using Code.UI.Joystick;
using Code.UI.Windows;
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Marrowby.Game.Tests.UI;

/// <summary>The shipped window documents, the windows built from them through the container, and the hide-loading system.</summary>
// The container fixture attaches a main-loop binding (the process's main scheduler and tween runner), so these
// tests run in the collection that runs alone.
public sealed class UiContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each has its own container,
    /// open windows, counters and error list.
    /// </summary>
    private readonly UiContainerFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(UiContainerFixture.JoystickGuid, typeof(JoystickWindow), "Input", false, false)]
    [InlineData(UiContainerFixture.FadeGuid, typeof(FadeWindow), "Overlay", false, false)]
    [InlineData(UiContainerFixture.LoadingGuid, typeof(LoadingWindow), "Overlay", false, false)]
    [InlineData(UiContainerFixture.ErrorGuid, typeof(ErrorWindow), "Overlay", true, true)]
    [InlineData(UiContainerFixture.RateUsGuid, typeof(RateUsWindow), "Main", true, true)]
    [InlineData(Code.Addresses.UI.DebugWindowPrefab, typeof(Code.UI.Debug.DebugWindow), "Main", true, false)]
    [InlineData(Code.Addresses.UI.CreateDebugBookmarkWindow, typeof(Code.UI.Debug.CreateDebugBookmarkWindow), "Main", true, false)]
    public void EachWindowConfigNamesItsLayerFlagsAndATemplateWithItsWindowAndCanvasAtTheRoot(string guid, Type windowType, string layer, bool requiresCursor, bool pausesGame)
    {
        var assets = ui.Container.Resolve<IAssetsService>();
        // Exactly one config may carry the guid: none or a duplicate fails here.
        var config = Assert.Single(assets.GetAssetsByLabel<WindowConfig>(UiAddressableLabels.WindowConfigs), c => c.Guid == guid);
        // The last value is CloseOnCover, which is expected to be false for all of these windows
        // and so is not a parameter.
        Assert.Equal((layer, requiresCursor, pausesGame, false), (config.LayerId, config.RequiresCursor, config.PausesGame, config.CloseOnCover));
        var template = assets.Load<SceneObject>(config.Prefab!.AssetGUID)!;
        // IsType wants the exact class, so a template with a class derived from the expected
        // window would fail.
        Assert.IsType(windowType, template.GetComponent<WindowBase>());
        Assert.NotNull(template.GetComponent<Canvas>());
        Assert.NotNull(template.GetComponent<RectTransform>());
        // Joins the two ways to a config: the one found by label and guid must be the one that the
        // window's type leads to.
        Assert.Equal(config, ui.Container.Resolve<QuorrinKit.UI.UiManagement.Services.IUiDefinitionService>().GetWindowConfig(windowType));
    }

    [Theory]
    [InlineData(typeof(LoadingWindow))]
    [InlineData(typeof(ErrorWindow))]
    [InlineData(typeof(RateUsWindow))]
    public void AWindowOpenedWithItsAnimationEndsUpDrawnOpaque(Type windowType)
    {
        // The set-up callback runs for every row, but the cast gives null for windows other than
        // ErrorWindow, and then nothing is called.
        var window = ui.Run(ui.Service.OpenWindow(windowType, w => (w as ErrorWindow)?.Setup("[Error] the lodge has no fireplace")));
        // One second of frames, to let the opening animation run out before the picture is
        // examined.
        ui.Frames(60);

        // A window counts as shown when the first element of its batch is practically opaque. The
        // "(Clone)" that instantiating adds to the name is removed so that it can be compared with
        // the type's name.
        var shown = UiSystem.For(ui.Loop.Scenes).BuildBatches()
            .Where(b => b.Elements.Count > 0 && b.Elements[0].Alpha > 0.99f)
            .Select(b => b.Canvas.Name.Replace("(Clone)", ""));
        Assert.Contains(windowType.Name, shown);
        if (window is ErrorWindow error)
            Assert.Contains("the lodge has no fireplace", error.logText!.text);
        Assert.Empty(ui.Errors);
    }

    /// <summary>A press and release at the middle of a button, routed by the UI system as the mouse's would be.</summary>
    private void Click(Button button)
    {
        var ui2 = UiSystem.For(ui.Loop.Scenes);
        var rect = button.GetComponent<RectTransform>()!;
        var screen = RectUtility.LocalPointToScreenPoint(rect, rect.rect.Center);
        // Screen points count y from the bottom, while ProcessPointer takes it from the top: with
        // a screen height of 720, a centre at y 200 is sent as 520.
        var window = new System.Numerics.Vector2(screen.X, ui2.ScreenSize.Y - screen.Y);
        // The pointer first arrives unpressed, then goes down and up on the same spot, so the UI
        // system sees a change of state at each step and takes it as a click.
        ui2.ProcessPointer(window, false);
        ui2.ProcessPointer(window, true);
        ui2.ProcessPointer(window, false);
        ui.Frames(1);
    }

    [Theory]
    // window size, press in window pixels (top-left origin)
    [InlineData(1280, 720, 1100, 150)]
    [InlineData(1280, 720, 640, 550)]
    [InlineData(1280, 720, 40, 700)]
    [InlineData(1920, 1080, 1500, 200)]
    [InlineData(800, 600, 120, 90)]
    public void TheShippedJoystickAppearsUnderThePointerAndFollowsEveryMoveFromThePress(int width, int height, float x, float y)
    {
        var system = UiSystem.For(ui.Loop.Scenes);
        // Set before the window opens, so that it is laid out for this size from the start.
        system.ScreenSize = new Vector2(width, height);
        var window = ui.Run(ui.Service.OpenWindow<JoystickWindow>(withAnimation: false));
        ui.Frames(2);
        var widget = window.GetComponentInChildren<JoystickWidget>(true)!;

        system.ProcessPointer(new Vector2(x, y), false);
        system.ProcessPointer(new Vector2(x, y), true);

        var holder = widget.stickHolder!;
        Assert.True(holder.SceneObject.activeSelf);
        var centre = RectUtility.LocalPointToScreenPoint(holder, holder.rect.Center);
        Assert.Equal(x, centre.X, 1);
        // The press is given from the top and the centre is measured from the bottom: a press at y
        // 150 in a 720 pixel window must put the stick at 570.
        Assert.Equal(height - y, centre.Y, 1);

        // 3 pixels to the right: below the UI's drag threshold, yet the stick moves
        system.ProcessPointer(new Vector2(x + 3, y), true);
        Assert.True(widget.Direction.X > 0f, $"direction {widget.Direction}");
        // The pointer moved along x alone, so no vertical part may creep in.
        Assert.Equal(0f, widget.Direction.Y, 3);
        // Letting go must both zero the direction and hide the stick, or the player would go on
        // walking.
        system.ProcessPointer(new Vector2(x + 3, y), false);
        Assert.Equal(Vector2.Zero, widget.Direction);
        Assert.False(holder.SceneObject.activeSelf);
    }

    [Fact]
    public void TheErrorWindowsQuitButtonQuitsAndItsSupportButtonCopiesTheReportAndSaysSo()
    {
        string? clipboard = null;
        ui.Loop.Application.persistentDataPath = "/home/player/.local/share/Marrowby";
        // Catches the copied text in a local, so the test can read it and the real clipboard is
        // not touched.
        ui.Loop.Application.clipboardWriter = text => clipboard = text;
        var error = ui.Run(ui.Service.OpenWindow<ErrorWindow>(w => w.Setup("[Error] the lodge has no fireplace"), withAnimation: false));

        Click(error.supportButton!);
        Assert.Contains("[Error] the lodge has no fireplace", clipboard);
        Assert.Contains("Data folder: /home/player/.local/share/Marrowby", clipboard);
        Assert.StartsWith("The log lines and the data folder (/home/player/.local/share/Marrowby) are copied to the clipboard", error.messageText!.text);
        Assert.False(ui.Loop.Application.QuitRequested);

        // With no writer there is nothing to copy to, and the message must change to the one that
        // gives the data folder alone.
        ui.Loop.Application.clipboardWriter = null;
        Click(error.supportButton!);
        Assert.Equal("There is no clipboard to copy to; the data folder is /home/player/.local/share/Marrowby.", error.messageText.text);

        // Quit is tried last, since the check above needs QuitRequested to be still false after
        // the support button.
        Click(error.closeGameButton!);
        Assert.True(ui.Loop.Application.QuitRequested);
        Assert.Empty(ui.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EitherAnswerToTheRatePromptClosesItAndOnlyRateNowAsksForTheRating(bool rateNow)
    {
        var prompts = 0;
        void Count() => prompts++;
        // The event is static and outlives this test. Count is therefore a named function that can
        // be removed again in the finally block, even when an assertion fails; otherwise it would
        // go on counting prompts for later tests.
        RateUsWindow.RatePromptRequested += Count;
        try
        {
            var rate = ui.Run(ui.Service.OpenWindow<RateUsWindow>(withAnimation: false));
            Click(rateNow ? rate.yesButton! : rate.noButton!);
            // The click gives no task to wait for, so half a second is played for the window to
            // close.
            ui.Frames(30);
            Assert.False(ui.Service.IsWindowOpen<RateUsWindow>());
            Assert.Equal(rateNow ? 1 : 0, prompts);
        }
        finally
        {
            RateUsWindow.RatePromptRequested -= Count;
        }
    }

    [Fact]
    public void TheErrorWindowCoversTheLoadingWindowItOpensOver()
    {
        ui.Run(ui.Service.OpenWindow<LoadingWindow>(withAnimation: false));
        // Both windows belong to the Overlay layer, so it is the order of opening that has to put
        // the error on top.
        ui.Run(ui.Service.OpenWindow<ErrorWindow>(w => w.Setup("[Error] the lodge has no fireplace")));
        ui.Frames(60);

        var batches = UiSystem.For(ui.Loop.Scenes).BuildBatches().ToList();
        var loading = batches.FindIndex(b => b.Canvas.Name.StartsWith(nameof(LoadingWindow), StringComparison.Ordinal));
        var error = batches.FindIndex(b => b.Canvas.Name.StartsWith(nameof(ErrorWindow), StringComparison.Ordinal));
        // Batches are drawn in list order, so the loading window must come earlier. FindIndex
        // gives -1 for a missing window, which fails too: a missing loading window is below 0, and
        // a missing error window makes the upper bound -2.
        Assert.InRange(loading, 0, error - 1);
        var backdrop = batches[error].Elements[0];
        // Anchors from zero to one stretch the backdrop over its whole parent.
        Assert.Equal((Vector2.Zero, Vector2.One), (backdrop.Rect.anchorMin, backdrop.Rect.anchorMax));
        // What is seen is the product of the element's alpha and its colour's alpha, so either one
        // below 1 would let the loading window show through.
        Assert.Equal(1f, backdrop.Alpha * backdrop.Rect.GetComponent<Image>()!.color.A, 3);
    }

    [Fact]
    public void EveryShippedWidgetConfigNamesATemplateWithItsWidgetAtTheRootAndTheDefinitionsLoadWithout()
    {
        var assets = ui.Container.Resolve<IAssetsService>();
        var configs = assets.GetAssetsByLabel<WidgetConfig>(UiAddressableLabels.WidgetConfigs);
        // Two configs with one guid would make the distinct count smaller than the length.
        Assert.Equal(configs.Length, configs.Select(c => c.Guid).Distinct().Count());
        foreach (var config in configs)
        {
            var template = assets.Load<SceneObject>(config.Prefab!.AssetGUID);
            // The null-conditional access turns a template that does not load into this message,
            // which names the config, instead of a null reference error.
            Assert.True(template?.GetComponent<WidgetBase>() is not null, $"widget config {config.name} has no template with a widget at its root");
            Assert.NotNull(template!.GetComponent<RectTransform>());
        }
        // The loop above would pass on an empty list, so two known configs have to be in it.
        Assert.Contains(configs, c => c.Guid == Code.Addresses.UI.DebugButton);
        Assert.Contains(configs, c => c.name == "EmoteBubbleWidgetConfig");
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void TheTemplatesWireTheirPartsByReference()
    {
        var assets = ui.Container.Resolve<IAssetsService>();
        // These are the templates themselves, read without opening a window, so the values are
        // those stored in the content.
        var loading = assets.Load<SceneObject>("loading_window")!.GetComponent<LoadingWindow>()!;
        Assert.Equal("Bar", loading.progressBar!.SceneObject.Name);
        Assert.Equal("Fill", loading.progressBar.fill!.SceneObject.Name);
        Assert.Same(loading.progressBar.SceneObject.Transform, loading.progressBar.fill.Transform.Parent);
        Assert.Equal(0.3f, loading.SceneObject.GetComponent<WindowFadeAnimations>()!.fadeDuration);

        var fade = assets.Load<SceneObject>("fade_window")!.GetComponent<FadeWindow>()!;
        Assert.Same(fade.SceneObject.GetComponent<CanvasGroup>(), fade.canvasGroup);
        // The template starts transparent and lets the pointer through, so the fade window blocks
        // nothing until it is used.
        Assert.Equal((0f, false), (fade.canvasGroup!.alpha, fade.canvasGroup.blocksRaycasts));

        var error = assets.Load<SceneObject>("error_window")!.GetComponent<ErrorWindow>()!;
        Assert.Equal(["Quit game", "Support", "Open console"], new[] { error.closeGameButton, error.supportButton, error.consoleButton }.Select(b => b!.GetComponentInChildren<Text>(true)!.text));
        // The button is stored switched off. The test of injected windows shows it switched on
        // when the remote config allows debugging.
        Assert.False(error.consoleButton!.SceneObject.activeSelf);
        // The scroll area has to move the very rectangle that holds the log text.
        Assert.Same(error.logText!.GetComponent<RectTransform>(), error.logScroll!.content);
        Assert.NotNull(error.logScroll.GetComponent<RectMask>());

        var rate = assets.Load<SceneObject>("rate_us_window")!.GetComponent<RateUsWindow>()!;
        Assert.Equal(("Rate now", "Not now"), (rate.yesButton!.GetComponentInChildren<Text>()!.text, rate.noButton!.GetComponentInChildren<Text>()!.text));
        Assert.NotNull(rate.yesButton.GetComponent<ButtonScaleAnimation>());

        var joystick = assets.Load<SceneObject>("joystick_window")!.GetComponentInChildren<JoystickWidget>(true)!;
        Assert.Equal(("StickHolder", "Handle", "Direction"), (joystick.stickHolder!.SceneObject.Name, joystick.handle!.SceneObject.Name, joystick.directionIndicator!.SceneObject.Name));
        Assert.Same(joystick.GetComponent<RectTransform>(), joystick.inputRect);
        Assert.Equal(SpriteShape.Ring, joystick.stickHolder.GetComponent<Image>()!.spriteShape);
    }

    [Fact]
    public void WindowsOpenedThroughTheServiceAreBuiltByTheContainerAndInjected()
    {
        // Set before the window opens, because the button's state is checked straight after
        // opening.
        ui.Remote.DebugEnabled = true;
        var error = ui.Run(ui.Service.OpenWindow<ErrorWindow>(w => w.Setup("[Error] the lodge has no fireplace"), withAnimation: false));
        Assert.True(error.consoleButton!.SceneObject.activeSelf, "the injected remote config enables the console button");
        Assert.Equal("[Error] the lodge has no fireplace", error.logText!.text);

        // The console button opens the in-game debug console's view, which lists the log lines kept since the start.
        Marrowby.Platform.DebugConsole.DebugConsole.Current.StartCapture();
        Marrowby.Platform.Engine.EngineLog.LogWarning("the hearth went cold");
        Assert.False(Marrowby.Platform.DebugConsole.DebugConsole.Current.IsShown);
        // TriggerClick raises the click on the button itself, without the pointer and raycast used
        // by Click.
        error.consoleButton.TriggerClick();
        ui.Frames(2);
        Assert.True(Marrowby.Platform.DebugConsole.DebugConsole.Current.IsShown);
        Assert.Contains("[Warning] the hearth went cold", Marrowby.Platform.DebugConsole.DebugConsole.Current.ShownText);
        // The console is reached through a static property, so it is hidden again rather than left
        // open for whatever runs next.
        Marrowby.Platform.DebugConsole.DebugConsole.Current.HideConsole();

        var rate = ui.Run(ui.Service.OpenWindow<RateUsWindow>(withAnimation: false));
        rate.noButton!.TriggerClick();
        ui.Frames(30);
        Assert.False(ui.Service.IsWindowOpen<RateUsWindow>(), "the injected UI service closes the window");

        var joystickWindow = ui.Run(ui.Service.OpenWindow<JoystickWindow>(withAnimation: false));
        ui.Frames(2);
        // No pointer input was sent, so the widget reports a direction to the injected input
        // service even while untouched.
        Assert.NotEmpty(ui.Joystick.Directions);
        Assert.Same(ui.Holder.Root, joystickWindow.Transform.Parent);
        // The error, rate and joystick windows make three. Opening the console did not go through
        // this service.
        Assert.Equal(3, ((Marrowby.Game.Tests.Support.CountingInstantiateService)ui.Container.Resolve<QuorrinKit.Instantiation.IInstantiateService>()).Instantiated);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void ThePlayersViewFillsTheLoadingBarAndClosesTheWindowHalfASecondLater()
    {
        var loading = ui.Run(ui.Service.OpenWindow<LoadingWindow>(withAnimation: false));
        loading.SetProgress(0.66f);
        var contexts = new Contexts();
        // The child container holds the gameplay side, while the UI service and the fallback
        // camera come from the fixture's container.
        var scene = ui.Container.CreateChild();
        scene.Bind<GameContext>().FromInstance(contexts.game);
        scene.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        scene.BindAllInterfaces<SystemFactory>();
        var system = scene.Resolve<ISystemFactory>().Create<UIFeature>();

        // There is no player yet, so this run must leave the bar at 0.66.
        system.Execute();
        Assert.Equal(0.66f, loading.progressBar!.DirectValue);
        // The bar is the window's only show of progress: no text reads it out.
        Assert.DoesNotContain(loading.SceneObject.GetComponentsInChildren<Marrowby.Platform.Ui.Text>(includeInactive: true), t => t.text.Contains('%'));

        var player = contexts.game.CreateEntity();
        player.isPlayer = true;
        // A player with a view is what the system waits for; the next run must fill the bar at
        // once.
        player.AddView(new SceneObject("Player").AddComponent<EntityView>());
        system.Execute();
        player.isViewChanged = false;
        Assert.Equal(1f, loading.progressBar.DirectValue);

        // 27 frames are 0.45 s, just short of the half-second delay: the window must still be open
        // and the camera untouched.
        ui.Frames(27);
        Assert.True(ui.Service.IsWindowOpen<LoadingWindow>());
        Assert.Empty(ui.FallbackCamera.DisabledWhileLoadingOpen);

        // Six more make 33 frames, or 0.55 s, which is past the delay.
        ui.Frames(6);
        // One entry means the camera was switched off once, and true means this happened before
        // the loading window closed.
        Assert.Equal([true], ui.FallbackCamera.DisabledWhileLoadingOpen);
        Assert.False(ui.Service.IsWindowOpen<LoadingWindow>());
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void APlayersViewAfterTheLoadingWindowClosedStartsNothing()
    {
        var contexts = new Contexts();
        // Made directly, without the container, on a fixture where no loading window is open.
        var system = new HideLoadingOnPlayerViewLoadedSystem(contexts.game, ui.Service, ui.FallbackCamera);
        var player = contexts.game.CreateEntity();
        player.isPlayer = true;
        player.AddView(new SceneObject("Player").AddComponent<EntityView>());
        system.Execute();
        // One second is twice the delay of the normal case, so a hide that had been started would
        // have reached the camera by now.
        ui.Frames(60);
        Assert.Empty(ui.FallbackCamera.DisabledWhileLoadingOpen);
        Assert.Empty(ui.Errors);
    }
}
