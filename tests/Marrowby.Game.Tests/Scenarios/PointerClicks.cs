using System.Numerics;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>Clicks as a player makes them: the pointer moves over the middle of a control, presses, holds and lets go.</summary>
public static class PointerClicks
{
    public static void Click(this GameSession game, RectTransform target)
    {
        var ui = UiSystem.For(game.Loop.Scenes);
        var bounds = UiSystem.ScreenBounds(target);
        var at = ui.ScreenToWindow(new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2));
        game.Input.MovePointer(at);
        game.Seconds(0.05);
        game.Input.PointerDown(at);
        game.Seconds(0.1);
        game.Input.PointerUp();
        game.Seconds(0.3);
    }

    public static void Click(this GameSession game, Marrowby.Platform.Engine.Component target) =>
        game.Click(target.GetComponent<RectTransform>()!);
}
