/*
 * Turns physics callbacks into plain lists that a test can read once the simulation has run.
 * Contact callbacks share one path, Add, which tags each entry with its phase. Trigger callbacks
 * store a tag with the other object's name, and joint breaks are kept as they arrive.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Physics;

/// <summary>Records every report its object hears.</summary>
internal sealed class ReportLog : Component
{
    public readonly List<(string kind, string other, Vector2 relativeVelocity, Vector2 normal, int points)> contacts = new();
    public readonly List<(string kind, string other)> triggers = new();
    public readonly List<JointBreak> breaks = new();

    public int Count(string kind) => contacts.Count(c => c.kind == kind);

    protected internal override void OnContactBegin(Contact c) => Add("begin", c);
    protected internal override void OnContactStay(Contact c) => Add("stay", c);
    protected internal override void OnContactEnd(Contact c) => Add("end", c);
    protected internal override void OnTriggerEnter(Collider other) => triggers.Add(("enter", other.SceneObject.Name));
    protected internal override void OnTriggerStay(Collider other) => triggers.Add(("stay", other.SceneObject.Name));
    protected internal override void OnJointBroken(JointBreak report) => breaks.Add(report);

    /// <summary>
    /// Reads the names and numbers out during the callback, so an entry holds the state at that
    /// moment; of the contact points only the count is kept.
    /// </summary>
    private void Add(string kind, Contact c)
        => contacts.Add((kind, c.Other.SceneObject.Name, c.RelativeVelocity, c.Normal, c.Points.Length));
}
