namespace Tumbledoll.Engine.Content;

/// <summary>
/// The content folder. Every file is read the one way: into the definition class of its kind by
/// member name (<see cref="LoadJson{T}"/>), then checked by the kind's reader, which builds the
/// template (see <see cref="ContentKinds"/>). Paths are relative to the folder and never leave it.
/// </summary>
public sealed class ContentLibrary
{
    public const string FolderName = "content";

    public ContentLibrary(string contentRoot)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(Root))
            throw ContentException.Problem(FolderName, "", $"the content folder '{Root}' does not exist");
    }

    public string Root { get; }

    /// <summary>
    /// A data file (catalogue, poses, achievements, a level, a doll) read into <typeparamref name="T"/>
    /// by member name, numbers checked against their ranges; then <paramref name="patch"/>'s values
    /// written over it, with errors that name the patch's own file.
    /// </summary>
    public T LoadJson<T>(string relativePath, ContentPatch? patch = null)
    {
        var file = Normalise(relativePath, ".json");
        var text = ReadFile(file);
        if (typeof(T) == typeof(JsonText)) return (T)(object)JsonText.Parse(text, file);
        T value;
        try
        {
            var read = new ContentBinder(file).ReadValue(JsonText.ParseNode(text, file), typeof(T), "$");
            value = read is T t ? t : throw ContentException.Problem(file, "$", $"expected {typeof(T).Name}, found null");
        }
        catch (ContentException e) when (e.File == file)
        {
            throw e.Located(text);
        }
        if (patch == null) return value;
        try
        {
            return (T)new ContentBinder(patch.File).BindMembers(value!, typeof(T), patch.Values, patch.JsonPath);
        }
        catch (ContentException e) when (e.File == patch.File)
        {
            throw e.Located(ReadFile(Normalise(patch.File, null)));
        }
    }

    /// <summary>
    /// <see cref="LoadJson{T}"/> and a kind's own checks: first of the file as it is, then with the
    /// patch, so a fault brought in by an override is reported where the override is written.
    /// </summary>
    public T LoadDefinition<T>(string relativePath, ContentPatch? patch, Action<T, string> validate)
    {
        var file = Normalise(relativePath, ".json");
        var plain = LoadJson<T>(file);
        try
        {
            validate(plain, file);
        }
        catch (ContentException e) when (e.File == file)
        {
            throw e.Located(ReadFile(file));
        }
        if (patch == null) return plain;
        var patched = LoadJson<T>(file, patch);
        try
        {
            validate(patched, file);
        }
        catch (ContentException e) when (e.File == file)
        {
            var inner = e.JsonPath.StartsWith('$') ? e.JsonPath[1..] : e.JsonPath;
            throw ContentException.Problem(patch.File, patch.JsonPath + inner, $"{e.Detail} (overriding {file})")
                .Located(ReadFile(Normalise(patch.File, null)));
        }
        return patched;
    }

    /// <summary>The text of the file's top-level "kind" member, or null when it has none.</summary>
    public string? DeclaredKind(string relativePath)
    {
        var file = Normalise(relativePath, ".json");
        var text = ReadFile(file);
        try
        {
            return JsonText.ParseNode(text, file) is System.Text.Json.Nodes.JsonObject o
                   && o.TryGetPropertyValue(ContentKinds.KindMember, out var k) && k is System.Text.Json.Nodes.JsonValue v
                   && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null;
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

    /// <summary>The path relative to the content folder, refusing any path that leaves it.</summary>
    public string Normalise(string id, string? extension)
    {
        var rel = id.TrimStart('$').Replace('\\', '/').Trim();
        if (extension != null && !rel.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) rel += extension;
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        if (rel.Length == 0 || Path.IsPathRooted(rel) || !full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw ContentException.Problem(id, "", "expected a path inside the content folder");
        return Path.GetRelativePath(Root, full).Replace('\\', '/');
    }

    private string FullPath(string relative) => Path.Combine(Root, relative);

    /// <summary>The largest content file read: far above any real level, far below what would freeze a frame.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private string ReadFile(string relative)
    {
        var full = FullPath(relative);
        try
        {
            var length = new FileInfo(full).Length;
            if (length > MaxFileBytes)
                throw ContentException.Problem(relative, "", $"expected a file of at most {MaxFileBytes:N0} bytes, found {length:N0}");
            var bytes = File.ReadAllBytes(full);
            try
            {
                var text = StrictUtf8.GetString(bytes);
                return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
            }
            catch (System.Text.DecoderFallbackException e)
            {
                throw ContentException.Problem(relative, "", $"is not UTF-8 text: invalid bytes at byte {e.Index:N0}", e);
            }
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
