using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>An axis-aligned rectangle in some local space, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The rectangle of a UI node, laid out inside its parent's rectangle: anchors (fractions of the parent's size),
/// a pivot (fraction of its own size), the pivot's offset from the anchors and the size beyond the anchors' span.
/// Scale and z rotation come from the object's <see cref="Engine.Transform"/>; its local position is not used.
/// Canvas space is the root canvas's reference units with the origin at the bottom-left corner, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The parent node's rect transform, or null at the top of a UI tree.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Stretches over the whole parent rectangle with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors a fixed-size rectangle at one point of the parent (anchor = pivot = <paramref name="anchor"/>).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>The parent's rectangle in the parent's local space (the screen in reference units for a root).</summary>
    public UiRect ParentRectangle => ParentRect?.rect ?? RootRectangle();

    /// <summary>This node's rectangle in its own local space (the pivot at the origin).</summary>
    public UiRect rect
    {
        get
        {
            if (IsTreeRoot)
                return RootRectangle();
            var size = Size(ParentRectangle);
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where this node's pivot sits in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            var parent = ParentRectangle;
            var anchorRef = Vector2.Lerp(anchorMin, anchorMax, pivot);
            return parent.Min + parent.Size * anchorRef + anchoredPosition;
        }
    }

    /// <summary>Local space to parent space: scale, z rotation, then the pivot's place in the parent.</summary>
    public Matrix3x2 LocalToParent
    {
        get
        {
            if (IsTreeRoot)
                return Matrix3x2.Identity;
            var scale = Transform.localScale;
            var angle = Transform.localEulerAngles.Z * Mathf.Deg2Rad;
            return Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(LocalPivotPosition);
        }
    }

    /// <summary>Local space to canvas space (the root of the UI tree).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalToParent;
            for (var p = ParentRect; p is not null; p = p.ParentRect)
                m *= p.LocalToParent;
            return m;
        }
    }

    /// <summary>Local space to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToScreen => LocalToCanvas * Matrix3x2.CreateScale(ScaleFactor);

    /// <summary>The scale from reference units to pixels of the UI tree this node belongs to.</summary>
    public float ScaleFactor => TopCanvas()?.scaleFactor ?? 1f;

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = rect;
        var m = LocalToScreen;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m),
            Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
        ];
    }

    /// <summary>The node's world z rotation in degrees (sum down the tree).</summary>
    public float ZRotation
    {
        get
        {
            var angle = 0f;
            for (var t = this; t is not null; t = t.ParentRect)
                angle += t.Transform.localEulerAngles.Z;
            return angle;
        }
        set => Transform.localEulerAngles = new Vector3(0f, 0f, value - (ZRotation - Transform.localEulerAngles.Z));
    }

    private Vector2 Size(UiRect parent) => parent.Size * (anchorMax - anchorMin) + sizeDelta;

    private UiRect RootRectangle()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is null)
            return new UiRect(0f, 0f, 0f, 0f);
        var size = canvas.ReferenceSize;
        return new UiRect(0f, 0f, size.X, size.Y);
    }

    private Canvas? TopCanvas()
    {
        Canvas? top = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
                top = c;
        }
        return top;
    }

    /// <summary>A root canvas covers the screen, whatever its anchors say; the rectangles below it follow from it.</summary>
    internal bool IsTreeRoot => ParentRect is null && SceneObject.GetComponent<Canvas>() is not null;
}
