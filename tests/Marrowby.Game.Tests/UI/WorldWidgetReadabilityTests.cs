using System.Numerics;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using QuorrinKit.Storage;
using Code.UI.World;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// In the busy finished lodge, whatever the window's size, every world widget over a point on screen is wholly on
/// screen, covers nothing the HUD draws (its panels, the quest card with its requirements, the resource cards, the ad
/// bar) and no other widget.
/// </summary>
public sealed class WorldWidgetReadabilityTests
{
    [Fact]
    public void WorldWidgetsStayOnScreenOffTheHudAndOffEachOther()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(20);
        // A full row of resource cards under the cash.
        var player = game.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetSingleEntity()!;
        var changes = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Factory.IInventoryFactory>();
        foreach (var item in new[] { Code.Gameplay.Loot.ItemTypeId.Wood, Code.Gameplay.Loot.ItemTypeId.Stone, Code.Gameplay.Loot.ItemTypeId.Fur, Code.Gameplay.Loot.ItemTypeId.Meat })
            changes.CreateChangeItemRequest(item, 2, player.Id);
        game.Seconds(1);
        var ui = UiSystem.For(game.Loop.Scenes);

        var checkedWidgets = 0;
        var cards = 0;
        foreach (var size in new[] { new Vector2(1280f, 720f), new Vector2(900f, 700f), new Vector2(1600f, 900f), new Vector2(1024f, 576f) })
        {
            ui.ScreenSize = size;
            for (var sample = 0; sample < 4; sample++)
            {
                game.Seconds(1.5);
                var widgets = Shown<FollowRoot>().Where(f => f.keepReadable && PointOnScreen(f, size)).Select(f => (Name: f.SceneObject.Name, Rect: Bounds(f))).ToList();
                var panels = HudDrawn().ToList();
                cards = Math.Max(cards, panels.Count(p => p.Name == "ItemIcon"));
                foreach (var (name, r) in widgets)
                {
                    Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= size.X + 0.5f && r.Y + r.Height <= size.Y + 0.5f,
                        $"{name} at {r} runs off a {size} window");
                    foreach (var (panel, p) in panels)
                        Assert.False(Overlap(r, p), $"{name} at {r} covers the HUD's {panel} at {p} in a {size} window");
                }
                for (var i = 0; i < widgets.Count; i++)
                for (var j = i + 1; j < widgets.Count; j++)
                    Assert.False(Overlap(widgets[i].Rect, widgets[j].Rect),
                        $"{widgets[i].Name} at {widgets[i].Rect} and {widgets[j].Name} at {widgets[j].Rect} cover each other in a {size} window");
                checkedWidgets += widgets.Count;
            }
        }
        Assert.True(checkedWidgets > 8, $"only {checkedWidgets} widgets were on screen");
        Assert.True(cards >= 4, $"only {cards} resource cards were shown");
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

    /// <summary>Whether the widget's point of the world is on screen; one whose point is off screen goes off with it.</summary>
    private static bool PointOnScreen(FollowRoot follower, Vector2 size)
    {
        if (follower.Pivot is not { } pivot || Camera.main is not { } camera)
            return false;
        var p = camera.WorldToScreenPoint(pivot.position + new Vector3(0f, follower.worldHeightOffset, 0f), size);
        return p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= size.X && p.Y <= size.Y;
    }

    private static UiRect Bounds(Component c)
    {
        var rect = c.GetComponent<RectTransform>()!;
        // The widget's own box at full size: the open and close animations scale it on the way in and out.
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
