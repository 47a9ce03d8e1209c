namespace Tumbledoll.Engine.Platform;

/// <summary>
/// Marks a public operation that the host may call by name through a host message. The host
/// names operations in text, so the bridge delivers nothing that is not marked, and only to
/// components registered with <see cref="HostBridge.Listen"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HostCallbackAttribute : Attribute { }
