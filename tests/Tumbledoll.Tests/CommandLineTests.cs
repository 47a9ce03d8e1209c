using System.Text.Json;

namespace Tumbledoll.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "x" }, "--frames")]
    [InlineData(new[] { "--width", "50" }, "--width")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--lang" }, "--lang")]
    [InlineData(new[] { "--lang", "!!" }, "--lang")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "--level", "x" }, "--level")]
    [InlineData(new[] { "--pause-after", "-1" }, "--pause-after")]
    [InlineData(new[] { "--msaa", "4" }, "--msaa")]
    [InlineData(new[] { "--frame-times" }, "--frame-times")]
    [InlineData(new[] { "--today", "2026-02-30" }, "--today")]
    [InlineData(new[] { "--today", "14.03.2026" }, "--today")]
    public void Bad_window_options_are_refused_with_their_name(string[] args, string named)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_takes_the_default_frame()
    {
        var cl = CommandLine.Parse(new[] { "--autoplay", "--screenshot", "out/x.png", "--lang", "ru" });
        Assert.True(cl.Autoplay);
        Assert.Equal(CommandLine.DefaultScreenshotFrame, cl.Frames);
        Assert.Equal("ru", cl.Language);
        Assert.True(cl.Msaa);
    }

    [Fact]
    public void Multisampling_can_be_turned_off_and_frame_times_named()
    {
        var cl = CommandLine.Parse(new[] { "--msaa", "off", "--frame-times", "frames.txt" });
        Assert.False(cl.Msaa);
        Assert.Equal("frames.txt", cl.FrameTimesPath);
    }

    [Theory]
    [InlineData(new[] { "--power", "1.5" }, "--power")]
    [InlineData(new[] { "--power", "abc" }, "--power")]
    [InlineData(new[] { "--level", "-1" }, "--level")]
    [InlineData(new[] { "--seed", "1e3" }, "--seed")]
    [InlineData(new[] { "--doll" }, "--doll")]
    [InlineData(new[] { "--frobnicate", "1" }, "--frobnicate")]
    [InlineData(new[] { "--level", "99" }, "99")]
    [InlineData(new[] { "--frame-rate", "0" }, "--frame-rate")]
    [InlineData(new[] { "--frame-rate", "59.94" }, "--frame-rate")]
    public void Bad_simulate_arguments_exit_2_with_one_line_naming_them(string[] args, string named)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulateCommand.Run(args, output, error);
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        var first = error.ToString().Split('\n')[0];
        Assert.Contains(named, first);
    }

    [Fact]
    public void The_same_arguments_and_seed_print_the_same_run()
    {
        string Run()
        {
            var output = new StringWriter();
            Assert.Equal(0, SimulateCommand.Run(new[] { "--level", "1", "--power", "0.8", "--seed", "7", "--json" }, output, new StringWriter()));
            var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var doc = JsonDocument.Parse(line).RootElement;
            foreach (var key in new[] { "level", "doll", "vehicle", "kit", "pose", "power", "seed", "endedBy", "gameSeconds", "steps", "wallMs", "score", "brokenParts", "tornParts", "airTime", "flips" })
                Assert.True(doc.TryGetProperty(key, out _), key);
            Assert.Contains(doc.GetProperty("endedBy").GetString(), new[] { "countdown", "timeLimit" });
            // Everything but the wall time replays.
            return System.Text.RegularExpressions.Regex.Replace(line, "\"wallMs\":\\d+", "");
        }
        Assert.Equal(Run(), Run());
    }
}
