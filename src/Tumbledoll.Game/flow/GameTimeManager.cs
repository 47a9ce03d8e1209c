using System.Collections;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>Owns the time scale and physics step in a gameplay scene: normal time and slow-motion stretches.</summary>
public sealed class GameTimeManager : Component, IGameTime
{
    public event Action<float>? OnGameTimeChange;

    public static GameTimeManager? instance => GameContext.Current?.GetSingleton<GameTimeManager>();

    [RuntimeState] public RoutineHandle? cSlow;
    public const float globalTime = 1f;
    public const float slowAmount = 0.5f;
    public const float fixedDeltaTime = 1f / 60f;

    protected override void OnCreate()
    {
        if (RegisterSingleton<GameTimeManager>()) Context.SetService<IGameTime>(this);
    }

    protected override void OnStart() => Context.Time.FixedDeltaTime = fixedDeltaTime;

    public void normalTime()
    {
        Context.Time.TimeScale = globalTime;
        Context.Time.FixedDeltaTime = fixedDeltaTime;
        if (GameController.instance?.State == GAMESTATE.SIMULATING) OnGameTimeChange?.Invoke(globalTime);
    }

    /// <summary>Slows the game for <paramref name="time"/> game seconds; a new call restarts the stretch.</summary>
    public void slowTime(float time)
    {
        if (cSlow != null) StopRoutine(cSlow);
        cSlow = StartRoutine(SlowRoutine(time));
        if (GameController.instance?.State == GAMESTATE.SIMULATING) OnGameTimeChange?.Invoke(slowAmount * 1.5f);
    }

    private IEnumerator SlowRoutine(float time)
    {
        Context.Time.TimeScale = globalTime * slowAmount;
        Context.Time.FixedDeltaTime = fixedDeltaTime * slowAmount;
        yield return new WaitSeconds(time);
        normalTime();
    }

    public bool slowOption => Progression.PlayerPersistentData.instance?.Slow ?? true;

    public void StopTime() => Context.Time.TimeScale = 0f;
}
