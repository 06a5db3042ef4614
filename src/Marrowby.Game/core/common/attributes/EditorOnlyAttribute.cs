namespace Code.Common.Attributes;

/// <summary>Marks a field as shown only in the editor; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorOnlyAttribute : Attribute
{
}
