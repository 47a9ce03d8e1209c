using System.Text.Json.Nodes;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Field values written over a template's own before it is built: the overrides of an object
/// placed in a level. Errors in them name the file that holds them, not the template.
/// </summary>
public sealed record ContentPatch(string File, string JsonPath, JsonObject Values);
