using System.Text;

/// <summary>One section of a multipart form body: a named field, or a named file with its content type.</summary>
public sealed class MirelMultipartFormSection
{
    public MirelMultipartFormSection(string sectionName, string data)
        : this(sectionName, Encoding.UTF8.GetBytes(data ?? ""), null, null) { }

    public MirelMultipartFormSection(string sectionName, byte[] sectionData, string? fileName, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(sectionName);
        ArgumentNullException.ThrowIfNull(sectionData);
        SectionName = sectionName;
        SectionData = sectionData;
        FileName = fileName;
        ContentType = contentType;
    }

    public string SectionName { get; }
    public byte[] SectionData { get; }
    public string? FileName { get; }
    public string? ContentType { get; }
}
