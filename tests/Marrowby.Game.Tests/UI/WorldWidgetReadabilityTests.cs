using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using QuorrinKit.Storage;
using Code.Gameplay.Loot;
using Code.UI.World;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// In play, whatever the window's size, every world widget (the rising "+N" of loot included) that shows any part of
/// itself is wholly on screen, covers nothing the HUD draws (its panels, the quest card with its requirement chips,
/// the resource cards, the ad bar), no shown health bar (the player's HP number) and no other widget: in the busy
/// finished lodge and in the mid-game lodge, whose quest card shows requirement chips.
/// </summary>
public sealed class WorldWidgetReadabilityTests
{
    private const string MidGameLodge = "02 Mid-game lodge";

    private static readonly Vector2[] WindowSizes =
        [new(1280f, 720f), new(1024f, 576f), new(1920f, 1080f), new(800f, 450f)];

    [Theory]
    [InlineData(ShippedBookmarksTests.FinishedLodgeName, false, 4)]
    [InlineData(MidGameLodge, true, 2)] // the bag is full: wood and stone
    public void WorldWidgetsStayWholeOnScreenOffTheHudTheHpAndEachOther(string bookmark, bool chips, int resourceCards)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(bookmark);
        game.Seconds(20);
        // A full row of resource cards under the cash.
        var player = game.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetSingleEntity()!;
        var scene = game.Game.SceneContainer!;
        var changes = scene.Resolve<Code.Gameplay.Inventory.Factory.IInventoryFactory>();
        foreach (var item in new[] { ItemTypeId.Wood, ItemTypeId.Stone, ItemTypeId.Fur, ItemTypeId.Meat })
            changes.CreateChangeItemRequest(item, 2, player.Id);
        game.Seconds(1);
        var ui = UiSystem.For(game.Loop.Scenes);
        var loot = scene.Resolve<Code.Gameplay.Loot.Factory.ILootFactory>();
        var effects = scene.Resolve<Code.Gameplay.Effects.Factory.IEffectFactory>();

        var checkedWidgets = 0;
        var cards = 0;
        var chipsSeen = 0;
        var hpSeen = 0;
        var numbersSeen = 0;
        foreach (var size in WindowSizes)
        {
            ui.ScreenSize = size;
            for (var sample = 0; sample < 4; sample++)
            {
                game.Seconds(1.2);
                // The player is hurt (its HP number shows over it) and picks up cash and wood (a "+N" rises over it).
                effects.CreateDamage(player.Id, player.Id, 1f);
                loot.CreateRuntimeLoot(ItemTypeId.Cash, 5, player.WorldPosition + new Vector3(0.3f, 0f, 0f)).isCollectable = true;
                loot.CreateRuntimeLoot(ItemTypeId.Wood, 1, player.WorldPosition + new Vector3(-0.3f, 0f, 0f)).isCollectable = true;
                game.Seconds(0.5);
                var screen = new UiRect(0f, 0f, size.X, size.Y);
                var widgets = Shown<FollowRoot>().Select(f => (Name: f.SceneObject.Name, Rect: Extent(f.GetComponent<RectTransform>()!)))
                    .Where(w => Overlap(w.Rect, screen)).ToList();
                var panels = HudDrawn().ToList();
                var bars = Shown<HealthbarWidget>().SelectMany(h => Drawn(h.GetComponent<RectTransform>()!, 1f)).ToList();
                cards = Math.Max(cards, panels.Count(p => p.Name == "ItemIcon"));
                chipsSeen = Math.Max(chipsSeen, Shown<Code.UI.Quests.RequiredItemWidget>().Count());
                hpSeen += bars.Count(b => b.Name == "HealthText");
                numbersSeen += widgets.Count(w => w.Name.StartsWith("LootNumber", StringComparison.Ordinal));
                foreach (var (name, r) in widgets)
                {
                    Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= size.X + 0.5f && r.Y + r.Height <= size.Y + 0.5f,
                        $"{name} at {r} is cut by the edge of a {size} window");
                    foreach (var (panel, p) in panels)
                        Assert.False(Overlap(r, p), $"{name} at {r} covers the HUD's {panel} at {p} in a {size} window");
                    foreach (var (part, b) in bars)
                        Assert.False(Overlap(r, b), $"{name} at {r} covers a health bar's {part} at {b} in a {size} window");
                }
                for (var i = 0; i < widgets.Count; i++)
                for (var j = i + 1; j < widgets.Count; j++)
                    Assert.False(Overlap(widgets[i].Rect, widgets[j].Rect),
                        $"{widgets[i].Name} at {widgets[i].Rect} and {widgets[j].Name} at {widgets[j].Rect} cover each other in a {size} window");
                checkedWidgets += widgets.Count;
            }
        }
        Assert.True(checkedWidgets > 8, $"only {checkedWidgets} widgets were on screen");
        Assert.True(cards >= resourceCards, $"only {cards} resource cards were shown");
        Assert.True(hpSeen >= 8, $"the player's HP number showed in only {hpSeen} samples");
        Assert.True(numbersSeen >= 8, $"only {numbersSeen} rising numbers were on screen");
        if (chips)
            Assert.True(chipsSeen >= 1, "the quest card showed no requirement chips");
    }

    /// <summary>
    /// A guest's emote bubble whose point is another widget's (the firewood pile's bubble, a zone's panel) is kept off
    /// it, wholly on screen, as every world widget is.
    /// </summary>
    [Fact]
    public void AnEmoteBubbleOverAnotherWidgetsPointIsKeptOffIt()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(MidGameLodge);
        game.Seconds(5);
        var size = UiSystem.For(game.Loop.Scenes).ScreenSize;
        var screen = new UiRect(0f, 0f, size.X, size.Y);
        var other = Shown<FollowRoot>().Where(f => f.Pivot is not null && Overlap(Extent(f.GetComponent<RectTransform>()!), screen))
            .OrderBy(f => f.SceneObject.Name.Contains("Pile", StringComparison.Ordinal) ? 0 : 1).FirstOrDefault();
        Assert.NotNull(other);
        var scene = game.Game.SceneContainer!;
        var animator = new SceneObject("Guest").AddComponent<Code.Gameplay.Emote.Behaviours.EmoteBubbleAnimator>();
        // The bubble's point is the other widget's own (its pivot raised by its height offset).
        var point = new SceneObject("Emote point");
        point.Transform.position = other!.Pivot!.position + new Vector3(0f, other.worldHeightOffset, 0f);
        animator.pivot = point.Transform;
        animator.Construct(scene.Resolve<QuorrinKit.UI.UiManagement.Services.IUiService>(), game.Resolve<Code.Gameplay.Emote.Services.IEmoteConfigsService>(),
            scene.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>());

        _ = animator.Open(Code.Gameplay.Emote.EmoteTypeId.Food);
        game.Seconds(0.5);

        var bubble = animator.Widget ?? throw new Xunit.Sdk.XunitException("no bubble: " + string.Join(" | ", game.Problems));
        var b = Extent(bubble.GetComponent<RectTransform>()!);
        var o = Extent(other.GetComponent<RectTransform>()!);
        Assert.True(b.X >= -0.5f && b.Y >= -0.5f && b.X + b.Width <= size.X + 0.5f && b.Y + b.Height <= size.Y + 0.5f, $"the bubble at {b} is cut by the window's edge");
        Assert.False(Overlap(b, o), $"the emote bubble at {b} covers {other.SceneObject.Name} at {o}");
    }

    /// <summary>Every part of the HUD and the quest card drawn now, each with its box on screen.</summary>
    private static IEnumerable<(string Name, UiRect Rect)> HudDrawn()
    {
        var roots = Shown<Code.UI.Windows.HudWindow>().Select(h => h.GetComponent<RectTransform>()!)
            .Concat(Shown<Code.UI.Quests.QuestWidget>().Select(q => q.GetComponent<RectTransform>()!));
        foreach (var root in roots)
        {
            foreach (var (name, rect) in Drawn(root, 1f))
                yield return (name, rect);
        }
    }

    private static IEnumerable<(string Name, UiRect Rect)> Drawn(RectTransform node, float alpha)
    {
        if (node.GetComponent<CanvasGroup>() is { } group)
            alpha *= group.alpha;
        if (alpha <= 0.01f)
            yield break;
        if (node.GetComponent<Image>() is { IsActiveAndEnabled: true, color.A: > 0.01f }
            || node.GetComponent<Text>() is { IsActiveAndEnabled: true, color.A: > 0.01f } text && text.text.Length > 0)
            yield return (node.SceneObject.Name, Bounds(node));
        foreach (var child in node.Transform.Children)
        {
            if (child.SceneObject.activeSelf && child.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                foreach (var drawn in Drawn(rect, alpha))
                    yield return drawn;
            }
        }
    }

    private static IEnumerable<T> Shown<T>() where T : Behaviour =>
        SceneManager.FindObjectsByType<T>().Where(b => b.IsActiveAndEnabled && !b.SceneObject.IsDestroyed);

    /// <summary>
    /// What a widget draws, at full size (the open and close animations scale it on the way in and out): its own box
    /// and the boxes of the parts under it that draw something (a "+N" rising out of its box included).
    /// </summary>
    private static UiRect Extent(RectTransform rect)
    {
        var r = rect.rect;
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.X + r.Width, r.Y + r.Height);
        AddParts(rect, Vector2.Zero, ref min, ref max);
        var m = rect.ParentRect!.LocalToScreen;
        var pivot = Vector2.Transform(rect.LocalPivotPosition, m);
        var scale = rect.ScaleFactor;
        return new UiRect(pivot.X + min.X * scale, pivot.Y + min.Y * scale, (max.X - min.X) * scale, (max.Y - min.Y) * scale);
    }

    private static void AddParts(RectTransform node, Vector2 origin, ref Vector2 min, ref Vector2 max)
    {
        foreach (var child in node.Transform.Children)
        {
            if (!child.SceneObject.activeSelf || child.SceneObject.GetComponent<RectTransform>() is not { } part)
                continue;
            var at = origin + part.LocalPivotPosition;
            var r = part.rect;
            if (part.GetComponent<Image>() is { IsActiveAndEnabled: true, color.A: > 0.01f }
                || part.GetComponent<Text>() is { IsActiveAndEnabled: true, color.A: > 0.01f } text && text.text.Length > 0)
            {
                min = Vector2.Min(min, at + new Vector2(r.X, r.Y));
                max = Vector2.Max(max, at + new Vector2(r.X + r.Width, r.Y + r.Height));
            }
            AddParts(part, at, ref min, ref max);
        }
    }

    private static UiRect Bounds(Component c)
    {
        var rect = c.GetComponent<RectTransform>()!;
        // The part's own box at full size: the open and close animations scale it on the way in and out.
        var r = rect.rect;
        var m = rect.ParentRect!.LocalToScreen;
        var pivot = Vector2.Transform(rect.LocalPivotPosition, m);
        var scale = rect.ScaleFactor;
        var min = pivot + new Vector2(r.X, r.Y) * scale;
        return new UiRect(min.X, min.Y, r.Width * scale, r.Height * scale);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
