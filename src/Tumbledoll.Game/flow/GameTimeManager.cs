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
        // The first bone to break does it inside a physics step.
        slowMotion ??= new SlowMotion(this);
        slowHandle ??= IdleRoutineHandle();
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
        // Bones break inside physics steps: one routine and one handle serve every stretch.
        slowMotion ??= new SlowMotion(this);
        cSlow = slowHandle = RestartRoutine(slowHandle, slowMotion.Rewind(time));
        if (GameController.instance?.State == GAMESTATE.SIMULATING) OnGameTimeChange?.Invoke(slowAmount * 1.5f);
    }

    [RuntimeState] private RoutineHandle? slowHandle;
    [RuntimeState] private SlowMotion? slowMotion;

    /// <summary>Slow time, then, after the wait, normal time again; rewound for each stretch.</summary>
    private sealed class SlowMotion(GameTimeManager owner) : IEnumerator
    {
        private readonly WaitSeconds wait = new(0f);
        private int step;

        public object? Current { get; private set; }

        public SlowMotion Rewind(float seconds)
        {
            wait.Seconds = seconds;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var time = owner.Context.Time;
            switch (step++)
            {
                case 0:
                    time.TimeScale = globalTime * slowAmount;
                    time.FixedDeltaTime = fixedDeltaTime * slowAmount;
                    Current = wait;
                    return true;
                case 1:
                    Current = null;
                    owner.normalTime();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    public bool slowOption => Progression.PlayerPersistentData.instance?.Slow ?? true;

    public void StopTime() => Context.Time.TimeScale = 0f;
}
