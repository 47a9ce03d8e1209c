using System.Globalization;

namespace Tumbledoll;

/// <summary>The window's options. A bad or unknown value is a <see cref="CommandLineException"/> naming it.</summary>
public sealed class CommandLine
{
    public const int MinSide = 200;
    public const int MaxSide = 8192;

    public string? ScreenshotPath { get; private set; }
    /// <summary>Frames to run before exiting (and taking the screenshot, if asked); null runs until closed.</summary>
    public int? Frames { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The level (its position in the level list, from 0) the window opens on.</summary>
    public int? Level { get; private set; }

    /// <summary>With --autoplay: the scripted run pauses itself this many game seconds after launch.</summary>
    public float? PauseAfter { get; private set; }

    public string? Language { get; private set; }
    public string? ProfilePath { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }

    /// <summary>Writes one line per frame (update, world draw, UI draw, present, in ms) to this file.</summary>
    public string? FrameTimesPath { get; private set; }

    /// <summary>4× multisampling; on by default, off for CI and screenshots that want the cheaper frame.</summary>
    public bool Msaa { get; private set; } = true;
    /// <summary>Opens the level without its on-screen display (for pictures of a level).</summary>
    public bool HideHud { get; private set; }

    /// <summary>The local calendar date the game believes it is (testing the daily reward).</summary>
    public DateTime? Today { get; private set; }

    /// <summary>A picture (PNG or JPEG) put on the doll's face from the start; read while parsing, so a bad file stops before any window opens.</summary>
    public Engine.Rendering.LiveImage? Face { get; private set; }

    /// <summary>Frames per second the window draws at most (instead of the monitor's rate); the game's logic ticks at 60 regardless.</summary>
    public int? FrameRate { get; private set; }

    /// <summary>A screenshot without a frame count is taken after this many frames.</summary>
    public const int DefaultScreenshotFrame = 60;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--screenshot": cl.ScreenshotPath = Path(a, Value(args, ref i)); break;
                case "--frames": cl.Frames = Int(a, Value(args, ref i), 1, int.MaxValue); break;
                case "--autoplay": cl.Autoplay = true; break;
                case "--level": cl.Level = Int(a, Value(args, ref i), 0, 999); break;
                case "--pause-after": cl.PauseAfter = Seconds(a, Value(args, ref i)); break;
                case "--lang": cl.Language = LanguageCode(Value(args, ref i)); break;
                case "--profile": cl.ProfilePath = Path(a, Value(args, ref i)); break;
                case "--width": cl.Width = Int(a, Value(args, ref i), MinSide, MaxSide); break;
                case "--height": cl.Height = Int(a, Value(args, ref i), MinSide, MaxSide); break;
                case "--frame-times": cl.FrameTimesPath = Path(a, Value(args, ref i)); break;
                case "--msaa": cl.Msaa = OnOff(a, Value(args, ref i)); break;
                case "--hide-hud": cl.HideHud = true; break;
                case "--today": cl.Today = Date(a, Value(args, ref i)); break;
                case "--face": cl.Face = Picture(a, Path(a, Value(args, ref i))); break;
                case "--frame-rate": cl.FrameRate = Int(a, Value(args, ref i), 10, 1000); break;
                default:
                    throw new CommandLineException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        if (cl.ScreenshotPath != null && cl.Frames == null) cl.Frames = DefaultScreenshotFrame;
        return cl;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"option '{args[i]}' needs a value");
        return args[++i];
    }

    private static int Int(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CommandLineException($"bad value '{text}' for {option}: expected a whole number from {min} to {max}");
        return v;
    }

    private static float Seconds(string option, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= 3600f))
            throw new CommandLineException($"bad value '{text}' for {option}: expected seconds from 0 to 3600");
        return v;
    }

    private static DateTime Date(string option, string text)
    {
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) || d.Year < 2000 || d.Year > 9999)
            throw new CommandLineException($"bad value '{text}' for {option}: expected a date YYYY-MM-DD from 2000-01-01");
        return d;
    }

    private static string Path(string option, string text)
    {
        if (text.Trim().Length == 0 || text.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0)
            throw new CommandLineException($"bad value '{text}' for {option}: expected a file path");
        return text;
    }

    private static Engine.Rendering.LiveImage Picture(string option, string path)
    {
        var result = Engine.Platform.Camera.PictureFile.Load(path);
        return result.Image ?? throw new CommandLineException($"bad value for {option}: {result.Detail}");
    }

    private static bool OnOff(string option, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new CommandLineException($"bad value '{text}' for {option}: expected on or off"),
    };

    private static string LanguageCode(string text)
    {
        bool ok = text.Length is >= 2 and <= 12 && char.IsAsciiLetter(text[0])
                  && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        if (!ok) throw new CommandLineException($"bad value '{text}' for --lang: expected a language code such as en, ru or zh-CN");
        return text;
    }
}

public sealed class CommandLineException(string message) : Exception(message);
