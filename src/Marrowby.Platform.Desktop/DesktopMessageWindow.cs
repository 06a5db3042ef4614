using System.Numerics;
using Marrowby.Platform.Desktop.Ui;
using Marrowby.Platform.Drawing;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// A small window that shows one message and an "OK" button, for what must be said before (or instead of) the game
/// opens its own window. It stays until the player closes it, clicks "OK" or presses Enter or Escape.
/// </summary>
public static class DesktopMessageWindow
{
    private const int Width = 560;
    private const int Height = 220;
    private const int Margin = 24;
    private const float TextSize = 20f;

    /// <param name="maxFrames">Closes by itself after this many frames (a scripted run); null waits for the player.</param>
    /// <param name="cannotOpen">
    /// Ends the process when the window library fails inside its start (see <see cref="WindowLibraryStart"/>), given
    /// the "No window can be opened: …" line; by default that line on stderr and exit code 1.
    /// </param>
    public static void Show(string title, string message, int? maxFrames = null, string? fontDirectory = null, Action<string>? cannotOpen = null)
    {
        using (var display = DisplayProbe.Hold(out var why))
        {
            if (display is null) throw new InvalidOperationException(DesktopWindow.NoWindow(why!) + ".");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowLibraryStart.Open(Width, Height, title, cannotOpen ?? WindowLibraryStart.EndWithExitOne);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException(DesktopWindow.NoWindow("the window library could not open one") + ".");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var fonts = new FontSet(fontDirectory ?? Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        try
        {
            var font = fonts.Get(FontWeight.Regular, TextSize);
            var bold = fonts.Get(FontWeight.Bold, TextSize);
            var lines = Wrap(font, message, Width - 2 * Margin);
            var button = new Rectangle(Width - Margin - 110, Height - Margin - 40, 110, 40);
            for (var frame = 0; maxFrames is null || frame < maxFrames; frame++)
            {
                if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                var pointer = Raylib.GetMousePosition();
                var over = Raylib.CheckCollisionPointRec(pointer, button);
                if (over && Raylib.IsMouseButtonReleased(MouseButton.Left)) break;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(34, 44, 58, 255));
                for (var i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, Margin + i * (TextSize + 6)), TextSize, 0f, new Color(236, 240, 244, 255));
                Raylib.DrawRectangleRec(button, over ? new Color(96, 150, 210, 255) : new Color(70, 120, 180, 255));
                var label = Raylib.MeasureTextEx(bold, "OK", TextSize, 0f);
                Raylib.DrawTextEx(bold, "OK", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), TextSize, 0f, Color.White);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static List<string> Wrap(Font font, string message, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, TextSize, 0f).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
