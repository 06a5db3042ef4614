/*
 * Checks two kinds of visual feedback on characters and objects: colour flashes on renderers and
 * the opening and closing of emote bubbles. The flash tests need no game session; they build small
 * scene objects, give HighlightAnimator a single config and let AudioCoreFixture advance time. The
 * bubble test runs a whole session, because the widget opens through the UI service of the
 * gameplay scene.
 */
using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Behaviours;
using Code.Gameplay.Emote.Services;
using Code.Gameplay.Highlight;
using Code.Gameplay.Highlight.Configs;
using Code.Gameplay.Highlight.Scene;
using Code.Gameplay.Highlight.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Audio;

/// <summary>Highlights flash renderer colours; emote bubbles open, close and recover from failures.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// Answers only for the type of the config it was given and returns null for others, which is
    /// how a highlight without a config is tested.
    /// </summary>
    private sealed class OneConfig(HighlightConfig config) : IHighlightConfigsService
    {
        public HighlightConfig? GetConfig(HighlightTypeId typeId) => typeId == config.typeId ? config : null;
        public void LoadConfigs() { }
    }

    [Fact]
    public void AFlashTintsEveryRendererTowardsItsColourAndEndsOnTheOwnColourWhateverElseTintsIt()
    {
        using var audio = new AudioCoreFixture();
        var target = new SceneObject("Wolf");
        // Kept inactive until the child renderer is attached and the config handed over, so that
        // the animator wakes with both in place.
        target.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(target.Transform, false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Color = Color.Black;
        var animator = target.AddComponent<HighlightAnimator>();
        animator.Construct(new OneConfig(new HighlightConfig { typeId = HighlightTypeId.Damage, duration = 0.4f, flashColor = Color.Red }));
        target.SetActive(true);
        Assert.Equal(1, animator.RendererCount);

        animator.PlayHighlight(HighlightTypeId.Damage);
        // 0.12 s falls inside the 0.4 s flash. Starting from black, a red flash raises R while G
        // stays at 0.
        audio.Seconds(0.12);
        Assert.True(renderer.DrawnColor.R > 0.5f, $"mid-flash colour {renderer.DrawnColor}");
        Assert.Equal(0f, renderer.DrawnColor.G, 3);
        // Frost (or a pad's fill) tints the renderer during the flash; the flash ends on that tint, not on the old colour.
        renderer.Color = Color.White;
        audio.Seconds(0.4);
        // The flash is held in FlashColor, apart from Color; once its alpha is 0 the renderer
        // draws its current Color, here the white set midway.
        Assert.Equal(0f, renderer.FlashColor.A);
        Assert.Equal(Color.White, renderer.DrawnColor);

        // Quest has no config here, so playing it must leave the drawn colour alone.
        animator.PlayHighlight(HighlightTypeId.Quest);
        audio.Seconds(0.1);
        Assert.Equal(Color.White, renderer.DrawnColor);
    }

    [Fact]
    public void APartSwappedInAfterTheObjectWokeFlashesAsTheOneItReplaced()
    {
        // A harvestable's damage stages replace its mesh's parts while it lives: a flash must reach the part shown.
        using var audio = new AudioCoreFixture();
        var target = new SceneObject("Rock");
        var filter = target.AddComponent<MeshFilter>();
        // Each stage is black, so any red seen later comes from the flash.
        SceneObject Stage(string name)
        {
            var stage = new SceneObject(name);
            stage.SetActive(false);
            stage.AddComponent<MeshRenderer>().Color = Color.Black;
            return stage;
        }
        filter.SharedMesh = Stage("Whole");
        var animator = target.AddComponent<HighlightAnimator>();
        animator.Construct(new OneConfig(new HighlightConfig { typeId = HighlightTypeId.Damage, duration = 0.4f, flashColor = Color.Red }));
        filter.SharedMesh = Stage("Cracked");
        audio.Frame();
        // Looked up after the swap and a frame, so this is the new part. Single also fails if the
        // replaced part is still active beside it.
        var shown = target.GetComponentsInChildren<MeshRenderer>(includeInactive: false).Single();

        animator.PlayHighlight(HighlightTypeId.Damage);
        audio.Seconds(0.12);
        Assert.True(shown.DrawnColor.R > 0.5f, $"the part shown is not flashed: {shown.DrawnColor}");
    }

    [Fact]
    public void AnEmoteBubbleOpensOnTheWorldOverlayClosesAfterItsTimeAndAFailedOpenLeavesTheAnimatorFree()
    {
        using var data = new DataFolder();
        // Using declarations are disposed in reverse order, so the session ends before its data
        // folder.
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var ui = session.Game.SceneContainer!.Resolve<IUiService>();
        var configs = session.Resolve<IEmoteConfigsService>();
        var character = new SceneObject("Customer");
        var animator = character.AddComponent<EmoteBubbleAnimator>();
        animator.Construct(ui, configs, session.Game.SceneContainer!.Resolve<IEntityFactory>());

        _ = animator.Open(EmoteTypeId.Happy);
        session.Seconds(0.2);
        Assert.NotNull(animator.Widget);
        Assert.True(animator.Widget!.IsOpen);
        // An open asked for while a bubble is showing is dropped: the Happy bubble stays and Tired
        // is not shown after it.
        _ = animator.Open(EmoteTypeId.Tired);
        Assert.Equal(EmoteTypeId.Happy, animator.Widget.EmoteType);
        session.Seconds(2);
        Assert.Null(animator.Widget);

        // Unknown has no config, so this open ends with a log entry and no widget. IsOpening must
        // fall back to false, and the Bed bubble then proves that the animator still works.
        _ = animator.Open(EmoteTypeId.Unknown);
        session.Seconds(0.1);
        Assert.False(animator.IsOpening);
        Assert.Contains(session.Log, l => l.Text.Contains("Emote config with type Unknown not found."));
        _ = animator.Open(EmoteTypeId.Bed);
        session.Seconds(0.2);
        Assert.Equal(EmoteTypeId.Bed, animator.Widget!.EmoteType);
        animator.Close();
        // Close shrinks the bubble before hiding it, so the widget is checked only after time has
        // passed.
        session.Seconds(0.5);
        Assert.Null(animator.Widget);
    }
}
