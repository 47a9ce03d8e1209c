namespace Tumbledoll.Engine.Scene;

/// <summary>A component field that holds run-time state: a template copy starts it at its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

/// <summary>A plain data class that a template copy duplicates member by member instead of sharing.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class TemplateDataAttribute : Attribute { }
