/*
 * Checks that a recorded run can be written to text, parsed back and played again with the same
 * outcome, and that damaged text is refused. One run is recorded lazily and shared by the tests,
 * which change it only through copies or edits of its written text. Playback goes through
 * Simulator.Replay, and DifferenceFrom returning null is what counts as the same result. A second
 * class checks the text of single events without a file around them.
 */
using Tumbledoll.Engine.Platform;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests.Scenes;

public class ReplayTests
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));
    /// <summary>
    /// Builds a new GameSetup on each call around content and a catalogue loaded once, so runs
    /// share the loaded data but not the setup object.
    /// </summary>
    private static GameSetup Fresh() => new(Shared.Value.Content, Shared.Value.Catalogue, _ => { });

    /// <summary>
    /// The edits in Damaged look for this level and seed in the written text, so changing the
    /// request breaks them.
    /// </summary>
    private static readonly Lazy<(RunResult result, Replay replay)> Recorded = new(() => Simulator.Record(new RunRequest(Level: 1, Power: 0.8f, Seed: 7), Fresh()));

    [Fact]
    public void A_recorded_run_is_a_small_file_that_reads_back_as_written()
    {
        var (result, replay) = Recorded.Value;
        string text = ReplayFile.Write(replay);
        Assert.InRange(text.Length, 100, 4096);
        var back = ReplayFile.Parse(text, "run.tdreplay");
        Assert.Equal(text, ReplayFile.Write(back));
        Assert.Equal(replay.events, back.events);
        Assert.Null(back.result.DifferenceFrom(ReplayResult.Of(result)));
        // The launch is the press and release of the dismount button, nothing else.
        Assert.Equal(new[] { InputKind.PointerMove, InputKind.PointerButton, InputKind.PointerButton }, back.events.Select(e => e.Kind));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void A_replay_plays_the_recorded_run_again_at_any_display_rate(int hz)
    {
        var (result, replay) = Recorded.Value;
        var again = Simulator.Replay(ReplayFile.Parse(ReplayFile.Write(replay), "run.tdreplay"), Fresh(), hz);
        Assert.Null(replay.result.DifferenceFrom(ReplayResult.Of(again)));
        Assert.Equal(result.gameSeconds, again.gameSeconds);
    }

    [Fact]
    public void A_replay_with_other_input_does_not_come_to_the_stored_result()
    {
        // The events are pointer move, press and release, so index 2 is the release. It is also
        // the last one, so moving it 12 ticks on keeps the tick order.
        var (_, replay) = Recorded.Value;
        // Let go of the bar twelve ticks later: a harder launch, another run.
        var later = replay with { events = replay.events.Select((e, i) => i == 2 ? e.At(e.Tick + 12) : e).ToList() };
        var again = Simulator.Replay(later, Fresh());
        Assert.NotNull(replay.result.DifferenceFrom(ReplayResult.Of(again)));
    }

    /// <summary>
    /// Each row pairs a bad text with words its error must contain. In the endTick row the old
    /// number ends up under x and the run ends at tick 1, so the events at tick 2 come too late.
    /// The row with tick 40 puts the move after the press at tick 2, which breaks the order.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "not JSON" },
        { "{\"format\":\"something-else\"}", "not a replay file" },
        { Edit("\"version\": 1", "\"version\": 2"), "format version 2" },
        { Edit("\"level\": 1", "\"level\": -3"), "level should be a whole number from 0" },
        { Edit("\"start\": \"loadout\"", "\"start\": \"script\""), "start should be" },
        { Edit("\"2 button down\"", "\"2 button sideways\""), "events[1]" },
        { Edit("\"2 move 1150 610\"", "\"2 move NaN 610\""), "events[0]" },
        { Edit("\"2 move 1150 610\"", "\"2 key 5 down\""), "events[0]" },
        { Edit("\"2 move 1150 610\"", "\"40 move 1150 610\""), "tick order" },
        { Edit("\"endTick\": ", "\"endTick\": 1, \"x\": "), "after the run's end" },
        { Edit("\"seed\": 7,", ""), "seed is missing" },
        { Edit("\"tornParts\": [", "\"tornParts\": [7], \"x\": ["), "tornParts[0]" },
    };

    private static string Edit(string from, string to)
    {
        string text = ReplayFile.Write(Recorded.Value.replay);
        // Without this check an edit that matched nothing would return the good text, and the
        // failure would only show later as a missing exception.
        Assert.Contains(from, text);
        return text.Replace(from, to);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_naming_what_is_wrong(string text, string named)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(text, "run.tdreplay"));
        Assert.Contains("run.tdreplay", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Every_kind_of_input_reads_back_as_written()
    {
        var all = new List<InputEvent>
        {
            InputEvent.Key(3, KeyCode.Space, true), InputEvent.Pad(3, PadButton.DpadLeft, false),
            InputEvent.PointerMove(4, new System.Numerics.Vector2(10.25f, 700.5f)), InputEvent.PointerButton(4, true),
            InputEvent.Wheel(5, -1.5f), InputEvent.ScreenSize(6, 1920, 1080), InputEvent.Text(7, 0x416),
        };
        // Ties the sample list to the enum: a new InputKind fails here until an event of that kind
        // is added above.
        Assert.Equal(Enum.GetValues<InputKind>().Length, all.Select(e => e.Kind).Distinct().Count());
        // The last sample is at tick 7, so endTick 10 keeps all of them inside the run.
        var replay = Recorded.Value.replay with { events = all, endTick = 10 };
        Assert.Equal(all, ReplayFile.Parse(ReplayFile.Write(replay), "all.tdreplay").events);
    }

    [Fact]
    public void Names_in_a_file_are_looked_up_never_used()
    {
        var (_, replay) = Recorded.Value;
        // These copies never pass through the parser, so Simulator.Replay itself must refuse them.
        Assert.Throws<ArgumentException>(() => Simulator.Replay(replay with { level = 999 }, Fresh()));
        Assert.Throws<ArgumentException>(() => Simulator.Replay(replay with { props = new() { new ReplayProp(40, 0) } }, Fresh()));
    }
}

public class ReplayEventTextTests
{
    public static TheoryData<InputEvent> Events => new()
    {
        InputEvent.Key(3, KeyCode.Space, true),
        InputEvent.Pad(4, PadButton.A, false),
        InputEvent.PointerButton(5, true),
        InputEvent.ScreenSize(6, 800, 600),
        // A typed character: the window crashed saving the session replay of a run after any typing.
        InputEvent.Text(7, 'ж'),
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_kind_of_input_is_written_and_read_back(InputEvent e)
    {
        var text = ReplayFile.EventText(e);
        var back = ReplayFile.ParseEvent(text, out var problem);
        Assert.Null(problem);
        Assert.Equal(e, back);
    }
}
