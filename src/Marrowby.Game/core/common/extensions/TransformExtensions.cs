using System.Numerics;
using Marrowby.Platform.Engine;

namespace Code.Common.Extensions;

public static class TransformExtensions
{
    /// <summary>Parents <paramref name="transform"/> under <paramref name="parent"/> at a local position, unrotated.</summary>
    public static void AttachToParent(this Transform transform, Transform parent, Vector3 localPosition)
    {
        transform.SetParent(parent, false);
        transform.localPosition = localPosition;
        transform.localRotation = Quaternion.Identity;
    }
}
