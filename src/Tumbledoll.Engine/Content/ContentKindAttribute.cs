namespace Tumbledoll.Engine.Content;

/// <summary>
/// Marks the reader of one kind of content file: a static method
/// <c>T Load(ContentLibrary content, string path, ContentPatch? patch)</c> that reads the file
/// into <see cref="Definition"/>, validates it and builds its template. <see cref="ContentKinds"/>
/// finds every marked method of an assembly, so a new kind plugs in with this one line.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ContentKindAttribute : Attribute
{
    public ContentKindAttribute(string name, Type definition)
    {
        Name = name;
        Definition = definition;
    }

    /// <summary>The kind's name: what a catalogue list holds and what a placed template's "kind" member says.</summary>
    public string Name { get; }

    /// <summary>The file's shape, as the binder reads it (ranges are checked against its attributes).</summary>
    public Type Definition { get; }
}
