namespace Tumbledoll.Engine.Content;

/// <summary>
/// A content file that does not validate: names the file (relative to the content folder), the
/// JSON path inside it and what was expected there. Loading stops at the first one.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string expected, string? found = null)
        : this(file, jsonPath, found == null ? $"expected {expected}" : $"expected {expected}, found {found}", line: 0, position: 0)
    {
    }

    private ContentException(string file, string jsonPath, string detail, int line, int position, Exception? inner = null)
        : base(Compose(file, jsonPath, detail, line, position), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Detail = detail;
        Line = line;
        Position = position;
    }

    public string File { get; }

    /// <summary>Where inside the file, as "$.children[2].components.HingeJoint.limits.min".</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong, without the file and path.</summary>
    public string Detail { get; }

    /// <summary>1-based line of a syntax error; 0 when the error is about a value's meaning.</summary>
    public int Line { get; }

    /// <summary>1-based byte position within <see cref="Line"/>; 0 when unknown.</summary>
    public int Position { get; }

    public static ContentException Problem(string file, string jsonPath, string detail, Exception? inner = null)
        => new(file, jsonPath, detail, 0, 0, inner);

    internal static ContentException Syntax(string file, string jsonPath, int line, int position, string detail, Exception inner)
        => new(file, jsonPath, detail, line, position, inner);

    /// <summary>The same error with the line and position of its JSON path in <paramref name="text"/>, when found.</summary>
    public ContentException Located(string text)
    {
        if (Line > 0 || JsonPath.Length == 0) return this;
        var place = JsonPathLocator.Find(text, JsonPath);
        return place is var (line, position) ? new ContentException(File, JsonPath, Detail, line, position, InnerException) : this;
    }

    private static string Compose(string file, string path, string detail, int line, int position)
    {
        var where = line > 0 ? $"{file} (line {line}, position {position})" : file;
        return string.IsNullOrEmpty(path) ? $"{where}: {detail}" : $"{where} at {path}: {detail}";
    }
}
