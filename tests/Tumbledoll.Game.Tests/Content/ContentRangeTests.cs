/*
 * Walks by reflection through the types that content files are read into and reports the settable
 * members that carry no range or count attribute. The test starts Walk at every catalogue kind and
 * at four further root types. Walk calls itself for nested classes and list elements, and all the
 * calls share the set of types seen and the list of missing names, so one failure shows every gap
 * at once.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;
using Tumbledoll.Engine.Content;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests.Content;

public class ContentRangeTests
{
    /// <summary>
    /// Every number, text and list a content file can set has a range: a kind added without them
    /// would let a million stairs or a doll of 1e30 metres through to the physics.
    /// </summary>
    [Fact]
    public void Every_number_text_and_list_of_every_kind_has_a_range()
    {
        var missing = new List<string>();
        var seen = new HashSet<Type>();
        foreach (var kind in Catalogue.Kinds.All) Walk(kind.Definition, kind.Name, seen, missing);
        Walk(typeof(Tumbledoll.Game.Ragdoll.BodyPlan), "body plan", seen, missing);
        Walk(typeof(Tumbledoll.Game.Ragdoll.PoseFile), "poses", seen, missing);
        Walk(typeof(Tumbledoll.Game.Progression.AchievementList), "achievements", seen, missing);
        Walk(typeof(Catalogue.Index), "catalogue", seen, missing);
        Assert.True(missing.Count == 0, "without a range: " + string.Join(", ", missing));
        // Guards against a walk that passes because it visited too little: the level type must
        // have been reached.
        Assert.Contains(typeof(LevelDefinition), seen);
    }

    private static void Walk(Type type, string where, HashSet<Type> seen, List<string> missing)
    {
        // Ends the recursion for types that contain themselves. A type used in several places is
        // checked once and reported under the first place that led to it.
        if (!seen.Add(type)) return;
        // Takes public properties with a public setter unless they are marked JsonIgnore, and
        // public fields unless they are readonly or hold a delegate.
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is { IsPublic: true } && !p.IsDefined(typeof(JsonIgnoreAttribute)))
            .Select(p => ((MemberInfo)p, p.PropertyType))
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                .Select(f => ((MemberInfo)f, f.FieldType)));
        foreach (var (member, declared) in members)
        {
            // A nullable number is held to the same rule as the plain one, so float? counts as
            // float.
            var t = Nullable.GetUnderlyingType(declared) ?? declared;
            var name = $"{type.Name}.{member.Name} ({where})";
            bool ranged = member.IsDefined(typeof(ContentRangeAttribute));
            bool counted = member.IsDefined(typeof(ContentCountAttribute));
            var element = Element(t);
            if (IsNumeric(t) || t == typeof(Vector2)) { if (!ranged) missing.Add(name); }
            else if (t == typeof(string)) { if (!counted) missing.Add(name); }
            else if (element != null)
            {
                // A list of numbers or vectors is asked for a range, and a list of anything else,
                // strings included, for a count.
                if (IsNumeric(element) || element == typeof(Vector2)) { if (!ranged) missing.Add(name); }
                else if (!counted) missing.Add(name);
                // Element classes are walked even when the list itself has its count, since their
                // own members need limits too.
                if (element.IsClass && element != typeof(string)) Walk(element, where, seen, missing);
            }
            else if (t.IsClass && !t.IsAbstract && t != typeof(object) && t.Namespace?.StartsWith("Tumbledoll.Game") == true)
                Walk(t, where, seen, missing);
        }
    }

    /// <summary>
    /// Gives the element type of an array or generic collection, or null for anything else. The
    /// last type argument is taken, so a Dictionary&lt;string, float&gt; yields float, its value
    /// type.
    /// </summary>
    private static Type? Element(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (!t.IsGenericType || !typeof(IEnumerable).IsAssignableFrom(t)) return null;
        var args = t.GetGenericArguments();
        return args[^1];
    }

    /// <summary>
    /// Types outside this list, such as bool or an enum, match no branch in Walk and need no
    /// attribute.
    /// </summary>
    private static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);
}
