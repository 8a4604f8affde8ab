namespace TableBuilder;

/// <summary>A fault in the content, with the file, row (file line) and column it was found at.</summary>
public sealed class BuildException : Exception
{
    public BuildException(string file, int line, int column, string message) : base(message)
    {
        File = file;
        Line = line;
        Column = column;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>The canonical form that MSBuild and editors pick up as an error.</summary>
    public string ToMsBuild() => $"{File}({Line},{Column}): error TBL100: {Message}";
}
