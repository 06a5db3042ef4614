using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Ui;

/// <summary>
/// Lines up the active child rectangles in sibling order, left to right (or right to left) with a spacing, each
/// centred vertically; late in every frame, so children opened during the frame are placed before drawing.
/// </summary>
public sealed class HorizontalLayout : Behaviour
{
    public float spacing = 8f;
    public float padding;
    public bool rightToLeft;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var x = padding;
        foreach (var child in Transform.Children)
        {
            if (!child.SceneObject.activeSelf)
                continue;
            var rect = child.SceneObject.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            var anchor = rightToLeft ? 1f : 0f;
            rect.anchorMin = new Vector2(anchor, 0.5f);
            rect.anchorMax = new Vector2(anchor, 0.5f);
            rect.pivot = new Vector2(anchor, 0.5f);
            rect.anchoredPosition = new Vector2(rightToLeft ? -x : x, 0f);
            x += rect.sizeDelta.X + spacing;
        }
    }
}
