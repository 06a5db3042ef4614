using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Platform.DebugConsole;

/// <summary>
/// The in-game debug console of one engine loop: from <see cref="StartCapture"/> on it keeps the newest log lines
/// (<see cref="MaxLines"/>), and <see cref="ShowConsole"/> opens its view, a dark panel over everything else listing
/// them, newest at the bottom, kept up to date while it is shown; <see cref="HideConsole"/> takes the view away.
/// </summary>
public sealed class DebugConsole
{
    public const int MaxLines = 200;

    /// <summary>Lines the view lists at once (the newest).</summary>
    public const int ShownLines = 40;

    /// <summary>Above every canvas of the game.</summary>
    public const int ViewSortingOrder = 32000;

    private readonly Queue<string> _lines = new();
    private LogHub? _hub;
    private Canvas? _view;
    private Text? _text;

    /// <summary>The console of the current loop.</summary>
    public static DebugConsole Current => EngineLoop.Current.State<DebugConsole>();

    public bool IsShown => _view is not null && !EngineObject.IsNullOrDestroyed(_view);

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>The text the view shows (empty while hidden).</summary>
    public string ShownText => IsShown ? _text?.text ?? string.Empty : string.Empty;

    /// <summary>Starts keeping the current loop's log lines; a second call does nothing.</summary>
    public void StartCapture()
    {
        if (_hub is not null)
            return;
        _hub = EngineLoop.Current.Log;
        _hub.logMessageReceived += Capture;
    }

    public void ShowConsole()
    {
        StartCapture();
        if (!IsShown)
        {
            _view = UiNode.CreateRootCanvas("Debug Console");
            _view.sortingOrder = ViewSortingOrder;
            var panel = UiNode.Create("Panel", _view.Transform).Stretch(24f, 24f, 24f, 24f);
            panel.SceneObject.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.08f, 0.94f);
            var text = UiNode.Create("Lines", panel.Transform).Stretch(12f, 12f, 12f, 12f);
            _text = text.SceneObject.AddComponent<Text>();
            _text.fontSize = 14f;
            _text.alignment = TextAnchor.LowerLeft;
            _text.wrap = true;
            _text.color = new Color(0.85f, 0.9f, 0.95f, 1f);
        }
        Refresh();
    }

    public void HideConsole()
    {
        if (_view is not null && !EngineObject.IsNullOrDestroyed(_view))
            EngineObject.Destroy(_view.SceneObject);
        _view = null;
        _text = null;
    }

    private void Capture(string condition, string stackTrace, LogType type)
    {
        _lines.Enqueue(type == LogType.Log ? condition : $"[{type}] {condition}");
        while (_lines.Count > MaxLines)
            _lines.Dequeue();
        if (IsShown)
            Refresh();
    }

    private void Refresh()
    {
        if (_text is null)
            return;
        _text.text = _lines.Count == 0 ? "(the log is empty)" : string.Join("\n", _lines.Skip(Math.Max(0, _lines.Count - ShownLines)));
    }
}
