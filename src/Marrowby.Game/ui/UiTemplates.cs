/*
 * Builds the trees of five game windows in code, with layout, colours and texts given as literals.
 * Each public method starts from WindowRoot, which makes a parentless stretched node with a
 * Canvas, then hangs child nodes under it through Node, Box, Label and MakeButton. The window
 * component goes on the root after its parts exist, because its fields take references to them.
 * Loading, Error and RateUs also put a WindowFadeAnimations on the root, while Fade hands its
 * window a CanvasGroup and Joystick has neither. No tree is kept between calls.
 */
using System.Numerics;
using Code.UI.Animations;
using Code.UI.Common;
using Code.UI.Joystick;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Code.UI;

/// <summary>The templates of the loading, fade, error, rate-us and joystick windows, built as detached trees.</summary>
public static class UiTemplates
{
    public static readonly Color Night = Color.FromBytes(18, 30, 48, 235);
    public static readonly Color Panel = Color.FromBytes(28, 44, 68, 245);
    public static readonly Color Frost = Color.FromBytes(150, 205, 240);
    public static readonly Color Snow = Color.FromBytes(240, 246, 252);
    public static readonly Color Muted = Color.FromBytes(170, 190, 210);
    public static readonly Color Ember = Color.FromBytes(232, 120, 70);

    public static SceneObject Loading()
    {
        var root = WindowRoot("LoadingWindow", out _);
        Fill(root, Color.FromBytes(14, 24, 40));
        var snow = Node("Snowfall", root).Stretch();
        var emitter = snow.SceneObject.AddComponent<UiParticleEmitter>();
        // With rate 30 and lifetime 6, about 180 flakes are alive at once, and speed 70 carries
        // one some 420 units before it goes.
        emitter.rate = 30f; emitter.lifetime = 6f; emitter.speed = 70f; emitter.direction = 180f; emitter.spread = 15f; emitter.size = 7f;
        emitter.color = Snow.WithAlpha(0.7f);
        Label(root, "Title", "MARROWBY", 72f, Snow, true).Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 90f), new Vector2(0f, 70f));
        Label(root, "Subtitle", "A winter in the wilds", 26f, Frost).Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 40f), new Vector2(0f, 10f));
        // Radius 9 is half the bar's height of 18, which makes the ends fully round; the two have
        // to change together.
        var track = Box(root, "Bar", Color.FromBytes(40, 60, 88), 9f).Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 18f), new Vector2(0f, -70f));
        var fill = Box(track.Transform, "Fill", Frost, 9f).Stretch();
        var percent = Label(root, "Percent", "0%", 20f, Muted).Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 30f), new Vector2(0f, -104f));
        // ProgressBar sits on the track, but its fill and label live on other nodes, so both
        // components are looked up and handed over.
        var bar = track.SceneObject.AddComponent<ProgressBar>();
        bar.fill = fill.SceneObject.GetComponent<Image>();
        bar.label = percent.SceneObject.GetComponent<Text>();
        Label(root, "Hint", "Loading the frozen valley\u2026", 20f, Muted).Place(new Vector2(0.5f, 0f), new Vector2(900f, 30f), new Vector2(0f, 40f));
        root.AddComponent<LoadingWindow>().progressBar = bar;
        root.AddComponent<WindowFadeAnimations>().fadeDuration = 0.3f;
        return root;
    }

    public static SceneObject Fade()
    {
        var root = WindowRoot("FadeWindow", out _);
        Fill(root, Color.FromBytes(8, 12, 20));
        var group = root.AddComponent<CanvasGroup>();
        // The tree starts transparent and lets input through, so before a fade begins it neither
        // hides nor blocks what lies under it.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var fade = root.AddComponent<FadeWindow>();
        fade.canvasGroup = group;
        return root;
    }

    public static SceneObject Error()
    {
        var root = WindowRoot("ErrorWindow", out _);
        Fill(root, Color.FromBytes(6, 10, 18, 210));
        var panel = Box(root.Transform, "Panel", Panel, 18f).Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 620f));
        Box(panel.Transform, "Accent", Ember, 3f).Place(new Vector2(0.5f, 1f), new Vector2(1000f, 6f));
        Label(panel.Transform, "Title", "Something went wrong", 40f, Snow, true).Place(new Vector2(0.5f, 1f), new Vector2(940f, 56f), new Vector2(0f, -24f));
        // Label returns the rect and leaves wrapping alone, so the Text it has just added is
        // fetched back to turn wrap on.
        Label(panel.Transform, "Body", "The game hit an error it cannot recover from. The latest log lines are below; please quit and start again.", 20f, Muted)
            .Place(new Vector2(0.5f, 1f), new Vector2(920f, 54f), new Vector2(0f, -84f)).SceneObject.GetComponent<Text>()!.wrap = true;

        // The insets keep the log clear of its neighbours: the body text ends 84 + 54 = 138 below
        // the panel's top, within the 150 left there, and the buttons reach 24 + 56 = 80 above its
        // bottom, within the 100. That leaves a log area of 940 by 370.
        var viewport = Box(panel.Transform, "Log", Color.FromBytes(12, 20, 32), 10f).Stretch(30f, 100f, 30f, 150f);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = Node("Content", viewport.Transform);
        // Both anchors lie on the viewport's top edge and the pivot is at the top too, so the
        // content keeps its top in place and grows downwards. With the anchors stretched,
        // sizeDelta is a difference: -32 makes the content 32 narrower than the viewport, 16 on
        // each side.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(-32f, 0f);
        content.anchoredPosition = new Vector2(0f, 0f);
        var log = content.SceneObject.AddComponent<Text>();
        // The rect starts with no height, so fitHeight is what gives the scroll view something to
        // scroll: the height follows the wrapped text.
        log.fontSize = 16f; log.color = Color.FromBytes(200, 215, 230); log.alignment = TextAnchor.UpperLeft; log.wrap = true; log.fitHeight = true; log.lineSpacing = 1.3f;
        scroll.content = content;

        var quit = MakeButton(panel.Transform, "QuitButton", "Quit game", Ember, new Vector2(1f, 0f), new Vector2(220f, 56f), new Vector2(-30f, 24f));
        var support = MakeButton(panel.Transform, "SupportButton", "Support", Color.FromBytes(60, 86, 120), new Vector2(0f, 0f), new Vector2(180f, 56f), new Vector2(30f, 24f));
        // Support ends at 30 + 180 = 210, so starting at 230 leaves a gap of 20; widening Support
        // means moving this one too.
        var console = MakeButton(panel.Transform, "ConsoleButton", "Show log top", Color.FromBytes(60, 86, 120), new Vector2(0f, 0f), new Vector2(200f, 56f), new Vector2(230f, 24f));
        // Inactive from the start, so it stays unseen until something activates it; the window
        // can, through the consoleButton reference set below.
        console.SceneObject.SetActive(false);
        var window = root.AddComponent<ErrorWindow>();
        window.closeGameButton = quit;
        window.supportButton = support;
        window.consoleButton = console;
        window.logText = log;
        window.logScroll = scroll;
        root.AddComponent<WindowFadeAnimations>().fadeDuration = 0.25f;
        return root;
    }

    public static SceneObject RateUs()
    {
        var root = WindowRoot("RateUsWindow", out _);
        Fill(root, Color.FromBytes(6, 10, 18, 170));
        var panel = Box(root.Transform, "Panel", Panel, 18f).Place(new Vector2(0.5f, 0.5f), new Vector2(620f, 300f));
        Label(panel.Transform, "Title", "Enjoying the winter?", 38f, Snow, true).Place(new Vector2(0.5f, 1f), new Vector2(560f, 56f), new Vector2(0f, -32f));
        Label(panel.Transform, "Body", "A rating helps the lodge grow.", 22f, Muted).Place(new Vector2(0.5f, 1f), new Vector2(560f, 40f), new Vector2(0f, -100f));
        // Both buttons are 240 wide and inset by 30, so the 620 panel keeps 80 free between them.
        // Frost is light, hence the dark lettering.
        var yes = MakeButton(panel.Transform, "YesButton", "Rate now", Frost, new Vector2(1f, 0f), new Vector2(240f, 60f), new Vector2(-30f, 30f), dark: true);
        var no = MakeButton(panel.Transform, "NoButton", "Not now", Color.FromBytes(60, 86, 120), new Vector2(0f, 0f), new Vector2(240f, 60f), new Vector2(30f, 30f));
        var window = root.AddComponent<RateUsWindow>();
        window.yesButton = yes;
        window.noButton = no;
        root.AddComponent<WindowFadeAnimations>().fadeDuration = 0.2f;
        return root;
    }

    public static SceneObject Joystick()
    {
        var root = WindowRoot("JoystickWindow", out var rect);
        var widgetObject = Node("Joystick", root.Transform).Stretch();
        // A clear Image over the whole window gives the widget a surface that touches can hit. The
        // four images of the stick turn raycastTarget off, so a touch on them reaches this one.
        var touch = widgetObject.SceneObject.AddComponent<Image>();
        touch.color = Color.Clear;
        var holder = Node("StickHolder", widgetObject.Transform).Place(Vector2.Zero, new Vector2(150f, 150f));
        // The holder is anchored to a corner of the input area but pivots on its own centre, so
        // its position says where the middle of the stick is. A corner pivot would shift the stick
        // by 75 units both ways.
        holder.pivot = new Vector2(0.5f, 0.5f);
        var ring = holder.SceneObject.AddComponent<Image>();
        ring.sprite = Sprite.Ring(0.12f); ring.color = Snow.WithAlpha(0.55f); ring.raycastTarget = false;
        var disc = Node("Base", holder.Transform).Stretch(8f, 8f, 8f, 8f).SceneObject.AddComponent<Image>();
        disc.sprite = Sprite.Circle; disc.color = Color.FromBytes(20, 34, 52, 90); disc.raycastTarget = false;
        var indicator = Node("Direction", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(16f, 66f));
        // With the pivot at its bottom middle, on the stick's centre, the pointer swings round
        // that centre like a clock hand when turned. Its 66 units stay inside the holder's radius
        // of 75.
        indicator.pivot = new Vector2(0.5f, 0f);
        var arrow = indicator.SceneObject.AddComponent<Image>();
        arrow.sprite = Sprite.Circle; arrow.color = Color.White.WithAlpha(0f); arrow.raycastTarget = false;
        var handle = Node("Handle", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(62f, 62f));
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.sprite = Sprite.Circle; knob.color = Snow.WithAlpha(0.9f); knob.raycastTarget = false;
        var widget = widgetObject.SceneObject.AddComponent<JoystickWidget>();
        widget.inputRect = widgetObject;
        widget.stickHolder = holder;
        widget.handle = handle;
        widget.directionIndicator = indicator;
        widget.arrowImage = arrow;
        root.AddComponent<JoystickWindow>();
        _ = rect;
        return root;
    }

    private static SceneObject WindowRoot(string name, out RectTransform rect)
    {
        rect = UiNode.CreateDetached(name).Stretch();
        rect.SceneObject.AddComponent<Canvas>();
        return rect.SceneObject;
    }

    private static RectTransform Node(string name, Transform parent) => UiNode.Create(name, parent);

    private static RectTransform Node(string name, SceneObject parent) => UiNode.Create(name, parent.Transform);

    private static void Fill(SceneObject root, Color color) => root.AddComponent<Image>().color = color;

    private static RectTransform Box(SceneObject parent, string name, Color color, float radius) => Box(parent.Transform, name, color, radius);

    private static RectTransform Box(Transform parent, string name, Color color, float radius)
    {
        var rect = Node(name, parent);
        var image = rect.SceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return rect;
    }

    private static RectTransform Label(SceneObject parent, string name, string value, float size, Color color, bool bold = false) =>
        Label(parent.Transform, name, value, size, color, bold);

    private static RectTransform Label(Transform parent, string name, string value, float size, Color color, bool bold = false)
    {
        var rect = Node(name, parent);
        var text = rect.SceneObject.AddComponent<Text>();
        text.text = value; text.fontSize = size; text.color = color; text.bold = bold;
        return rect;
    }

    /// <summary>
    /// The anchor picks a corner of the parent and the offset moves the button from there, so a
    /// right-hand anchor needs a negative x to stay inside. ButtonScaleAnimation goes on first, so
    /// it is already on the object when Button is added.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 offset, bool dark = false)
    {
        var rect = Box(parent, name, color, 12f).Place(anchor, size, offset);
        Label(rect.Transform, "Label", label, 22f, dark ? Color.FromBytes(16, 28, 44) : Snow, true).Stretch();
        rect.SceneObject.AddComponent<ButtonScaleAnimation>();
        return rect.SceneObject.AddComponent<Button>();
    }
}
