namespace Marrowby.Platform.Assets;

/// <summary>
/// Marks a non-public field as editor-set: content documents may fill it. Public instance fields are editor-set
/// without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
