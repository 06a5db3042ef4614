using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// A drawable UI tree. A root canvas (one with no canvas above it) covers the screen; its reference resolution fixes
/// the size of a reference unit (the scale factor blends the width and height ratios by <see cref="matchWidthOrHeight"/>,
/// 0 = width, 1 = height). A canvas below another with <see cref="overrideSorting"/> is drawn as a batch of its own.
/// Batches are drawn after the 3D pass in ascending <see cref="sortingOrder"/>, ties in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public bool overrideSorting;
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Reference units to screen pixels; the root canvas's value for nested canvases.</summary>
    public float scaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this)
                return root.scaleFactor;
            var screen = System.ScreenSize;
            if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
                return 1f;
            var logW = MathF.Log2(screen.X / referenceResolution.X);
            var logH = MathF.Log2(screen.Y / referenceResolution.Y);
            return MathF.Pow(2f, Mathf.Lerp(logW, logH, Mathf.Clamp01(matchWidthOrHeight)));
        }
    }

    /// <summary>The screen in reference units.</summary>
    public Vector2 ReferenceSize => System.ScreenSize / scaleFactor;

    /// <summary>The topmost canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var top = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                    top = c;
            }
            return top;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    internal UiSystem System => UiSystem.For(Registry);

    protected override void OnEnable() => System.AddCanvas(this);

    protected override void OnDisable() => System.RemoveCanvas(this);

    protected override void OnDestroy() => System.RemoveCanvas(this);
}

/// <summary>Multiplies the alpha of everything below it and can make that part of the tree ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips drawing and pointer hits of this node and everything below it to its rectangle.</summary>
public sealed class RectMask : Component
{
}
