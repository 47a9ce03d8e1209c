/*
 * Provides the shapes that content is read into: enums, a class and structs for nested values, a
 * record with many kinds of member, ranged properties, and a table with a list of entries. They
 * hold data and initial values only, so whatever a test sees beyond those initial values came from
 * reading.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

// Small component and data types that content fixtures are read into.
namespace Tumbledoll.Engine.Tests.Content
{
    /// <summary>
    /// Numbered from zero: Calm 0, Angry 1, Sleepy 2. The loader tests rely on 7 having no member
    /// and on names being matched by case.
    /// </summary>
    public enum TestMood { Calm, Angry, Sleepy }

    /// <summary>
    /// Powers of two, so that values combine without overlap: Ground with Water is 5.
    /// </summary>
    [Flags]
    public enum TestMask { None = 0, Ground = 1, Wall = 2, Water = 4 }

    /// <summary>
    /// A class with an initial max of 90, so JSON that gives only min can show whether the other
    /// field is kept.
    /// </summary>
    public sealed class TestLimits
    {
        public float min;
        public float max = 90f;
    }

    /// <summary>
    /// A struct without initial values, so its fields start at zero, unlike TestLimits.
    /// </summary>
    public struct TestSpring
    {
        public float strength;
        public float damper;
    }

    /// <summary>A colour-like struct with no parser of its own: only a byte constructor.</summary>
    public readonly struct TestRgba
    {
        public TestRgba(byte r, byte g, byte b, byte a) => (R, G, B, A) = (r, g, b, a);
        public byte R { get; }
        public byte G { get; }
        public byte B { get; }
        public byte A { get; }
    }

    /// <summary>Every kind of value a content field can take.</summary>
    public sealed class TestRecord
    {
        public int hp;
        public float mass = 1f;
        public double drag;
        public bool breakable;
        public string label = "";
        public TestMood mood;
        public TestMask mask;
        public Vector2 size;
        public Vector3 offset;
        public Color tint = Color.White;
        public TestRgba rgba;
        public TestLimits limits = new();
        public TestSpring spring;
        public int[] ids = Array.Empty<int>();
        public List<string> tags = new();
        public List<Vector2> outline = new();
        public Dictionary<string, int> weights = new();
        /// <summary>
        /// A property among fields, so that both kinds of member are covered.
        /// </summary>
        public float Weight { get; set; }
        /// <summary>
        /// A delegate is not readable content: the loader tests expect a member of this name to be
        /// reported as an unknown field.
        /// </summary>
        public Action? callback;
        public SceneObject? target;
    }

    /// <summary>Fields with ranges, as every kind's definition has them.</summary>
    public sealed class TestRanged
    {
        /// <summary>
        /// The initial values in this class lie inside their own limits, for example 0.1 within
        /// 0.02 to 2. Keep that when changing a bound, so an object left at its defaults stays
        /// valid.
        /// </summary>
        [ContentRange(0.02, 2)] public float radius { get; set; } = 0.1f;
        [ContentRange(1, 200)] public int count { get; set; } = 1;
        [ContentRange(-10, 10)] public Vector2 at { get; set; }
        /// <summary>
        /// Carries two separate limits: 0 to 5 as a range and 0 to 3 as a count.
        /// </summary>
        [ContentRange(0, 5), ContentCount(0, 3)] public List<float> steps { get; set; } = new();
        [ContentCount(1, 8)] public string name { get; set; } = "x";
        [ContentRange(0.5, 2)] public Dictionary<string, Vector2> build { get; set; } = new();
    }

    public sealed class TestEntry
    {
        public int id;
        public string name = "";
    }

    public sealed class TestTable
    {
        public string title { get; set; } = "";
        public TestMood mood;
        public List<TestEntry> entries = new();
        public Dictionary<string, float> tuning = new();
    }
}
