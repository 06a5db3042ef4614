/*
 * Draws one full-screen image through UiRenderer and compares the painter calls it causes.
 * RecordingPainter stands in for the screen: it notes the name of a drawing call and paints
 * nothing. Its CanFillEdgeFade switch decides whether the renderer's request for an edge fade is
 * accepted or has to fall back to the sprite's texture. The theory runs both answers at quality
 * levels 0 and 1.
 */
using System.Numerics;
using Marrowby.Platform.Drawing;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Platform.Tests.Ui;

/// <summary>What the interface renderer asks of its painter.</summary>
public sealed class UiRendererTests : UiTestBase
{
    /// <summary>A painter that records the calls that draw something.</summary>
    private sealed class RecordingPainter : IPainter2D
    {
        /// <summary>
        /// Holds names only, in call order, so the tests see what was drawn but not where or in
        /// which colour.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Counts up before use, so handles start at 1 and do not repeat within one painter.
        /// </summary>
        private int _textures;

        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(ScreenRect rect, Color color) => Calls.Add("rect");
        public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Calls.Add("rounded");
        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) => Calls.Add("stroke");
        public void DrawTexture(TextureHandle texture, ScreenRect destination, ScreenRect sourceUv, Color tint) => Calls.Add("texture");
        public void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular) => Calls.Add("text");
        /// <summary>
        /// A character is half the size wide, so four characters at size 10 measure 20 by 10.
        /// </summary>
        public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => new(text.Length * size * 0.5f, size);
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(++_textures);
        public void ReleaseTexture(TextureHandle texture) { }
        /// <summary>
        /// Clips are left out of the record, so clipping by the renderer cannot upset the exact
        /// comparison of calls.
        /// </summary>
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
        public bool CanFillEdgeFade { get; init; }

        public bool FillEdgeFade(ScreenRect rect, EdgeFade fade, Color color)
        {
            // Refusing must not be recorded: false tells the caller that nothing was painted and
            // that it has to draw the fade another way.
            if (!CanFillEdgeFade)
                return false;
            Calls.Add("edge fade");
            return true;
        }
    }

    /// <summary>
    /// The array holds 2 × 2 pixels of four bytes. Setting Fade is what lets the renderer ask for
    /// an edge fade instead of drawing the texture.
    /// </summary>
    private static Sprite FadeSprite() => new("fade", 2, 2, new byte[16]) { Fade = new EdgeFade(0.55f, 1.3f) };

    /// <summary>A full-screen overlay on an edge fade, as the freezing and damage overlays are, shows at every quality level.</summary>
    [Theory]
    [InlineData(0, true, "edge fade")]
    [InlineData(1, true, "edge fade")]
    [InlineData(0, false, "texture")]
    [InlineData(1, false, "texture")]
    public void AnEdgeFadeOverlayIsDrawnAtEveryQualityLevel(int quality, bool painterDrawsFades, string drawn)
    {
        // Set before the draw, so that the level is in force when the renderer chooses how to
        // paint.
        Loop.Application.SetQualityLevel(quality);
        var canvas = UiNode.CreateRootCanvas("screen effects");
        var overlay = UiNode.Create("overlay", canvas.Transform);
        // Anchors at opposite corners with no size delta stretch the overlay over the whole
        // canvas.
        overlay.anchorMin = Vector2.Zero;
        overlay.anchorMax = Vector2.One;
        overlay.sizeDelta = Vector2.Zero;
        var image = overlay.SceneObject.AddComponent<Image>();
        image.sprite = FadeSprite();
        image.color = Color.White with { A = 0.6f };
        var painter = new RecordingPainter { CanFillEdgeFade = painterDrawsFades };

        new UiRenderer(Loop.Scenes).Draw(painter, 1280, 720);

        // Exactly one call is allowed, so drawing both the fade and the texture would fail too.
        Assert.Equal([drawn], painter.Calls);
    }
}
