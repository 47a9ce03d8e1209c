using Tumbledoll.Engine;
using Tumbledoll.Engine.Storage;

namespace Tumbledoll.Game.Scenes;

/// <summary>A replay's game, built where its events start, on a throw-away profile; its player feeds the events.</summary>
public sealed class ReplayGame : IDisposable
{
    private ReplayGame(GameContext game, ReplayPlayer player, SettingsStore profile)
    {
        Game = game;
        Player = player;
        Profile = profile;
    }

    public GameContext Game { get; }
    public ReplayPlayer Player { get; }
    /// <summary>The copy the replay plays on: a replay never touches the player's own profile.</summary>
    public SettingsStore Profile { get; }

    /// <summary>Builds the start of the replay; <paramref name="services"/> adds the window's (text measuring, sound) before the game fills.</summary>
    public static ReplayGame Build(Replay replay, GameSetup shared, Action<GameContext>? services = null)
    {
        var profile = replay.start == ReplayStart.Session ? ReplaySession.ProfileCopy(replay.profile, shared.Log) : SettingsStore.OpenInMemory(shared.Log);
        try
        {
            var setup = new GameSetup(shared.Content, shared.Catalogue, shared.Log) { Settings = profile };
            var ctx = new GameContext(replay.seed, shared.Log);
            ctx.SetService(profile);
            services?.Invoke(ctx);
            if (replay.start == ReplayStart.Session)
            {
                setup.Language = replay.language;
                ctx.SetService(ReplaySession.TickClock(ctx, replay.clock));
                ReplaySession.Open(ctx, setup, replay.startLevel);
            }
            else
            {
                setup.Populate(ctx);
                Simulator.SetUp(ctx, new RunRequest(replay.level, replay.doll, replay.vehicle, replay.kit, replay.pose, 1f, replay.seed) { Props = replay.props });
            }
            return new ReplayGame(ctx, new ReplayPlayer(replay.events), profile);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    public void Dispose() => Profile.Dispose();
}
