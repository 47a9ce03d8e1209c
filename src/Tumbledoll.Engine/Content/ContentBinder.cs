/*
 * Turns a parsed JSON tree into .NET objects by reflection. ReadValue is the hub: it picks a
 * reader from the target type, and the readers of arrays, maps, number arrays and objects call
 * back into it for their parts, lengthening the path as they go down. BindMembers looks each JSON
 * name up in a table of settable members, reads the value, checks it against the member's
 * attributes and only then assigns it. The first problem ends the read with an exception, so a
 * target may be left partly filled. An instance holds just the file name for messages; the member
 * tables are static, shared by all binders and built under a lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Writes JSON values into .NET objects by member name, with errors that name the file, the
/// JSON path and what was expected. Handles numbers, booleans, texts, enums, arrays, lists,
/// maps by text key, plain data objects, structs built from a number array ([x, y] for a
/// vector, [r, g, b, a]) and types that parse a text (a colour "#RRGGBB"). Numbers, texts and
/// lists are checked against their <see cref="ContentRangeAttribute"/> and <see cref="ContentCountAttribute"/>.
/// </summary>
internal sealed class ContentBinder
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// Filled on demand by Members, which also locks on this dictionary. The inner tables are
    /// handed out and read without the lock, so they must not change once stored.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> MemberCache = new();

    public ContentBinder(string file) => File = file;

    public string File { get; }

    /// <summary>
    /// The "!" only quiets the compiler: a JSON null still comes back as null for a reference type,
    /// and throws for a value type that is not nullable.
    /// </summary>
    public T Read<T>(JsonNode? node, string path) => (T)ReadValue(node, typeof(T), path)!;

    /// <summary>
    /// The order of the tests matters. Strings, booleans, numbers and enums are settled before the
    /// fallbacks at the end, because int and its like also have a static Parse(string): reached
    /// there, the text "5" would pass for an integer, while here ReadInteger refuses it.
    /// </summary>
    public object? ReadValue(JsonNode? node, Type type, string path)
    {
        var under = Nullable.GetUnderlyingType(type);
        // An int? takes null as null; anything else goes through the same checks as a plain int.
        if (under != null) return node == null ? null : ReadValue(node, under, path);
        if (node == null)
        {
            // JSON null arrives as a null node. A value type has nothing to hold it, while a
            // reference type accepts it even if declared without "?", since the annotations are
            // not looked at.
            if (type.IsValueType) throw Mismatch(path, Expected(type), null);
            return null;
        }
        // A node can have only one parent, so the copy is what lets the result be placed in
        // another tree, and later edits to the source do not reach it.
        if (type == typeof(JsonNode)) return node.DeepClone();
        if (type == typeof(JsonText)) return JsonText.Parse(node.ToJsonString(), File);
        if (type == typeof(object)) throw Error(path, "a field of type object cannot be read from content");

        if (type == typeof(string)) return StringOf(node) ?? throw Mismatch(path, "a string", node);
        if (type == typeof(bool))
        {
            var kind = node.GetValueKind();
            if (kind is JsonValueKind.True or JsonValueKind.False) return kind == JsonValueKind.True;
            throw Mismatch(path, "true or false", node);
        }
        if (IsInteger(type)) return ReadInteger(node, type, path);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return ReadReal(node, type, path);
        if (type.IsEnum) return ReadEnum(node, type, path);

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            throw Error(path, $"a field of type {type.Name} cannot be read from content");

        if (type.IsArray) return ReadArray(node, type.GetElementType()!, path);
        // Lists go through ReadArray first, so their elements get the same index paths and errors
        // as an array's, and are then copied into a List of the element type.
        if (ListElement(type) is { } element)
        {
            var array = ReadArray(node, element, path);
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in array) list.Add(item);
            return list;
        }
        if (MapValue(type) is { } valueType) return ReadMap(node, valueType, path);

        // From here the JSON shape decides, not the type: a string is parsed, an array feeds a
        // constructor and an object fills members. A bare number or boolean has no reading left
        // and ends in the mismatch.
        if (StringOf(node) is { } text) return ParseText(text, type, path);
        if (node is JsonArray numbers) return ConstructFromNumbers(numbers, type, path);
        if (node is JsonObject obj) return ReadObject(obj, type, path);
        throw Mismatch(path, Expected(type), node);
    }

    // ---- members ----------------------------------------------------------------------------

    /// <summary>Sets the members named in <paramref name="obj"/> on <paramref name="target"/>; returns the target (boxed for a struct).</summary>
    public object BindMembers(object target, Type type, JsonObject obj, string path)
    {
        // Only names present in the JSON are touched. Members it leaves out keep what the target
        // already holds, such as defaults set by its constructor or initialisers.
        var members = Members(type);
        foreach (var (name, value) in obj)
        {
            var mpath = Member(path, name);
            // Every file may say what kind it is; the kinds' registry reads that, not the definition.
            if (path == "$" && name == ContentKinds.KindMember && !members.ContainsKey(name)) continue;
            if (!members.TryGetValue(name, out var member))
            {
                var known = members.Count == 0 ? "it has none" : "fields: " + string.Join(", ", members.Keys);
                throw Error(mpath, $"unknown field \"{name}\" of {type.Name} ({known})");
            }
            // Reflection wraps an exception from a property setter in a TargetInvocationException,
            // which is reported here at the member's path. Errors from the nested read are already
            // ContentExceptions with a deeper path and pass through as they are.
            try
            {
                var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                // Reading and checking come before the assignment, so a refused value never
                // reaches the member, though members handled earlier in the loop stay set.
                var read = ReadValue(value, memberType, mpath);
                CheckRange(member, read, mpath);
                if (member is FieldInfo f) f.SetValue(target, read);
                else ((PropertyInfo)member).SetValue(target, read);
            }
            catch (TargetInvocationException e) when (e.InnerException is not ContentException)
            {
                throw Error(mpath, $"{type.Name}.{name} refused the value: {e.InnerException?.Message}");
            }
        }
        return target;
    }

    private object ReadObject(JsonObject obj, Type type, string path)
    {
        // A struct is exempt from the constructor test because Activator can create one that
        // declares none, giving its default value.
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) == null))
            throw Error(path, $"{type.Name} cannot be created from content (it needs a public constructor without arguments)");
        // Held as object, a struct stays in one box while BindMembers sets its fields; unboxing it
        // earlier would make a copy that misses the later writes.
        var target = Activator.CreateInstance(type)!;
        return BindMembers(target, type, obj, path);
    }

    private static Dictionary<string, MemberInfo> Members(Type type)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(type, out var cached)) return cached;
            // Ordinal comparison makes names case-sensitive: "mass" does not find a member called
            // Mass.
            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            // Fields go in first and TryAdd keeps the first entry, so a field wins over a property
            // with the same JSON name. Readonly fields, constants, delegates and ignored members
            // stay out, and naming one in content gives the unknown-field error.
            foreach (var f in type.GetFields(Public))
                if (!f.IsInitOnly && !f.IsLiteral && !IsCallback(f.FieldType) && !f.IsDefined(typeof(JsonIgnoreAttribute)))
                    map.TryAdd(NameOf(f), f);
            // The setter must be public, which includes init setters; indexers are left out
            // because they need an argument besides the value.
            foreach (var p in type.GetProperties(Public))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !IsCallback(p.PropertyType) && !p.IsDefined(typeof(JsonIgnoreAttribute)))
                    map.TryAdd(NameOf(p), p);
            return MemberCache[type] = map;
        }
    }

    /// <summary>
    /// A JsonPropertyName replaces the C# name, which then no longer matches in content.
    /// </summary>
    private static string NameOf(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;

    private static bool IsCallback(Type t) => typeof(Delegate).IsAssignableFrom(t);

    // ---- ranges -----------------------------------------------------------------------------

    private void CheckRange(MemberInfo member, object? value, string path)
    {
        // Null passes both checks, so a nullable member can carry a range and still be left null.
        if (value == null) return;
        if (member.GetCustomAttribute<ContentCountAttribute>() is { } count)
        {
            // Text length is counted in UTF-16 units. The -1 marks a value with no count, for
            // which the limit is skipped. Both bounds are inclusive: with 1 to 3, three entries
            // pass and four fail.
            int n = value switch { string t => t.Length, ICollection c => c.Count, _ => -1 };
            string what = value is string ? "characters" : "entries";
            if (n >= 0 && (n < count.Min || n > count.Max))
                throw Error(path, $"expected {count.Min} to {count.Max} {what}, found {n}");
        }
        if (member.GetCustomAttribute<ContentRangeAttribute>() is { } range) CheckNumbers(value, range, path);
    }

    /// <summary>
    /// Walks down through vectors, maps and lists until it meets single numbers, extending the path
    /// so that the message points at the one that failed. The tests are written as "not inside",
    /// which also refuses NaN, as a plain "below or above" test would not.
    /// </summary>
    private void CheckNumbers(object value, ContentRangeAttribute range, string path)
    {
        switch (value)
        {
            case float f:
                // A float read from "0.02" is a hair under the double 0.02: compare as floats.
                if (!(f >= (float)range.Min && f <= (float)range.Max))
                    throw Error(path, $"expected a number from {Number(range.Min)} to {Number(range.Max)}, found {Number(f)}");
                break;
            case double or int or long or short or byte:
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!(d >= range.Min && d <= range.Max))
                    throw Error(path, $"expected a number from {Number(range.Min)} to {Number(range.Max)}, found {Number(d)}");
                break;
            case System.Numerics.Vector2 v:
                CheckNumbers(v.X, range, path + "[0]");
                CheckNumbers(v.Y, range, path + "[1]");
                break;
            case System.Numerics.Vector3 v3:
                CheckNumbers(v3.X, range, path + "[0]");
                CheckNumbers(v3.Y, range, path + "[1]");
                CheckNumbers(v3.Z, range, path + "[2]");
                break;
            // The cast of the key holds for the maps ReadMap builds, whose keys are strings. Null
            // entries are skipped here and in lists.
            case IDictionary map:
                foreach (DictionaryEntry e in map)
                    if (e.Value != null) CheckNumbers(e.Value, range, Member(path, (string)e.Key));
                break;
            // Arrays implement IList as well, so they are covered here; an array within an array
            // recurses and yields a path such as "$.rows[1][0]".
            case IList list:
                for (int i = 0; i < list.Count; i++)
                    if (list[i] != null) CheckNumbers(list[i]!, range, $"{path}[{i}]");
                break;
            default:
                // The fault lies in the class that carries the attribute, not in the content file,
                // so this is not a ContentException. A string, a bool, a uint or a decimal under a
                // range ends up here.
                throw new InvalidOperationException($"A content range on {path} cannot apply to {value.GetType().Name}.");
        }
    }

    /// <summary>
    /// Whole numbers below 1e15 print in full, so 1500 stays "1500". Others get six significant
    /// digits, which hides the tail of a widened float: 0.02f, about 0.0199999996 as a double,
    /// prints as "0.02".
    /// </summary>
    private static string Number(double d)
        => d == Math.Floor(d) && Math.Abs(d) < 1e15 ? d.ToString("0", CultureInfo.InvariantCulture) : d.ToString("G6", CultureInfo.InvariantCulture).Replace("E", "e");

    // ---- scalars ----------------------------------------------------------------------------

    private static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private object ReadInteger(JsonNode node, Type type, string path)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw Mismatch(path, "an integer", node);
        // Decimal holds each long and ulong exactly, where a double would round large ones. A
        // whole value written with a fraction passes, so 3.0 reads as 3, while 3.5 is refused.
        if (!v.TryGetValue<decimal>(out var d) || d != decimal.Truncate(d)) throw Error(path, $"expected an integer, found {v.ToJsonString()}");
        try
        {
            // ChangeType throws on overflow instead of wrapping, and the handler turns that into a
            // range message: 300 for a byte reports 0..255.
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            var min = type.GetField("MinValue")!.GetValue(null);
            var max = type.GetField("MaxValue")!.GetValue(null);
            throw Error(path, $"expected an integer in {min}..{max}, found {v.ToJsonString()}");
        }
    }

    private object ReadReal(JsonNode node, Type type, string path)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw Mismatch(path, "a number", node);
        if (type == typeof(decimal)) return v.GetValue<decimal>();
        double d = v.GetValue<double>();
        if (type == typeof(double)) return d;
        float f = (float)d;
        // The cast turns a double beyond float's range into infinity, so 1e39 is caught here. A
        // number too small for a float, such as 1e-50, becomes 0 without an error.
        if (!float.IsFinite(f)) throw Error(path, $"expected a number that fits a float, found {v.ToJsonString()}");
        return f;
    }

    private object ReadEnum(JsonNode node, Type type, string path)
    {
        var names = Enum.GetNames(type);
        string expected = $"one of {string.Join(", ", names)} (or its number)";
        if (StringOf(node) is { } text)
        {
            bool flags = type.IsDefined(typeof(FlagsAttribute));
            var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
            // Enum.Parse alone would also take digits in a text and comma lists for any enum.
            // Checking each part against the exact names first limits texts to real names, with
            // several parts only for a flags enum.
            if (parts.All(p => Array.IndexOf(names, p) >= 0)) return Enum.Parse(type, text);
            throw Error(path, $"expected {expected}, found \"{text}\"");
        }
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            var number = ReadInteger(node, typeof(long), path);
            var value = Enum.ToObject(type, number);
            // A combination of flags often has no name: with flags 1 and 2, the value 3 is not
            // defined yet is valid, so a flags enum skips the test that a plain enum must pass.
            if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute))) return value;
            throw Error(path, $"expected {expected}, found {number}");
        }
        throw Mismatch(path, expected, node);
    }

    /// <summary>
    /// Null means "not a JSON string", so callers use the result both as the test of the node's
    /// shape and as the text.
    /// </summary>
    private static string? StringOf(JsonNode node)
        => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    // ---- texts and number arrays into structs ------------------------------------------------

    private object ParseText(string text, Type type, string path)
    {
        // A Parse method returning the type itself takes precedence over the colour constructor
        // tried below.
        var parse = type.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string) });
        if (parse != null && parse.ReturnType == type)
        {
            try
            {
                // The three exception types in the filter count as a bad text. Any other exception
                // thrown inside Parse leaves here still wrapped, and an enclosing BindMembers
                // reports it as a refused value.
                return parse.Invoke(null, new object[] { text })!;
            }
            catch (TargetInvocationException e) when (e.InnerException is FormatException or ArgumentException or OverflowException)
            {
                throw Error(path, $"expected {Expected(type)}, found \"{text}\" ({e.InnerException.Message.TrimEnd('.')})");
            }
        }
        if (ByteColourConstructor(type) is { } ctor)
        {
            if (TryHexColour(text, out var rgba))
            {
                // A constructor of three bytes gets red, green and blue only; the alpha is
                // dropped.
                var args = ctor.GetParameters().Length == 3 ? rgba[..3] : rgba;
                return ctor.Invoke(args.Cast<object>().ToArray());
            }
            throw Error(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"{text}\"");
        }
        throw Error(path, $"expected {Expected(type)}, found a string");
    }

    /// <summary>
    /// Recognises a colour by shape alone: a public constructor of three or four bytes. Expected
    /// uses the same test to word its message.
    /// </summary>
    private static ConstructorInfo? ByteColourConstructor(Type type)
        => type.GetConstructors().FirstOrDefault(c =>
        {
            var ps = c.GetParameters();
            return ps.Length is 3 or 4 && ps.All(p => p.ParameterType == typeof(byte));
        });

    private static bool TryHexColour(string text, out byte[] rgba)
    {
        rgba = Array.Empty<byte>();
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        // AllowHexSpecifier admits hex digits only, with no sign, spaces or "0x", so the length
        // check above fixes the digit count at 6 or 8.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits are shifted up to make room for a full alpha: "#FF8000" becomes 0xFF8000FF,
        // which splits into 255, 128, 0, 255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        rgba = new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
        return true;
    }

    private object ConstructFromNumbers(JsonArray numbers, Type type, string path)
    {
        // A constructor whose parameters are all numbers and that takes this many: Vector2(x, y),
        // Vector3(x, y, z), a colour (r, g, b[, a]).
        var ctor = type.GetConstructors()
            .Where(c => c.GetParameters() is { } cps && cps.Length >= numbers.Count
                        && cps.All(p => IsInteger(p.ParameterType) || p.ParameterType == typeof(float) || p.ParameterType == typeof(double))
                        && cps.Skip(numbers.Count).All(p => p.HasDefaultValue))
            .OrderBy(c => c.GetParameters().Length)
            .FirstOrDefault();
        // The search prefers the constructor with the fewest parameters that fits. Three numbers
        // fill a Vector3, but two do not, because its z has no default value.
        if (ctor == null) throw Mismatch(path, Expected(type), numbers);
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        // Each number is read as its parameter's own type, so 300 for a byte fails at its own
        // index. Parameters past the end of the array take their defaults, which the search made
        // sure they have.
        for (int i = 0; i < ps.Length; i++)
            args[i] = i < numbers.Count ? ReadValue(numbers[i], ps[i].ParameterType, $"{path}[{i}]") : ps[i].DefaultValue;
        try
        {
            return ctor.Invoke(args);
        }
        catch (TargetInvocationException e)
        {
            throw Error(path, $"{type.Name} refused {numbers.ToJsonString()}: {e.InnerException?.Message}");
        }
    }

    // ---- collections ------------------------------------------------------------------------

    private Array ReadArray(JsonNode node, Type element, string path)
    {
        if (node is not JsonArray a) throw Mismatch(path, $"an array of {Expected(element)}", node);
        var result = Array.CreateInstance(element, a.Count);
        // A null entry follows ReadValue's rule: kept in a string array, refused in an int array.
        for (int i = 0; i < a.Count; i++) result.SetValue(ReadValue(a[i], element, $"{path}[{i}]"), i);
        return result;
    }

    private object ReadMap(JsonNode node, Type valueType, string path)
    {
        if (node is not JsonObject o) throw Mismatch(path, $"an object mapping names to {Expected(valueType)}", node);
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        // Written through the untyped interface because the value type is known only at run time.
        // Keys keep their exact case, and each becomes a path step for errors in its value.
        foreach (var (key, value) in o) map[key] = ReadValue(value, valueType, Member(path, key));
        return map;
    }

    private static Type? ListElement(Type type)
    {
        // GetGenericTypeDefinition throws on a type that is not generic, so this test has to come
        // first.
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        bool listLike = def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
                        || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>);
        return listLike ? type.GetGenericArguments()[0] : null;
    }

    private static Type? MapValue(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        bool mapLike = def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>);
        var args = type.GetGenericArguments();
        // Testing mapLike first keeps args[1] from being read on a generic type with one argument.
        // Only string keys qualify, as JSON member names are texts.
        return mapLike && args[0] == typeof(string) ? args[1] : null;
    }

    // ---- messages ---------------------------------------------------------------------------

    public ContentException Error(string path, string detail) => ContentException.Problem(File, path, detail);

    /// <summary>
    /// For a value of the wrong JSON shape; Error serves values of the right shape with
    /// unacceptable content. Both return the exception, and the caller throws it.
    /// </summary>
    public ContentException Mismatch(string path, string expected, JsonNode? found)
        => ContentException.Problem(File, path, $"expected {expected}, found {Found(found)}");

    private static string Found(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray a => a.Count == 0 ? "an empty array" : $"an array of {a.Count}",
        _ => node.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "a value",
        },
    };

    /// <summary>
    /// Only words messages, yet its order follows ReadValue: numbers come before the Parse lookup,
    /// or an int would be described as a text that reads as Int32. A type with no branch here is
    /// called an object of fields.
    /// </summary>
    private static string Expected(Type t)
    {
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (IsInteger(t)) return "an integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t == typeof(System.Numerics.Vector2)) return "an array [x, y]";
        if (t == typeof(System.Numerics.Vector3)) return "an array [x, y, z]";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}";
        if (ByteColourConstructor(t) != null) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (t.IsArray || ListElement(t) != null) return "an array";
        var parse = t.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string) });
        if (parse != null) return $"a text that reads as {t.Name}";
        return $"an object of {t.Name} fields";
    }

    /// <summary>Appends a member to a JSON path, quoting names that are not plain identifiers.</summary>
    public static string Member(string path, string name)
    {
        // "limits" after "$" gives "$.limits", while "my-key" gives "$['my-key']", and a quote
        // inside a name is escaped. ContentException.Located searches the file's text by this
        // path, so a change of form here affects that lookup.
        bool plain = name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');
        return plain ? $"{path}.{name}" : $"{path}['{name.Replace("'", "\\'")}']";
    }
}
