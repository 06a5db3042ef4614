using System.Numerics;
using Marrowby.Platform.Desktop.Input;
using Marrowby.Platform.Desktop.Ui;
using Marrowby.Platform.Drawing;
using Marrowby.Platform.Input;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// A small window that shows one message and an "OK" button, for what must be said before (or instead of) the game
/// opens its own window. It stays until the player closes it, clicks "OK" or presses Enter or Escape. The button and
/// the keys are read as the game's own windows read them (<see cref="RaylibInputDevice"/>): a click pressed and
/// released within one frame counts. A message longer than the window holds makes the window taller, up to
/// <see cref="MaxHeight"/>; its words are wrapped to the window's width, a word wider than that (a path) broken after
/// its last slash that fits, else where it reaches the edge.
/// </summary>
public static class DesktopMessageWindow
{
    private const int Width = 560;
    private const int Height = 220;
    private const int MaxHeight = 560;
    private const int Margin = 24;
    private const float TextSize = 20f;
    private const float LineHeight = TextSize + 6;
    private const int ButtonWidth = 110;
    private const int ButtonHeight = 40;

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

        // A window taken away from outside closes the message as a close does (see DisplayFaults).
        DisplayFaults.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var fonts = new FontSet(fontDirectory ?? Path.Combine(AppContext.BaseDirectory, "content", "fonts"));
        var input = new RaylibInputDevice(InputAxis.KeyboardDefaults);
        try
        {
            var font = fonts.Get(FontWeight.Regular, TextSize);
            var bold = fonts.Get(FontWeight.Bold, TextSize);
            var lines = Wrap(message, Width - 2 * Margin, text => Raylib.MeasureTextEx(font, text, TextSize, 0f).X);
            var height = Fit(lines);
            if (height != Height) Resize(height);
            var button = new Rectangle(Width - Margin - ButtonWidth, height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);
            for (var frame = 0; maxFrames is null || frame < maxFrames; frame++)
            {
                input.Poll();
                if (Raylib.WindowShouldClose() || DisplayFaults.WindowLostBecause is not null) break;
                if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Escape)) break;
                var over = Raylib.CheckCollisionPointRec(input.PointerPosition, button);
                if (over && input.IsPointerReleased) break;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(34, 44, 58, 255));
                for (var i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, Margin + i * LineHeight), TextSize, 0f, new Color(236, 240, 244, 255));
                Raylib.DrawRectangleRec(button, over ? new Color(96, 150, 210, 255) : new Color(70, 120, 180, 255));
                var label = Raylib.MeasureTextEx(bold, "OK", TextSize, 0f);
                Raylib.DrawTextEx(bold, "OK", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), TextSize, 0f, Color.White);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            input.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The window's height for these lines above the button (at least <see cref="Height"/>); lines past
    /// <see cref="MaxHeight"/> are dropped, the last one kept ending in "…".
    /// </summary>
    internal static int Fit(List<string> lines)
    {
        var room = (int)((MaxHeight - 3 * Margin - ButtonHeight) / LineHeight);
        if (lines.Count > room)
        {
            lines.RemoveRange(room, lines.Count - room);
            lines[^1] = lines[^1].TrimEnd() + " …";
        }

        return Math.Max(Height, (int)MathF.Ceiling(2 * Margin + lines.Count * LineHeight + Margin + ButtonHeight));
    }

    private static void Resize(int height)
    {
        Raylib.SetWindowSize(Width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenWidth > 0 && screenHeight > 0) Raylib.SetWindowPosition(Math.Max(0, (screenWidth - Width) / 2), Math.Max(0, (screenHeight - height) / 2));
    }

    /// <summary>
    /// The message as lines no wider than <paramref name="width"/> by <paramref name="measure"/>: paragraphs at line
    /// breaks, words at spaces, and a word wider than a line broken after its last slash that fits, else at the edge.
    /// </summary>
    internal static List<string> Wrap(string message, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (measure(longer) <= width)
                {
                    line = longer;
                    continue;
                }

                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > width)
                {
                    var fits = 1;
                    while (fits < line.Length - 1 && measure(line[..(fits + 1)]) <= width) fits++;
                    // A path breaks after a folder's slash where one is in the part that fits.
                    var slash = line.LastIndexOf('/', fits - 1);
                    if (slash > 0) fits = slash + 1;
                    lines.Add(line[..fits]);
                    line = line[fits..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
