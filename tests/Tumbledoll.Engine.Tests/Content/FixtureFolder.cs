namespace Tumbledoll.Engine.Tests.Content;

/// <summary>The fixture content folder beside the test sources, found from the test binaries.</summary>
internal static class FixtureFolder
{
    public static string Content
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "Fixtures", "content");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("Fixtures/content not found above " + AppContext.BaseDirectory);
        }
    }
}
