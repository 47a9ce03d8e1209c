/*
 * Enforces the folder order by reading the compiled game through reflection, with a second check
 * on the source files' namespace lines. UpwardArrows takes each top-level type, asks References
 * for the types that it and its nested types name, and reports those whose folder ranks higher.
 * References gathers from declarations and attributes, and AddBody walks the raw instructions of
 * each method to resolve the members they touch. That walk depends on two opcode tables, which the
 * static constructor fills before any test runs.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Tests;

/// <summary>
/// The game's folders form one order, bottom first: common, then ragdoll/vehicles/hazards, then
/// presentation/progression, then host, flow, ui and scenes. A lower folder raises events or takes an
/// interface; it never names a type above it. Read from the compiled game: signatures, attributes
/// and every type, field and method a method body touches (lambdas and routines count for the type
/// that wrote them).
/// </summary>
public class LayerOrderTests
{
    /// <summary>
    /// A higher number may use a lower or equal one, so ragdoll and hazards, both 1, may name each
    /// other. A new folder needs an entry here, because UpwardArrows passes over folders it cannot
    /// rank.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Layers = new Dictionary<string, int>
    {
        ["common"] = 0,
        ["ragdoll"] = 1, ["vehicles"] = 1, ["hazards"] = 1,
        ["presentation"] = 2, ["progression"] = 2,
        ["host"] = 3,
        ["flow"] = 4,
        ["ui"] = 5,
        ["scenes"] = 6,
    };

    /// <summary>Namespaces the game keeps for outside reasons, and the folder each belongs to.</summary>
    static readonly IReadOnlyDictionary<string, string> KeptNamespaces = new Dictionary<string, string>
    {
        // The rate-and-share service lives in the platform services' own namespace.
        ["Corvel.Services"] = "host",
    };

    static readonly Assembly Game = typeof(GameController).Assembly;

    [Fact]
    public void NoFolderNamesATypeAboveIt()
    {
        var arrows = UpwardArrows(Game).ToList();
        Assert.True(arrows.Count == 0,
            $"{arrows.Count} references against the folder order (lower -> higher):\n" + string.Join("\n", arrows));
    }

    [Fact]
    public void EveryGameTypeLivesInAFolderNamespace()
    {
        // Nested types are left to their outermost type, and compiler-made ones have no folder to
        // answer for. A type directly in Tumbledoll.Game counts as a stray, since Folder wants a
        // further name after the dot.
        var strays = Game.GetTypes().Where(t => !IsCompilerMade(t) && t.DeclaringType == null && Folder(t) == null)
            .Select(t => t.FullName).ToList();
        Assert.True(strays.Count == 0, "types outside Tumbledoll.Game.<folder>: " + string.Join(", ", strays));
    }

    [Fact]
    public void NamespacesMatchFolders()
    {
        var root = Path.Combine(RepoRoot(), "src", "Tumbledoll.Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            // Generated sources in the build output do not follow the folder rule, so they are
            // left out.
            if (relative.StartsWith("obj") || relative.StartsWith("bin")) continue;
            var folder = Path.GetDirectoryName(relative)!.Replace(Path.DirectorySeparatorChar, '.');
            // Only a line starting with the word counts. A file without such a line leaves null
            // here and is reported.
            var ns = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace "));
            // Each folder part gets a capital: a file in "ui" must say "namespace
            // Tumbledoll.Game.Ui;". The closing semicolon is part of the comparison, so a
            // namespace written with braces is reported too.
            var expected = "namespace Tumbledoll.Game." + string.Join('.', folder.Split('.').Select(Capitalise)) + ";";
            // A kept namespace is accepted only in the folder it is listed for; anywhere else it
            // is still wrong.
            if (ns != null && KeptNamespaces.TryGetValue(ns["namespace ".Length..].TrimEnd(';'), out var kept) && kept == folder) continue;
            if (ns != expected) wrong.Add($"{relative}: '{ns}' (expected '{expected}')");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Every reference from a type of a lower folder to a type of a higher one, as "from -> to".</summary>
    public static IEnumerable<string> UpwardArrows(Assembly assembly)
    {
        // A type may name the same higher type many times, but each pair is reported once.
        var seen = new HashSet<string>();
        foreach (var type in assembly.GetTypes().Where(t => t.DeclaringType == null))
        {
            var from = Folder(type);
            if (from == null || !Layers.TryGetValue(from, out var fromLayer)) continue;
            foreach (var used in References(type))
            {
                // A use of a nested type is charged to the outermost type around it, which is the
                // one whose namespace places it in a folder.
                var owner = Outermost(used);
                if (owner.Assembly != assembly) continue;
                var to = Folder(owner);
                // Uses within one layer or downwards are allowed and dropped here; only a strictly
                // higher target becomes an arrow.
                if (to == null || !Layers.TryGetValue(to, out var toLayer) || toLayer <= fromLayer) continue;
                var arrow = $"{from}/{type.Name} -> {to}/{owner.Name}";
                if (seen.Add(arrow)) yield return arrow;
            }
        }
    }

    /// <summary>
    /// Gives the lower-case first name after the game's prefix, so "Tumbledoll.Game.Ui.Menu" would
    /// give "ui". Null means the type lies outside the folders. Kept namespaces are looked up first
    /// because they lack the prefix.
    /// </summary>
    static string? Folder(Type type)
    {
        var ns = type.Namespace ?? "";
        if (KeptNamespaces.TryGetValue(ns, out var kept)) return kept;
        const string prefix = "Tumbledoll.Game.";
        if (!ns.StartsWith(prefix)) return null;
        return ns[prefix.Length..].Split('.')[0].ToLowerInvariant();
    }

    /// <summary>
    /// Element types are unwrapped before the walk outwards, because an array has no declaring type
    /// of its own to follow.
    /// </summary>
    static Type Outermost(Type type)
    {
        while (type.IsArray || type.IsByRef || type.IsPointer) type = type.GetElementType()!;
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// The name test catches generated types whose names start with '&lt;', which cannot be written
    /// in C# source, even when the attribute is absent.
    /// </summary>
    static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<');

    /// <summary>
    /// DeclaredOnly keeps inherited members with the type that declares them; otherwise a derived
    /// type would be blamed for its base's references.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types <paramref name="type"/> and its nested types name anywhere.</summary>
    static IEnumerable<Type> References(Type type)
    {
        var found = new List<Type>();
        foreach (var t in SelfAndNested(type))
        {
            if (t.BaseType != null) AddType(found, t.BaseType);
            foreach (var i in t.GetInterfaces()) AddType(found, i);
            AddAttributes(found, t.GetCustomAttributesData());
            foreach (var f in t.GetFields(All)) { AddType(found, f.FieldType); AddAttributes(found, f.GetCustomAttributesData()); }
            foreach (var p in t.GetProperties(All)) AddType(found, p.PropertyType);
            foreach (var e in t.GetEvents(All)) if (e.EventHandlerType != null) AddType(found, e.EventHandlerType);
            // Methods and constructors are joined as MethodBase so both get the same treatment;
            // only methods have a return type to add.
            foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            {
                if (m is MethodInfo mi) AddType(found, mi.ReturnType);
                foreach (var p in m.GetParameters()) AddType(found, p.ParameterType);
                AddAttributes(found, m.GetCustomAttributesData());
                AddBody(found, m);
            }
        }
        return found;
    }

    /// <summary>
    /// Recurses through every depth of nesting. This brings in the closure and state-machine
    /// classes the compiler nests in a type, so code in lambdas and iterators is read as that
    /// type's own.
    /// </summary>
    static IEnumerable<Type> SelfAndNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(All).SelectMany(SelfAndNested));

    static void AddAttributes(List<Type> found, IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes) AddType(found, a.AttributeType);
    }

    /// <summary>
    /// Breaks a type down to the named types in it. For Dictionary&lt;string, Foo[]&gt; it adds the
    /// dictionary, string and Foo. A bare generic parameter names nothing and is skipped.
    /// </summary>
    static void AddType(List<Type> found, Type type)
    {
        if (type.IsGenericParameter) return;
        if (type.HasElementType) { AddType(found, type.GetElementType()!); return; }
        found.Add(type);
        if (type.IsGenericType) foreach (var a in type.GetGenericArguments()) AddType(found, a);
    }

    /// <summary>
    /// Reduces a member touched by an instruction to types: the owner of a field or method, plus
    /// the type arguments of a generic call, which appear nowhere else in that call.
    /// </summary>
    static void AddMember(List<Type> found, MemberInfo member)
    {
        switch (member)
        {
            case Type t: AddType(found, t); break;
            case MethodBase m:
                if (m.DeclaringType != null) AddType(found, m.DeclaringType);
                if (m is MethodInfo { IsGenericMethod: true } gm)
                    foreach (var a in gm.GetGenericArguments()) AddType(found, a);
                break;
            case FieldInfo f:
                if (f.DeclaringType != null) AddType(found, f.DeclaringType);
                break;
        }
    }

    static void AddBody(List<Type> found, MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and interface methods without a body end here.
        if (body == null) return;
        foreach (var local in body.LocalVariables) AddType(found, local.LocalType);
        var il = body.GetILAsByteArray();
        if (il == null) return;
        // Tokens inside generic code may refer to the type parameters of the enclosing type or
        // method, and resolving them needs these arguments as context.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // Each round reads one instruction and must advance by exactly its length. A single wrong
        // operand size would make every later byte be read as the wrong instruction.
        for (var pos = 0; pos < il.Length;)
        {
            OpCode op;
            // 0xFE is the prefix of the two-byte instructions, and the byte after it selects the
            // entry in the second table.
            if (il[pos] == 0xFE) { op = TwoByte[il[pos + 1]]; pos += 2; }
            else { op = OneByte[il[pos]]; pos += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    // The operand is a four-byte metadata token, which only has meaning within the
                    // module that holds the method.
                    AddMember(found, method.Module.ResolveMember(BitConverter.ToInt32(il, pos), typeArgs, methodArgs)!);
                    pos += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: pos += 8; break;
                // A switch holds a four-byte count and then one four-byte target per case: three
                // cases take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: pos += 4 + 4 * BitConverter.ToInt32(il, pos); break;
                // The remaining operand kinds, such as long branches, strings, 32-bit integers and
                // single floats, take four bytes each.
                default: pos += 4; break;
            }
        }
    }

    static readonly OpCode[] OneByte = new OpCode[256];
    static readonly OpCode[] TwoByte = new OpCode[256];

    /// <summary>
    /// The tables come from the framework's own opcode list. The arrays already exist at this
    /// point, since static field initializers run before the constructor's body.
    /// </summary>
    static LayerOrderTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // Value is a signed short, so the cast keeps two-byte codes positive. The instruction
            // ceq is 0xFE01 and lands at index 1 of TwoByte.
            var value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>
    /// Lets an empty name through, as happens for a file in the project's root folder, where s[0]
    /// would throw.
    /// </summary>
    static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so the tests do
    /// not depend on the working directory. Reaching the drive's root without finding it throws.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumbledoll.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tumbledoll.slnx above " + AppContext.BaseDirectory);
    }
}
