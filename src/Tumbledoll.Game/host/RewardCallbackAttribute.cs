namespace Tumbledoll.Game.Host;

/// <summary>
/// Marks a public operation that a watched rewarded video may call by name. The host names the
/// operation in text, so the bridge invokes nothing that is not marked.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class RewardCallbackAttribute : Attribute { }
