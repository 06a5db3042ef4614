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
        // By index: the children list's enumerator through its interface would be a new object each frame.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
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
