namespace Engine;

/// <summary>A document that cannot be read or written; the message names the file and the object path.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string message) : base(message) { }
}
