/*
 * Plays a session without a window: SessionRecorder wraps the autoplay director, a FrameLoop
 * drives them, and RunEnded hands over the replay and its result. That replay is then written,
 * parsed and played through ReplaySession.Play at another display rate, where it must come to the
 * same result without changing the profile it was recorded with. The other tests take two pieces
 * on their own: which pointer events Essential keeps, and which files ReplayShelf keeps on disk.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Ui;

namespace Tumbledoll.Game.Tests.Scenes;

public class SessionReplayTests
{
    private static readonly Lazy<GameSetup> Shared = new(() => GameSetup.FromContentRoot(null, _ => { }));

    /// <summary>A window's session, headless: the recorder around the autoplay, frames of a display of that rate.</summary>
    private static (Replay replay, RunResult result) PlaySession(int hz, SettingsStore profile)
    {
        var setup = new GameSetup(Shared.Value.Content, Shared.Value.Catalogue, _ => { }) { Settings = profile };
        var ctx = new GameContext(seed: 5, _ => { });
        var recorder = new SessionRecorder(ctx, profile, "de", new DateTime(2026, 12, 24, 18, 30, 0));
        ReplaySession.Open(ctx, setup, startLevel: 1);
        // Matches the startLevel passed to ReplaySession.Open above, since the recorder is told
        // the level separately.
        recorder.StartLevel = 1;
        recorder.Inner = new AutoplayDirector { poseCount = 2, poseSeconds = 0.3f };
        (Replay, RunResult)? kept = null;
        recorder.RunEnded += (r, res) => kept = (r, res);
        // The loop stops at 3600 ticks, so a run that never ends fails the null check below
        // instead of hanging the test. RunEnded has to be subscribed before it starts.
        var loop = new FrameLoop(ctx, script: recorder);
        while (kept == null && ctx.Time.TickCount < 60 * 60) loop.Frame(1.0 / hz);
        Assert.NotNull(kept);
        return kept.Value;
    }

    [Theory]
    [InlineData(45, 60)]
    [InlineData(144, 30)]
    public void A_session_recorded_at_one_display_rate_verifies_at_another(int recordedAt, int playedAt)
    {
        using var profile = SettingsStore.OpenInMemory();
        profile.SetInt("Coin", 1234);
        var (replay, result) = PlaySession(recordedAt, profile);
        var file = ReplayFile.Parse(ReplayFile.Write(replay), "session.tdreplay");
        Assert.Equal(ReplayStart.Session, file.start);
        Assert.Contains(file.profile, s => s.key == "Coin" && s.number == 1234);
        Assert.Equal(new[] { InputKind.PointerMove, InputKind.PointerButton, InputKind.PointerButton }, file.events.Take(3).Select(e => e.Kind));

        // Read after the recording, so only what the playback writes could make the comparison at
        // the end fail.
        var before = profile.ReadAll();
        var again = ReplaySession.Play(file, Shared.Value, playedAt);
        Assert.Null(file.result.DifferenceFrom(ReplayResult.Of(again)));
        Assert.Equal(result.gameSeconds, again.gameSeconds);
        Assert.Equal(result.power, again.power);
        // The replay plays on a copy: the session's own profile is as it was.
        Assert.Equal(before, profile.ReadAll());
    }

    private static InputEvent Move(long t, float x) => InputEvent.PointerMove(t, new Vector2(x, 0));

    /// <summary>
    /// Each row holds the events taken and those Essential should keep. In the second row the moves
    /// at ticks 1 and 2 collapse into one at x 20, restamped from tick 2 to tick 5, so the pointer
    /// is in place just before the press.
    /// </summary>
    public static TheoryData<InputEvent[], InputEvent[]> Filtering => new()
    {
        // Hovering only: nothing is kept.
        { new[] { Move(1, 10), Move(2, 20) }, Array.Empty<InputEvent>() },
        // The last hover before a press lands on the press's tick.
        { new[] { Move(1, 10), Move(2, 20), InputEvent.Key(3, KeyCode.A, true), InputEvent.PointerButton(5, true) },
          new[] { InputEvent.Key(3, KeyCode.A, true), Move(5, 20), InputEvent.PointerButton(5, true) } },
        // A drag keeps every move; after the release hovering goes again.
        { new[] { InputEvent.PointerButton(1, true), Move(2, 5), Move(3, 9), InputEvent.PointerButton(4, false), Move(5, 1) },
          new[] { InputEvent.PointerButton(1, true), Move(2, 5), Move(3, 9), InputEvent.PointerButton(4, false) } },
        // The wheel scrolls where the pointer is.
        { new[] { Move(1, 10), InputEvent.Wheel(2, -1f) }, new[] { Move(2, 10), InputEvent.Wheel(2, -1f) } },
    };

    [Theory]
    [MemberData(nameof(Filtering))]
    public void Hovering_the_pointer_is_left_out_of_a_session(InputEvent[] taken, InputEvent[] kept)
        => Assert.Equal(kept, SessionRecorder.Essential(taken));

    [Fact]
    public void The_shelf_keeps_the_last_twenty_runs_and_every_level_s_best()
    {
        var folder = Directory.CreateTempSubdirectory("tumbledoll-shelf-");
        try
        {
            var shelf = new ReplayShelf(folder.FullName);
            var start = new DateTime(2026, 12, 24, 12, 0, 0);
            Replay Run(int level, int total) => new() { level = level, result = new ReplayResult { score = new ScoreBreakdown { total = total } } };
            // The best of level 0 comes first and is soon the oldest.
            shelf.Keep(Run(0, 9000), start);
            // Odd runs go to level 1 and even ones to level 0, so the newest is level 0 with 2400,
            // and the best of level 1 is 2300 from run 23.
            for (int i = 1; i <= 24; i++) shelf.Keep(Run(i % 2, 100 * i), start.AddMinutes(i));
            var recent = shelf.RecentFiles();
            Assert.Equal(ReplayShelf.Recent, recent.Count);
            Assert.Contains("level-0-2400", Path.GetFileName(recent[0]));
            // The 9000 run is the oldest of 25 and has dropped out of the recent list, yet
            // BestPath(0) must still load it.
            Assert.DoesNotContain(recent, f => f.Contains("-9000"));
            Assert.Equal(9000, ReplayFile.Load(shelf.BestPath(0)).result.score.total);
            Assert.Equal(2300, ReplayFile.Load(shelf.BestPath(1)).result.score.total);
        }
        finally { folder.Delete(recursive: true); }
    }
}
