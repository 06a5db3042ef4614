using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Drawing;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// Hooks a window into an engine loop: at the start of each frame it reads the keyboard and mouse and reports
/// closing, minimising and focus, and applies the pointer's lock mode; at the end it draws the main camera's view of
/// the scenes, then the user interface.
/// </summary>
public sealed class DesktopFrontend : IDisposable
{
    private readonly EngineLoop loop;
    private readonly DesktopWindow window;
    private readonly SceneView sceneView = new();
    private readonly IDisposable pollRegistration;
    private readonly IDisposable drawRegistration;
    private readonly FramePacer pacer = new();
    private bool capHandedOver;
    private bool lossSaid;

    public DesktopFrontend(EngineLoop loop, DesktopWindow window)
    {
        this.loop = loop;
        this.window = window;
        loop.Application.clipboardWriter = window.SetClipboardText;
        pollRegistration = loop.AddHandler(FramePhase.PollInput, Poll);
        drawRegistration = loop.AddHandler(FramePhase.Draw, Draw);
        loop.Graphics.SupportsInstancing = window.SupportsInstancing;
    }

    public IInputDevice Input => window.Input;

    /// <summary>Drawn after the 3D pass every frame.</summary>
    public IUiDrawer? Ui { get; set; }

    /// <summary>Where the last frame goes as a PNG: the frame numbered <see cref="ScreenshotFrame"/>, or the one the game quits on.</summary>
    public string? ScreenshotPath { get; set; }

    public int? ScreenshotFrame { get; set; }

    /// <summary>When set, every frame's time is measured stage by stage (see <see cref="FrameTimings"/>).</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>Draws as fast as the window can, whatever frame rate and vertical sync the game asks for (to measure).</summary>
    public bool Uncapped { get; set; }

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotSaved { get; private set; } = true;

    public bool ScreenshotTaken { get; private set; }

    /// <summary>Why the screenshot was not written, when it was taken and failed.</summary>
    public string? ScreenshotFailure => ScreenshotSaved ? null : window.ScreenshotFailure;

    /// <summary>The frame the screenshot shows, once taken.</summary>
    public int? ScreenshotTakenAtFrame { get; private set; }

    private void Poll()
    {
        Timings?.BeginFrame();
        // A window taken away from outside is asked nothing more (a call on its destroyed drawable can end the
        // process): the game quits as on a close, and saves.
        if (window.LostBecause is { } lost)
        {
            if (!lossSaid)
            {
                lossSaid = true;
                EngineLog.LogWarning($"[Window] The window was taken away ({lost}); the game quits as on a close.");
            }

            loop.Application.Quit();
            return;
        }

        // The frame rate is held here (see FramePacer), not by the window library.
        if (!capHandedOver)
        {
            capHandedOver = true;
            window.SetTargetFrameRate(0);
        }

        // The window opened with the setting of its start; later changes (the settings service) apply here.
        window.SetVSync(!Uncapped && loop.Application.vSyncCount > 0);

        window.ApplyCursorLock(Cursor.lockState);
        window.Input.Poll();
        if (window.CloseRequested)
            loop.Application.Quit();
        loop.SetApplicationPaused(window.IsMinimized);
        loop.SetApplicationFocus(window.IsFocused);
    }

    private void Draw()
    {
        Timings?.Mark(FrameStage.Update);
        if (window.LostBecause is not null)
            return;
        loop.Graphics.ViewportSize = new System.Numerics.Vector2(window.Width, window.Height);
        sceneView.Build(loop.Scenes, loop.Graphics);
        Timings?.Mark(FrameStage.Scene);
        string? shot = null;
        if (ScreenshotPath is not null && !ScreenshotTaken && (loop.Time.frameCount == ScreenshotFrame || loop.Application.QuitRequested))
        {
            shot = ScreenshotPath;
            ScreenshotTaken = true;
            ScreenshotTakenAtFrame = loop.Time.frameCount;
        }

        window.QualityLevel = loop.Application.QualityLevel;
        var saved = window.RenderFrame(sceneView, Ui, shot, Timings);
        if (shot is not null) ScreenshotSaved = saved;
        pacer.EndFrame(Uncapped ? 0 : loop.Application.targetFrameRate);
        Timings?.Mark(FrameStage.Wait);
    }

    public void Dispose()
    {
        loop.Application.clipboardWriter = null;
        pollRegistration.Dispose();
        drawRegistration.Dispose();
    }
}
