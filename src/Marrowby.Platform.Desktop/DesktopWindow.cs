using Marrowby.Platform.Desktop.Imaging;
using Marrowby.Platform.Desktop.Input;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Desktop.Ui;
using Marrowby.Platform.Drawing;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The game window: owns the renderer, the 2D painter, the fonts and the keyboard/mouse device.
/// Opening it needs a display; nothing here may run in headless mode.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly WorldResolution worldResolution = new();
    private readonly FontSet fonts;
    private readonly RaylibPainter painter;
    private readonly RaylibInputDevice input;
    private bool disposed;
    private bool cursorReleased;

    private DesktopWindow(DesktopWindowOptions options)
    {
        // The window library must not even be started on a display that cannot take a window (see DisplayProbe); the
        // probe's connection is held until the library's window is open, so the display's server cannot reset between.
        using (var display = DisplayProbe.Hold(out var why))
        {
            if (display is null) throw new InvalidOperationException(NoWindow(why!));
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            VSync = options.VSync;
            (RendererName, Multisampled) = OpenLibraryWindow(LibraryWindowOpening.Instance, options);
        }

        // From here a fault of the display ends the run as a close does, saved (see DisplayFaults).
        DisplayFaults.Install();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!Multisampled) EngineLog.Log($"[Window] '{RendererName}' draws on the CPU: edges are not multisampled.");
        Raylib.SetExitKey(KeyboardKey.Null);
        SetTargetFrameRate(options.TargetFrameRate);

        renderer = new SceneRenderer();
        if (!renderer.IsShaderValid) EngineLog.LogError("[Renderer] The lit shader did not compile; objects are drawn unlit.");
        fonts = new FontSet(options.FontDirectory);
        painter = new RaylibPainter(fonts);
        input = new RaylibInputDevice(InputAxis.KeyboardDefaults);
    }

    /// <summary>
    /// Opens the library's window, hidden, twice, each time through the failure-line guard of
    /// <paramref name="library"/>'s <see cref="IWindowOpening.Open"/>: smooth edges cost a GPU little, but a software
    /// rasterizer about twice the rest of the frame, so a first window asks which one draws before the real one is
    /// opened with or without multisampling. (Window flags only add up until the window opens, so the real window
    /// opens hidden too and is shown once open.) Gives the renderer's name and whether edges are multisampled.
    /// </summary>
    internal static (string? RendererName, bool Multisampled) OpenLibraryWindow(IWindowOpening library, DesktopWindowOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        library.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        library.Open(options.Width, options.Height, options.Title, options.CannotOpen);
        if (!library.IsWindowReady()) throw new InvalidOperationException(NoWindow("the window library could not open one"));
        var rendererName = library.RendererName();
        var multisampled = !GlRenderer.IsSoftware(rendererName);
        library.CloseWindow();

        if (multisampled) library.SetConfigFlags(ConfigFlags.Msaa4xHint);
        library.Open(options.Width, options.Height, options.Title, options.CannotOpen);
        if (!library.IsWindowReady()) throw new InvalidOperationException(NoWindow("the window library could not open one"));
        return (rendererName, multisampled);
    }

    /// <summary>Opens the window; fails with <see cref="InvalidOperationException"/> (and its reason) where none can be opened.</summary>
    public static DesktopWindow Open(DesktopWindowOptions options) => new(options);

    /// <summary>The line of a start that cannot open a window: "No window can be opened: " and the reason.</summary>
    public static string NoWindow(string why) => "No window can be opened: " + why;

    /// <summary>The GL renderer's name (null when it could not be read).</summary>
    public string? RendererName { get; }

    /// <summary>Whether edges are smoothed by 4× multisampling: always, except on a software rasterizer.</summary>
    public bool Multisampled { get; }

    public IInputDevice Input => input;

    public IPainter2D Painter => painter;

    public int Width => Raylib.GetScreenWidth();

    /// <summary>Whether the renderer can draw copies of a mesh from GPU buffers of their own.</summary>
    public bool SupportsInstancing => renderer.SupportsInstancing;
    public int Height => Raylib.GetScreenHeight();

    /// <summary>True once the player closed the window, or the window was taken away (see <see cref="LostBecause"/>).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || LostBecause is not null;

    /// <summary>Why the window is gone from under the game (destroyed from outside: an X error); null while it is there.</summary>
    public string? LostBecause => DisplayFaults.WindowLostBecause;

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();

    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>Whether the window waits for the display's refresh.</summary>
    public bool VSync { get; private set; }

    /// <summary>Turns waiting for the display's refresh on or off while the window is open.</summary>
    public void SetVSync(bool on)
    {
        if (on == VSync) return;
        VSync = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// The engine's quality level the frames are drawn at: below the high level (1) the world is drawn smaller and
    /// stretched (<see cref="WorldResolution"/>) and the snow cover's copies by their tops alone.
    /// </summary>
    public int QualityLevel { get; set; } = 1;

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>
    /// On the desktop the pointer is never captured: the game's lock requests come from windows that need the pointer
    /// (the error window, menus), and a captured pointer would be hidden and report the window's centre, so presses
    /// would land where the player does not point. Every mode therefore shows the real pointer at its true position;
    /// a pointer captured before (by anything) is given back once.
    /// </summary>
    public void ApplyCursorLock(CursorLockMode mode)
    {
        _ = mode;
        if (cursorReleased) return;
        cursorReleased = true;
        if (Raylib.IsCursorHidden()) Raylib.EnableCursor();
    }

    /// <summary>
    /// Draws one frame: the 3D items, then the user interface, then (when asked) saves the finished frame as a PNG
    /// before it is shown. Returns false when the screenshot could not be written.
    /// </summary>
    public bool RenderFrame(SceneView scene, IUiDrawer? ui, string? screenshotPath = null, FrameTimings? timings = null)
    {
        var saved = true;
        Raylib.BeginDrawing();
        worldResolution.Begin(Width, Height, WorldResolution.ScaleFor(QualityLevel));
        renderer.Draw(scene.Items, scene.Instanced, scene.CullingMask, scene.Camera, scene.Lighting, copyTopsOnly: QualityLevel <= 0);
        worldResolution.End(Width, Height);
        timings?.Mark(FrameStage.World);
        if (ui is not null)
        {
            ui.Draw(painter, Width, Height);
            painter.ResetFrame();
        }
        timings?.Mark(FrameStage.Interface);

        if (screenshotPath is not null)
        {
            // 2D drawing is batched until the frame ends; flush it so the screenshot holds the interface too.
            Rlgl.DrawRenderBatchActive();
            saved = SaveScreenshot(screenshotPath);
        }
        Raylib.EndDrawing();
        timings?.Mark(FrameStage.Present);
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            StartupTimeline.Mark("first frame shown");
        }
        return saved;
    }

    private bool _firstFrameShown;

    /// <summary>Why the last screenshot asked for was not written; null when it was (or none was asked for).</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>
    /// Writes the frame drawn so far as a PNG (see <see cref="ScreenshotFile"/>). A path that cannot be written (its
    /// folder cannot be made, under a file or without access, a disk that fills up under the write) is false with the
    /// reason in <see cref="ScreenshotFailure"/>: the screenshot is the caller's concern, not a fault of the game, so
    /// nothing is thrown out of the frame.
    /// </summary>
    private unsafe bool SaveScreenshot(string path)
    {
        ScreenshotFailure = null;
        var image = Raylib.LoadImageFromScreen();
        byte* encoded = null;
        try
        {
            // Encoded in memory and written by the game itself: the window library's own export says it wrote a file
            // that a full disk cut short.
            var size = 0;
            fixed (byte* type = ".png\0"u8)
                encoded = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (encoded is null || size <= 0)
            {
                ScreenshotFailure = $"the image could not be encoded for '{Path.GetFullPath(path)}'";
                return false;
            }

            ScreenshotFailure = ScreenshotFile.Write(new ReadOnlySpan<byte>(encoded, size), path);
            return ScreenshotFailure is null;
        }
        finally
        {
            if (encoded is not null) Raylib.MemFree(encoded);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        input.Dispose();
        // A window taken away from outside has no drawable left to free things on: the process's end frees them.
        if (LostBecause is not null) return;
        painter.Dispose();
        fonts.Dispose();
        worldResolution.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
