/*
 * Converts a Replay to indented JSON and back, and moves it to and from disk. Save passes through
 * Write, which turns input events into lines with EventText; Load checks the size, decodes the
 * file and hands the text to Parse, which reads members through Fields and events through
 * ParseEvent. Write and Parse have to change together, as do EventText and ParseEvent, and an
 * incompatible change needs a new Replay.FormatVersion. Ranges and tick order are checked while
 * parsing, not while writing. Content that breaks these rules is reported as a ReplayException
 * carrying the file name.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// The replay file format (documented in docs/replay-format.md): one JSON object, UTF-8. Input events
/// are short lines of text ("37 button up"), so a 15 s run is a few hundred bytes to a few kilobytes.
/// Reading checks every field and refuses a damaged or foreign file with a message naming the field.
/// </summary>
public static class ReplayFile
{
    public const string Format = "tumbledoll-replay";
    public const string Extension = ".tdreplay";

    /// <summary>Larger files are refused unread: no run needs more.</summary>
    public const int MaxBytes = 4 << 20;
    /// <summary>
    /// The limits on counts are compared with an array's length before its entries are read, so an
    /// oversized list is refused up front.
    /// </summary>
    public const int MaxEvents = 200_000;
    public const int MaxSettings = 10_000;
    /// <summary>A day of ticks: the longest session a file may hold (a session replay plays it all forward when opened).</summary>
    public const long MaxTick = 60L * 60 * 60 * 24;

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public static void Save(string path, Replay replay)
    {
        // Taking the full path first means a bare file name resolves to the current directory
        // rather than to an empty directory name.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside and moved into place, so a crash never leaves half a file under the name.
        var temp = path + ".part";
        // The encoding writes no byte order mark. A .part file left by an interrupted save is
        // simply overwritten by the next one.
        File.WriteAllText(temp, Write(replay), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    public static Replay Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException($"{path}: no such file");
        if (info.Length > MaxBytes) throw new ReplayException($"{path}: {info.Length} bytes is too large for a replay (at most {MaxBytes})");
        string text;
        // Strict decoding makes malformed UTF-8 fail here; the default would silently put
        // replacement characters into names and texts. Read and decoding errors are rethrown as
        // ReplayException, so callers can handle them like a damaged file.
        try { text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        { throw new ReplayException($"{path}: cannot be read: {e.Message}"); }
        return Parse(text, path);
    }

    public static string Write(Replay r)
    {
        using var buffer = new MemoryStream();
        // The inner using block ends before the buffer is read, because disposing the writer is
        // what flushes its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Replay.FormatVersion);
            w.WriteString("game", r.game);
            w.WriteString("start", r.start == ReplayStart.Session ? "session" : "loadout");
            w.WriteNumber("level", r.level);
            w.WriteNumber("doll", r.doll);
            w.WriteNumber("vehicle", r.vehicle);
            w.WriteNumber("kit", r.kit);
            w.WriteStartArray("props");
            foreach (var p in r.props) { w.WriteStartObject(); w.WriteNumber("slot", p.slot); w.WriteNumber("prop", p.prop); w.WriteEndObject(); }
            w.WriteEndArray();
            w.WriteNumber("pose", r.pose);
            w.WriteNumber("seed", r.seed);
            // A loadout replay leaves these members out, and Parse asks for them only when start
            // is "session".
            if (r.start == ReplayStart.Session)
            {
                w.WriteNumber("startLevel", r.startLevel);
                // The "s" format keeps whole seconds and no time zone, for example
                // 2026-12-24T18:30:00. Clock reads exactly this form.
                w.WriteString("clock", r.clock.ToString("s", CultureInfo.InvariantCulture));
                if (r.language != null) w.WriteString("language", r.language);
                w.WriteStartArray("profile");
                foreach (var s in r.profile)
                {
                    w.WriteStartObject();
                    w.WriteString("key", s.key);
                    // The member name carries the type: "int" for a number, "text" otherwise. A
                    // setting with neither is written as an empty text, since the reader requires
                    // one of the two.
                    if (s.number is int n) w.WriteNumber("int", n);
                    else w.WriteString("text", s.text ?? "");
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("endTick", r.endTick);
            w.WriteStartArray("events");
            foreach (var e in r.events) w.WriteStringValue(EventText(e));
            w.WriteEndArray();
            w.WriteStartObject("result");
            var sc = r.result.score;
            w.WriteNumber("total", sc.total);
            w.WriteNumber("damage", sc.damage);
            w.WriteNumber("air", sc.air);
            w.WriteNumber("flip", sc.flip);
            w.WriteNumber("boneBreak", sc.boneBreak);
            w.WriteNumber("vehicle", sc.vehicle);
            w.WriteNumber("dismember", sc.dismember);
            w.WriteStartArray("brokenParts");
            foreach (var p in r.result.brokenParts) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteStartArray("tornParts");
            foreach (var p in r.result.tornParts) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    // ---- reading ------------------------------------------------------------------------

    public static Replay Parse(string text, string name)
    {
        JsonDocument doc;
        // The format nests three levels at its deepest (root, list, entry), so a depth of 8 leaves
        // room while heavily nested input fails as a JsonException and gets the same message as
        // other bad JSON.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new ReplayException($"{name}: not a replay file (not JSON: {e.Message})"); }
        // Elements are views into the document and become invalid when it is disposed, so
        // everything the Replay keeps is copied into strings, numbers and lists inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind checks come before the reads they protect: TryGetProperty throws on a
            // non-object and GetString on a number. This test precedes the version check so that
            // unrelated JSON is called foreign rather than outdated.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new ReplayException($"{name}: not a replay file (no \"format\": \"{Format}\")");
            var f = new Fields(root, name);
            // The version is settled before the other members are read, so a file of another
            // version gets that message instead of a complaint about some field.
            int version = f.Int("version", 1, int.MaxValue);
            if (version != Replay.FormatVersion)
                throw new ReplayException($"{name}: replay format version {version}; this game reads version {Replay.FormatVersion}");
            var start = f.Text("start", 16) switch
            {
                "loadout" => ReplayStart.Loadout,
                "session" => ReplayStart.Session,
                var other => throw f.Bad("start", $"\"loadout\" or \"session\", not \"{other}\""),
            };
            var props = new List<ReplayProp>();
            int i = 0;
            foreach (var p in f.Array("props", 1000))
            {
                // The prefix puts the entry's index into messages: a bad slot in the second prop
                // is reported as props[1].slot.
                var pf = new Fields(p, name, $"props[{i++}].");
                props.Add(new ReplayProp(pf.Int("slot", 0, 1000), pf.Int("prop", -1, 100_000)));
            }
            var profile = new List<ReplaySetting>();
            // For a loadout the list stays empty, and a profile member in the file is ignored.
            if (start == ReplayStart.Session)
            {
                i = 0;
                foreach (var s in f.Array("profile", MaxSettings))
                {
                    var sf = new Fields(s, name, $"profile[{i++}].");
                    // Reading the key first also proves that the entry is an object, which the
                    // TryGetProperty call below relies on. When an entry has both "int" and
                    // "text", "int" wins.
                    string key = sf.Text("key", 200);
                    profile.Add(s.TryGetProperty("int", out _)
                        ? new ReplaySetting(key, sf.Int("int", int.MinValue, int.MaxValue), null)
                        : new ReplaySetting(key, null, sf.Text("text", 100_000)));
                }
            }
            // Needed before the events, since each event's tick is compared with it.
            long endTick = f.Long("endTick", 0, MaxTick);
            var events = new List<InputEvent>();
            i = 0;
            long last = 0;
            foreach (var e in f.Array("events", MaxEvents))
            {
                string where = $"events[{i++}]";
                if (e.ValueKind != JsonValueKind.String) throw new ReplayException($"{name}: {where} should be a text like \"37 button up\"");
                var ev = ParseEvent(e.GetString()!, out string? problem);
                if (problem != null) throw new ReplayException($"{name}: {where} \"{e.GetString()}\": {problem}");
                // Several events may share a tick: 5, 5, 9 passes, while 5, 4 is refused. Later
                // code can therefore walk the list once from front to back.
                if (ev.Tick < last) throw new ReplayException($"{name}: {where} is for tick {ev.Tick}, after one for tick {last}: events go in tick order");
                if (ev.Tick > endTick) throw new ReplayException($"{name}: {where} is for tick {ev.Tick}, after the run's end at tick {endTick}");
                last = ev.Tick;
                events.Add(ev);
            }
            var rf = new Fields(f.Object("result"), name, "result.");
            var result = new ReplayResult
            {
                score = new ScoreBreakdown
                {
                    total = rf.Int("total", 0, int.MaxValue),
                    damage = rf.Int("damage", 0, int.MaxValue),
                    air = rf.Int("air", 0, int.MaxValue),
                    flip = rf.Int("flip", 0, int.MaxValue),
                    boneBreak = rf.Int("boneBreak", 0, int.MaxValue),
                    vehicle = rf.Int("vehicle", 0, int.MaxValue),
                    dismember = rf.Int("dismember", 0, int.MaxValue),
                },
                brokenParts = rf.Texts("brokenParts", 100, 64),
                tornParts = rf.Texts("tornParts", 100, 64),
            };
            // The minimum of -1 for vehicle and kit admits the value Replay uses as its default.
            // For a loadout, the session members get 0, the default date and null without looking
            // at the file; for a session, only language may be missing.
            return new Replay
            {
                game = f.Text("game", 64),
                start = start,
                level = f.Int("level", 0, 100_000),
                doll = f.Int("doll", 0, 100_000),
                vehicle = f.Int("vehicle", -1, 100_000),
                kit = f.Int("kit", -1, 100_000),
                props = props,
                pose = f.Int("pose", 0, 1000),
                seed = f.Int("seed", int.MinValue, int.MaxValue),
                startLevel = start == ReplayStart.Session ? f.Int("startLevel", -1, 100_000) : 0,
                clock = start == ReplayStart.Session ? f.Clock("clock") : default,
                language = start == ReplayStart.Session && root.TryGetProperty("language", out _) ? f.Text("language", 16) : null,
                profile = profile,
                endTick = endTick,
                events = events,
                result = result,
            };
        }
    }

    // ---- events as text -------------------------------------------------------------------

    public static string EventText(InputEvent e)
    {
        // Numbers use the invariant culture because ParseEvent reads them that way; a decimal
        // comma would make the line unreadable. Key and pad codes are written as enum names, so
        // renaming a member of KeyCode or PadButton changes the file format. Screen sizes are cut
        // to whole numbers, 1280.7 becoming 1280.
        var c = CultureInfo.InvariantCulture;
        string t = e.Tick.ToString(c);
        return e.Kind switch
        {
            InputKind.Key => $"{t} key {(KeyCode)e.Code} {UpDown(e.Down)}",
            InputKind.Pad => $"{t} pad {(PadButton)e.Code} {UpDown(e.Down)}",
            InputKind.PointerMove => $"{t} move {e.X.ToString(c)} {e.Y.ToString(c)}",
            InputKind.PointerButton => $"{t} button {UpDown(e.Down)}",
            InputKind.Wheel => $"{t} wheel {e.X.ToString(c)}",
            InputKind.ScreenSize => $"{t} screen {((int)e.X).ToString(c)} {((int)e.Y).ToString(c)}",
            InputKind.Text => $"{t} text {e.Code.ToString(c)}",
            _ => throw new ArgumentException($"Input kind {e.Kind} has no text."),
        };
    }

    private static string UpDown(bool down) => down ? "down" : "up";

    /// <summary>
    /// Reads one line written by EventText. Callers must look at problem before using the event: it
    /// is null on success and otherwise holds the text for the error message.
    /// </summary>
    public static InputEvent ParseEvent(string text, out string? problem)
    {
        problem = null;
        // Splitting on single spaces keeps empty parts, so a doubled space changes the count: "37
        // button  up" gives four parts and is refused.
        var parts = text.Split(' ');
        var c = CultureInfo.InvariantCulture;
        // NumberStyles.None accepts digits only, which rules out signs, spaces and separators;
        // "-1" and "+5" both fail. The upper limit is 5,184,000 ticks.
        if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, c, out long tick) || tick > MaxTick)
        { problem = "should start with a tick (a whole number up to " + MaxTick + ")"; return default; }
        InputEvent e;
        // Each case tests the word, the number of parts and the parts themselves in its guard.
        // When any of them fails, as in "37 button sideways", control drops to default and the
        // message lists the accepted forms.
        switch (parts[1])
        {
            case "key" when parts.Length == 4 && Named<KeyCode>(parts[2], out var key) && Down(parts[3], out bool kd): e = InputEvent.Key(tick, key, kd); break;
            case "pad" when parts.Length == 4 && Named<PadButton>(parts[2], out var pad) && Down(parts[3], out bool pd): e = InputEvent.Pad(tick, pad, pd); break;
            case "move" when parts.Length == 4 && Number(parts[2], out float x) && Number(parts[3], out float y): e = InputEvent.PointerMove(tick, new System.Numerics.Vector2(x, y)); break;
            case "button" when parts.Length == 3 && Down(parts[2], out bool bd): e = InputEvent.PointerButton(tick, bd); break;
            case "wheel" when parts.Length == 3 && Number(parts[2], out float n): e = InputEvent.Wheel(tick, n); break;
            case "screen" when parts.Length == 4 && int.TryParse(parts[2], NumberStyles.None, c, out int w) && int.TryParse(parts[3], NumberStyles.None, c, out int h): e = InputEvent.ScreenSize(tick, w, h); break;
            // A typed character (the menu's name fields), by its code point.
            case "text" when parts.Length == 3 && int.TryParse(parts[2], NumberStyles.None, c, out int cp): e = InputEvent.Text(tick, cp); break;
            default:
                problem = "should be \"TICK key NAME down|up\", \"TICK pad NAME down|up\", \"TICK move X Y\", \"TICK button down|up\", \"TICK wheel N\" \"TICK screen W H\" or \"TICK text CODE\"";
                return default;
        }
        // The shape is right at this point; Problem makes the event's own check on its values. The
        // event is returned even if that check finds something.
        problem = e.Problem();
        return e;
    }

    private static bool Named<T>(string s, out T value) where T : struct, Enum
    {
        // Names only: Enum.TryParse would take "5" as a value.
        if (s.Length > 0 && char.IsLetter(s[0]) && Enum.TryParse(s, ignoreCase: false, out value) && Enum.IsDefined(value)) return true;
        value = default;
        return false;
    }

    /// <summary>
    /// The return value says whether the word was recognised and the out value which one it was:
    /// "up" returns true with down false, and "UP" returns false.
    /// </summary>
    private static bool Down(string s, out bool down)
    {
        down = s == "down";
        return down || s == "up";
    }

    /// <summary>
    /// The Float style lets through signs and exponents and can yield NaN or infinity, so the
    /// finite check keeps those out of pointer positions and wheel steps.
    /// </summary>
    private static bool Number(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Typed, range-checked reads of one JSON object's members, failing with the member's path.</summary>
    private readonly struct Fields(JsonElement obj, string file, string prefix = "")
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so call sites write throw themselves and
        /// the compiler sees that the path ends there.
        /// </summary>
        public ReplayException Bad(string field, string expected) => new($"{file}: {prefix}{field} should be {expected}");

        /// <summary>
        /// Tells a missing member from one of the wrong kind. An entry that is not an object counts
        /// as missing its member: a plain 5 in props gives "props[0].slot is missing".
        /// </summary>
        private JsonElement Get(string field, JsonValueKind kind, string expected)
        {
            if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(field, out var v)) throw new ReplayException($"{file}: {prefix}{field} is missing");
            if (v.ValueKind != kind) throw Bad(field, expected);
            return v;
        }

        public long Long(string field, long min, long max)
        {
            var v = Get(field, JsonValueKind.Number, $"a whole number from {min} to {max}");
            // TryGetInt64 returns false for fractions such as 1.5 and for numbers beyond 64 bits,
            // so both end in the same range message with the raw text quoted.
            if (!v.TryGetInt64(out long n) || n < min || n > max) throw Bad(field, $"a whole number from {min} to {max}, not {v.GetRawText()}");
            return n;
        }

        /// <summary>
        /// The cast cannot lose anything, because both bounds are ints and Long has already
        /// enforced them.
        /// </summary>
        public int Int(string field, int min, int max) => (int)Long(field, min, max);

        public string Text(string field, int maxLength)
        {
            var s = Get(field, JsonValueKind.String, "a text").GetString()!;
            // The length is in UTF-16 units, so a character outside the basic plane counts as two.
            // An empty text is accepted.
            if (s.Length > maxLength) throw Bad(field, $"a text of at most {maxLength} characters");
            return s;
        }

        public JsonElement.ArrayEnumerator Array(string field, int maxCount)
        {
            var v = Get(field, JsonValueKind.Array, "a list");
            if (v.GetArrayLength() > maxCount) throw Bad(field, $"a list of at most {maxCount} entries");
            return v.EnumerateArray();
        }

        public DateTime Clock(string field)
        {
            string text = Text(field, 32);
            // Only the exact form Write produces is accepted. A time zone suffix is refused, and
            // the result has an unspecified kind.
            if (!DateTime.TryParseExact(text, "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) throw Bad(field, $"a local date and time like 2026-12-24T18:30:00, not \"{text}\"");
            return t;
        }

        public JsonElement Object(string field) => Get(field, JsonValueKind.Object, "an object");

        public List<string> Texts(string field, int maxCount, int maxLength)
        {
            var list = new List<string>();
            int i = 0;
            foreach (var e in Array(field, maxCount))
            {
                // The kind is tested first because GetString throws on a number or an object. The
                // index goes into the path, giving for example result.brokenParts[2].
                if (e.ValueKind != JsonValueKind.String || e.GetString()!.Length > maxLength) throw Bad($"{field}[{i}]", $"a text of at most {maxLength} characters");
                list.Add(e.GetString()!);
                i++;
            }
            return list;
        }
    }
}
