using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Storage;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Scenes;

/// <summary>
/// Keeps a window session as it plays: the seed, the profile and language it started with and
/// every input event the game takes. Each time a run ends it hands over that run as a session
/// replay. Another script (the autoplay) may play inside it.
/// </summary>
public sealed class SessionRecorder : IInputScript
{
    private readonly List<InputEvent> taken = new();
    private readonly ReplaySession.RunWatch watch;
    private readonly List<ReplaySetting> profile;
    private readonly string? language;
    private readonly DateTime clock;
    private readonly int seed;

    /// <summary>
    /// Starts keeping the session of a game that has not been filled or ticked yet, on the profile as
    /// it stands; from now on the game's clock is the session's own (<see cref="ReplaySession.TickClock"/>).
    /// </summary>
    public SessionRecorder(GameContext game, SettingsStore startProfile, string? language, DateTime clock)
    {
        if (game.Time.TickCount != 0) throw new InvalidOperationException("A session is kept from its first tick.");
        profile = ReplaySession.Snapshot(startProfile);
        this.language = language;
        this.clock = clock;
        seed = game.Random.Seed;
        game.SetService(ReplaySession.TickClock(game, clock));
        game.Input.Taken += taken.Add;
        watch = new ReplaySession.RunWatch(new Forward(this));
        watch.RunEnded += (endTick, result) => RunEnded?.Invoke(Build(game, endTick, result), result);
    }

    /// <summary>The level the session opened on, as its place in the catalogue's list, or <see cref="ReplaySession.MenuStart"/>.</summary>
    public int StartLevel { get; set; } = ReplaySession.MenuStart;

    /// <summary>A script that plays inside the session (its events are kept like the player's).</summary>
    public IInputScript? Inner { get; set; }

    private sealed class Forward(SessionRecorder owner) : IInputScript
    {
        public void BeforeTick(GameContext game) => owner.Inner?.BeforeTick(game);
    }

    /// <summary>A run of the session has ended: its replay and its result.</summary>
    public event Action<Replay, RunResult>? RunEnded;

    public void BeforeTick(GameContext game) => watch.BeforeTick(game);

    private Replay Build(GameContext game, long endTick, RunResult result)
    {
        var props = new List<ReplayProp>();
        var placers = game.GetSingleton<GameController>()?.currentLevel?.placers ?? Array.Empty<PropPlacer>();
        for (int i = 0; i < placers.Length; i++)
            if (placers[i].currentProp is { } p) props.Add(new ReplayProp(i, p.id));
        return new Replay
        {
            start = ReplayStart.Session,
            level = result.level,
            doll = result.doll,
            vehicle = result.vehicle,
            kit = result.kit,
            props = props,
            pose = result.pose,
            seed = seed,
            startLevel = StartLevel,
            clock = clock,
            language = language,
            profile = profile,
            endTick = endTick,
            events = Essential(taken),
            result = ReplayResult.Of(result),
        };
    }

    /// <summary>
    /// The events that can change a run: pointer moves with the button up only set where the next
    /// press or wheel lands (hovering changes a button's look, nothing else), so only the last one
    /// is kept, moved to that press's tick.
    /// </summary>
    public static List<InputEvent> Essential(IReadOnlyList<InputEvent> events)
    {
        var kept = new List<InputEvent>(events.Count);
        InputEvent? hover = null;
        bool held = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.PointerMove when !held:
                    hover = e;
                    continue;
                case InputKind.PointerButton or InputKind.Wheel:
                    if (hover is { } h) kept.Add(h.At(e.Tick));
                    hover = null;
                    if (e.Kind == InputKind.PointerButton) held = e.Down;
                    break;
            }
            kept.Add(e);
        }
        return kept;
    }
}
