namespace Marrowby.Platform.Assets;

/// <summary>
/// A content document or the catalogue is wrong: an unknown type or field, a missing reference, a value of the wrong
/// shape. The message starts with the document's path (and line and column when known) and names the offending item.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string documentPath, string message, Exception? inner = null)
        : base(documentPath + ": " + message, inner)
    {
        DocumentPath = documentPath;
    }

    /// <summary>The content-relative path of the document at fault (with line and column when known).</summary>
    public string DocumentPath { get; }
}
