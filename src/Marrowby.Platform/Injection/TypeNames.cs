/*
 * Builds the name by recursion through array elements and generic arguments, leaving out
 * namespaces.
 */
using System.Text;

namespace Marrowby.Platform.Injection;

/// <summary>Short readable type names for failure messages: <c>List&lt;IFoo&gt;</c>, <c>IFoo[]</c>.</summary>
internal static class TypeNames
{
    public static string Short(Type type)
    {
        // Arrays go first: List<int>[] is not itself generic, so the next check would return
        // List`1[].
        if (type.IsArray)
            return Short(type.GetElementType()!) + "[]";

        if (!type.IsGenericType)
            return type.Name;

        // Cuts List`1 to List; a type nested in a generic one can lack the tick.
        var tick = type.Name.IndexOf('`');
        var bare = tick < 0 ? type.Name : type.Name[..tick];

        var builder = new StringBuilder(bare).Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0) builder.Append(", ");
            builder.Append(Short(arguments[i]));
        }

        return builder.Append('>').ToString();
    }
}
