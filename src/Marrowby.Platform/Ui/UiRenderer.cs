using System.Numerics;
using Marrowby.Platform.Drawing;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// Draws the UI of one engine loop with a 2D painter: the batches in ascending sorting order, each node's image,
/// text and particles with the alpha of the canvas groups above it, clipped by masks. Rotated images are drawn as a
/// row of stamps along their long side (the painter draws axis-aligned shapes only).
/// </summary>
public sealed class UiRenderer : IUiDrawer
{
    private readonly SceneRegistry registry;
    private readonly Dictionary<Sprite, TextureHandle> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sprite> radialSprites = new();
    private IPainter2D? painter;

    public UiRenderer(SceneRegistry registry) => this.registry = registry;

    private sealed class PainterMeasurer(IPainter2D painter) : ITextMeasurer
    {
        public float MeasureWidth(string text, float size, bool bold) =>
            painter.MeasureText(text, size, bold ? FontWeight.Bold : FontWeight.Regular).X;
    }

    public void Draw(IPainter2D painter, int screenWidth, int screenHeight)
    {
        this.painter = painter;
        var ui = UiSystem.For(registry);
        ui.ScreenSize = new Vector2(screenWidth, screenHeight);
        if (ui.TextMeasurer is ApproximateTextMeasurer)
            ui.TextMeasurer = new ScaledMeasurer(new PainterMeasurer(painter));
        var batches = ui.BuildBatches();
        for (var b = 0; b < batches.Count; b++)
        {
            foreach (var element in batches[b].Elements)
                DrawElement(element, screenHeight);
        }
    }

    /// <summary>Layout measures in reference units; the painter measures in pixels at the given pixel size, which is proportional.</summary>
    private sealed class ScaledMeasurer(ITextMeasurer inner) : ITextMeasurer
    {
        public float MeasureWidth(string text, float size, bool bold) => inner.MeasureWidth(text, MathF.Max(size, 1f), bold);
    }

    private void DrawElement(UiElement e, int screenHeight)
    {
        if (e.Alpha <= 0.001f)
            return;
        var node = e.Rect.SceneObject;
        var clipped = e.Clip is { } clip;
        if (clipped)
            painter!.PushClip(ToPainter(e.Clip!.Value, screenHeight));
        try
        {
            var components = node.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { IsActiveAndEnabled: true } image:
                        DrawImage(image, e, screenHeight);
                        break;
                    case Text { IsActiveAndEnabled: true } text:
                        DrawText(text, e, screenHeight);
                        break;
                    case UiParticleEmitter { IsActiveAndEnabled: true } emitter:
                        DrawParticles(emitter, e, screenHeight);
                        break;
                }
            }
        }
        finally
        {
            if (clipped)
                painter!.PopClip();
        }
    }

    private static ScreenRect ToPainter(UiRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private static readonly UiRect FullFraction = new(0f, 0f, 1f, 1f);

    private static Color Faded(Color c, float alpha) => c with { A = c.A * alpha };

    private void DrawImage(Image image, UiElement e, int screenHeight)
    {
        var color = Faded(image.color, e.Alpha);
        if (color.A <= 0.001f)
            return;
        var rect = e.Rect;
        var scale = rect.ScaleFactor;
        var rotation = rect.ZRotation;
        if (MathF.Abs(Mathf.DeltaAngle(0f, rotation)) > 0.5f && MathF.Abs(Mathf.DeltaAngle(180f, rotation)) > 0.5f)
        {
            DrawRotated(image, rect, color, screenHeight);
            return;
        }
        var bounds = UiSystem.ScreenBounds(rect);
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            var steps = (int)MathF.Round(Mathf.Clamp01(image.fillAmount) * 64f);
            if (steps <= 0)
                return;
            DrawSprite(RadialSprite(steps), ToPainter(bounds, screenHeight), ScreenRect.UnitUv, color);
            return;
        }
        var f = image.FilledFraction;
        var shown = new UiRect(bounds.X + bounds.Width * f.X, bounds.Y + bounds.Height * f.Y, bounds.Width * f.Width, bounds.Height * f.Height);
        if (shown.Width <= 0.01f || shown.Height <= 0.01f)
            return;
        var dest = ToPainter(shown, screenHeight);
        // An edge fade is drawn at every quality level (the freezing and damage overlays are cues the player needs),
        // as the painter's own shape where it has one: that touches only the edge band, not the clear middle.
        if (image.sprite is { Fade: { } fade } && f == FullFraction && painter!.FillEdgeFade(dest, fade, color))
            return;
        if (image.sprite is { } sprite)
        {
            // The painter's uv rows run top to bottom, like the sprite's pixels.
            var uv = new ScreenRect(f.X, 1f - f.Y - f.Height, f.Width, f.Height);
            DrawSprite(sprite, dest, uv, color);
            return;
        }
        var radius = MathF.Min(image.cornerRadius * scale, MathF.Min(dest.Width, dest.Height) * 0.5f);
        if (image.shadowSize > 0f && image.outline <= 0f)
            DrawShadow(image, dest, radius, scale, e.Alpha);
        if (image.outline > 0f)
            painter!.StrokeRoundedRect(dest, radius, image.outline * scale, color);
        else if (radius > 0.5f)
            painter!.FillRoundedRect(dest, radius, color);
        else
            painter!.FillRect(dest, color);
    }

    /// <summary>
    /// A soft shadow: six rounded layers of growing size and falling alpha under the shape, offset by the image's
    /// shadow offset. Drawn without overdraw: each band between two layer outlines once, as a ring, with the alpha that
    /// the layers covering it give together, and the inside of the smallest layer once with all six; the same picture
    /// as the six stacked layers for a fraction of the pixels.
    /// </summary>
    private void DrawShadow(Image image, ScreenRect dest, float radius, float scale, float alpha)
    {
        const int steps = 6;
        var size = image.shadowSize * scale;
        var offset = image.shadowOffset * scale;
        var clear = 1f;
        for (var i = steps; i >= 1; i--)
        {
            var a = image.shadowColor.A * alpha * (1f - (i - 1f) / steps) / steps * 2f;
            clear *= 1f - Math.Clamp(a, 0f, 1f);
            var covered = image.shadowColor with { A = 1f - clear };
            if (covered.A <= 0f)
                continue;
            var grow = size * i / steps;
            if (i == 1)
            {
                painter!.FillRoundedRect(Grown(dest, grow, offset), radius + grow, covered);
                continue;
            }
            var inner = size * (i - 1) / steps;
            painter!.StrokeRoundedRect(Grown(dest, inner, offset), radius + inner, grow - inner, covered);
        }
    }

    private static ScreenRect Grown(ScreenRect dest, float grow, Vector2 offset) =>
        new(dest.X - grow + offset.X, dest.Y - grow - offset.Y, dest.Width + grow * 2f, dest.Height + grow * 2f);

    private void DrawRotated(Image image, RectTransform rect, Color color, int screenHeight)
    {
        var r = rect.rect;
        var m = rect.LocalToScreen;
        var alongY = r.Height >= r.Width;
        var thickness = (alongY ? r.Width : r.Height) * rect.ScaleFactor;
        var length = alongY ? r.Height : r.Width;
        var count = Math.Max(2, (int)MathF.Ceiling(length * rect.ScaleFactor / MathF.Max(thickness * 0.35f, 1f)));
        for (var i = 0; i < count; i++)
        {
            var t = (i + 0.5f) / count;
            var local = alongY ? new Vector2(r.Center.X, r.Y + r.Height * t) : new Vector2(r.X + r.Width * t, r.Center.Y);
            var p = Vector2.Transform(local, m);
            // Tapers towards the far end, so a rotated bar reads as a pointer.
            var size = thickness * (1f - 0.55f * t);
            var dest = new ScreenRect(p.X - size * 0.5f, screenHeight - p.Y - size * 0.5f, size, size);
            if (image.sprite is { } sprite)
                DrawSprite(sprite, dest, ScreenRect.UnitUv, color);
            else
                painter!.FillRoundedRect(dest, size * 0.5f, color);
        }
    }

    private void DrawText(Text text, UiElement e, int screenHeight)
    {
        if (string.IsNullOrEmpty(text.text))
            return;
        var color = Faded(text.color, e.Alpha);
        if (color.A <= 0.001f)
            return;
        var rect = e.Rect;
        var scale = rect.ScaleFactor;
        var bounds = UiSystem.ScreenBounds(rect);
        var size = text.fontSize * scale;
        var weight = text.bold ? FontWeight.Bold : FontWeight.Regular;
        var measurer = new PainterMeasurer(painter!);
        if (text.shrinkToFit && !text.fitHeight)
            size = TextLayout.FitSize(text.text, bounds.Width, bounds.Height, size, text.bold, text.wrap, text.lineSpacing, measurer);
        var lines = TextLayout.Lines(text.text, bounds.Width, size, text.bold, text.wrap, measurer);
        var height = TextLayout.Height(lines.Count, size, text.lineSpacing);
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var top = screenHeight - bounds.Y - bounds.Height;
        var y = row switch
        {
            0 => top,
            1 => top + (bounds.Height - height) * 0.5f,
            _ => top + bounds.Height - height,
        };
        foreach (var line in lines)
        {
            if (y > screenHeight || y + size < 0f)
            {
                y += size * text.lineSpacing;
                continue;
            }
            var width = painter!.MeasureText(line, size, weight).X;
            var x = column switch
            {
                0 => bounds.X,
                1 => bounds.X + (bounds.Width - width) * 0.5f,
                _ => bounds.X + bounds.Width - width,
            };
            if (text.outlineWidth > 0f)
                DrawOutline(line, new Vector2(x, y), size, weight, text.outlineWidth * scale, Faded(text.outlineColor, e.Alpha * text.color.A));
            painter.DrawText(line, new Vector2(x, y), size, color, weight);
            y += size * text.lineSpacing;
        }
    }

    private static readonly Vector2[] OutlineDirections =
        [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f), new(0f, -1.4f), new(0f, 1.4f), new(-1.4f, 0f), new(1.4f, 0f)];

    /// <summary>The line drawn in the outline's colour around its place, so it reads on any background.</summary>
    private void DrawOutline(string line, Vector2 at, float size, FontWeight weight, float width, Color color)
    {
        if (color.A <= 0.001f)
            return;
        foreach (var d in OutlineDirections)
            painter!.DrawText(line, at + d * width, size, color, weight);
    }

    private void DrawParticles(UiParticleEmitter emitter, UiElement e, int screenHeight)
    {
        var m = e.Rect.LocalToScreen;
        var scale = e.Rect.ScaleFactor;
        foreach (var p in emitter.Particles)
        {
            var life = 1f - p.Age / MathF.Max(p.Lifetime, 1e-3f);
            var color = Faded(emitter.color, e.Alpha * life);
            var pos = Vector2.Transform(p.Position, m);
            var size = p.Size * scale;
            DrawSprite(Sprite.Circle, new ScreenRect(pos.X - size * 0.5f, screenHeight - pos.Y - size * 0.5f, size, size), ScreenRect.UnitUv, color);
        }
    }

    private void DrawSprite(Sprite sprite, ScreenRect dest, ScreenRect uv, Color tint)
    {
        if (!textures.TryGetValue(sprite, out var handle))
        {
            handle = painter!.CreateTexture(sprite.Width, sprite.Height, sprite.Pixels);
            textures[sprite] = handle;
        }
        painter!.DrawTexture(handle, dest, uv, tint);
    }

    /// <summary>A disc cut to <paramref name="steps"/>/64 of a turn, clockwise from the top.</summary>
    private Sprite RadialSprite(int steps)
    {
        if (radialSprites.TryGetValue(steps, out var sprite))
            return sprite;
        const int size = 64;
        var px = new byte[size * size * 4];
        var limit = steps / 64f * MathF.Tau;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - size * 0.5f;
            var dy = size * 0.5f - (y + 0.5f);
            var angle = MathF.Atan2(dx, dy);
            if (angle < 0f) angle += MathF.Tau;
            var inside = angle <= limit && dx * dx + dy * dy <= size * size * 0.25f;
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = inside ? (byte)255 : (byte)0;
        }
        sprite = new Sprite($"radial{steps}", size, size, px);
        radialSprites[steps] = sprite;
        return sprite;
    }
}
