using System.Text;
using System.Text.Json;

namespace Tumbledoll.Engine.Content;

/// <summary>Finds the line and position of a JSON path in a file's text, so errors can point a player at the spot.</summary>
internal static class JsonPathLocator
{
    private sealed class Frame
    {
        public required string Path;
        public bool IsArray;
        public int NextIndex;
        public string? Member;
    }

    /// <summary>1-based line and byte position of the value (or member name) at <paramref name="path"/>, or null.</summary>
    public static (int line, int position)? Find(string text, string path)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var stack = new Stack<Frame>();
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.Pop();
                    continue;
                }
                if (token == JsonTokenType.PropertyName)
                {
                    var frame = stack.Peek();
                    frame.Member = ContentBinder.Member(frame.Path, reader.GetString()!);
                    if (frame.Member == path) return Place(bytes, reader.TokenStartIndex);
                    continue;
                }
                string here;
                if (stack.Count == 0) here = "$";
                else if (stack.Peek() is { IsArray: true } array) here = $"{array.Path}[{array.NextIndex++}]";
                else here = stack.Peek().Member!;
                if (here == path) return Place(bytes, reader.TokenStartIndex);
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Push(new Frame { Path = here, IsArray = token == JsonTokenType.StartArray });
            }
        }
        catch (JsonException)
        {
            // The text parsed once already; a reader that disagrees just gives no place.
        }
        return null;
    }

    private static (int, int) Place(byte[] bytes, long index)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < index; i++)
            if (bytes[i] == '\n') { line++; lineStart = i + 1; }
        return (line, (int)index - lineStart + 1);
    }
}
