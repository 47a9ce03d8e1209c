using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// The content folder: templates by relative path (loaded on first use and kept) and data files.
/// A template id is its path without ".json", as "$dolls/doll0" names it inside content.
/// Templates are shared definitions: place copies of them with <see cref="GameContext.Instantiate(SceneObject)"/>.
/// </summary>
public sealed class ContentLibrary
{
    public const string FolderName = "content";

    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly List<string> loading = new();

    public ContentLibrary(string contentRoot)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(Root))
            throw ContentException.Problem(FolderName, "", $"the content folder '{Root}' does not exist");
    }

    public string Root { get; }

    /// <summary>The template at <paramref name="id"/> ("dolls/doll0", "dolls/doll0.json" or "$dolls/doll0"), loaded once.</summary>
    public SceneObject LoadTemplate(string id)
    {
        var file = Normalise(id, ".json");
        if (templates.TryGetValue(file, out var cached)) return cached;

        int firstNew = loading.Count;
        try
        {
            var text = ReadFile(file);
            var reader = new TemplateReader(file, LoadTemplate);
            SceneObject root;
            try
            {
                root = reader.Build(JsonText.ParseNode(text, file));
                // Registered before its fields are bound, so templates that name each other resolve.
                templates[file] = root;
                loading.Add(file);
                reader.BindComponents();
            }
            catch (ContentException e) when (e.File == file)
            {
                throw e.Located(text);
            }
            if (firstNew == 0) loading.Clear();
            return root;
        }
        catch
        {
            // Nothing half-built stays behind: templates started during this load go with it.
            for (int i = loading.Count - 1; i >= firstNew; i--)
            {
                templates.Remove(loading[i]);
                loading.RemoveAt(i);
            }
            throw;
        }
    }

    /// <summary>A data file (catalogue, poses, achievements) read into <typeparamref name="T"/> by member name.</summary>
    public T LoadJson<T>(string relativePath)
    {
        var file = Normalise(relativePath, ".json");
        var text = ReadFile(file);
        if (typeof(T) == typeof(JsonText)) return (T)(object)JsonText.Parse(text, file);
        try
        {
            var value = new ContentBinder(file, LoadTemplate).ReadValue(JsonText.ParseNode(text, file), typeof(T), "$");
            return value is T t ? t : throw ContentException.Problem(file, "$", $"expected {typeof(T).Name}, found null");
        }
        catch (ContentException e) when (e.File == file)
        {
            throw e.Located(text);
        }
    }

    /// <summary>A language pack or any JSON file as a lenient tree.</summary>
    public JsonText LoadJsonText(string relativePath) => LoadJson<JsonText>(relativePath);

    /// <summary>The raw text of a content file.</summary>
    public string ReadText(string relativePath) => ReadFile(Normalise(relativePath, null));

    public bool Exists(string relativePath) => File.Exists(FullPath(Normalise(relativePath, null)));

    /// <summary>Relative paths of the files in <paramref name="folder"/> matching <paramref name="pattern"/>, sorted.</summary>
    public IReadOnlyList<string> ListFiles(string folder, string pattern = "*.json")
    {
        var dir = FullPath(Normalise(folder, null));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, pattern)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// The "content" folder beside the executable, or else in the current folder or one above it.
    /// </summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string FindContentRoot(string programFolder, string startFolder)
    {
        var beside = Path.Combine(programFolder, FolderName);
        if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        for (var dir = new DirectoryInfo(startFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw ContentException.Problem(FolderName, "",
            $"no '{FolderName}' folder beside the program ({programFolder}) nor in '{startFolder}' or any folder above it");
    }

    private string Normalise(string id, string? extension)
    {
        var rel = id.TrimStart('$').Replace('\\', '/').Trim();
        if (extension != null && !rel.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) rel += extension;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (rel.Length == 0 || Path.IsPathRooted(rel) || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw ContentException.Problem(id, "", "expected a path inside the content folder");
        return Path.GetRelativePath(Root, full).Replace('\\', '/');
    }

    private string FullPath(string relative) => Path.Combine(Root, relative);

    private string ReadFile(string relative)
    {
        var full = FullPath(relative);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw ContentException.Problem(relative, "", $"no such file in the content folder ({full})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw ContentException.Problem(relative, "", $"cannot read the file: {e.Message}", e);
        }
    }
}
