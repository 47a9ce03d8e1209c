/*
 * Copies the shipped content folder into a temporary directory, lets a test overwrite, add or edit
 * files there, and deletes the directory again on Dispose. The constructor does the copying, so an
 * instance belongs in a using statement. The writing methods take paths relative to Root.
 */
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Game.Tests.Content;

/// <summary>A throw-away copy of the shipped content folder that a test may break.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("tumbledoll-content-").FullName;
        var shipped = ContentLibrary.FindContentRoot();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Builds a new library at every read, so two reads give two instances over the same folder.
    /// </summary>
    public ContentLibrary Library => new(Root);

    public string Path_(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text)
    {
        var full = Path_(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Unlike Write, this creates no folder: the parent directory must already exist.
    /// </summary>
    public void WriteBytes(string relative, byte[] bytes) => File.WriteAllBytes(Path_(relative), bytes);

    /// <summary>Rewrites one JSON file through <paramref name="edit"/>.</summary>
    public void Edit(string relative, Action<JsonNode> edit)
    {
        // The callback changes the parsed tree in place, and the whole file is then written out
        // again with indentation.
        var node = JsonNode.Parse(File.ReadAllText(Path_(relative)))!;
        edit(node);
        File.WriteAllText(Path_(relative), node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
