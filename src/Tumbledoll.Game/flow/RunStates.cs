using System.Collections;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// The run's state machine: the current <see cref="GAMESTATE"/> and its change event, the 3-2-1
/// countdown once the doll has come to rest, the state a pause returns to, and how the last run
/// ended. Owned by the run controller, whose operations of the same names call it; the countdown
/// runs as one of the controller's routines and ends the run through it.
/// </summary>
public sealed class RunStates
{
    private readonly GameController gc;
    private GAMESTATE _currentState = GAMESTATE.PREGAME_READY;

    public event Action<GAMESTATE>? OnStateChange;

    public bool counting;
    public RoutineHandle? counter;
    private RoutineHandle? countHandle;
    private readonly CountDownRoutine countDown;
    public GAMESTATE prevPause;

    /// <summary>How the last run ended: "countdown" or "timeLimit" (empty while none has).</summary>
    public string endedBy = "";
    private bool endingByCountdown;

    public RunStates(GameController gc)
    {
        this.gc = gc;
        countDown = new CountDownRoutine(this);
    }

    public GAMESTATE State
    {
        get => _currentState;
        set
        {
            if (_currentState == value) return;
            _currentState = value;
            OnStateChange?.Invoke(value);
        }
    }

    public void startCountEndGame()
    {
        if (counting) return;
        counting = true;
        gc.lbCount?.SetActive(true);
        if (counter != null) gc.StopRoutine(counter);
        // The doll may slow and speed up many times in a run: one routine and one handle serve every countdown.
        counter = countHandle = gc.RestartRoutine(countHandle, countDown.Rewind());
    }

    /// <summary>The doll slows to a stop inside a physics step, where the countdown starts: its handle is made with the game.</summary>
    internal void ReadyCountdown() => countHandle ??= gc.IdleRoutineHandle();

    public void stopCountEndgame()
    {
        counting = false;
        if (counter != null) { gc.StopRoutine(counter); counter = null; }
        gc.lbCount?.SetActive(false);
    }

    private static readonly string[] CountTexts = { "3", "2", "1" };
    private static readonly WaitSeconds OneSecond = new(1f);

    /// <summary>
    /// The countdown as a routine that can be rewound: a second of quiet, then "3", "2", "1" a
    /// second each, then the run ends.
    /// </summary>
    private sealed class CountDownRoutine(RunStates states) : IEnumerator
    {
        private int step;

        public object? Current { get; private set; }

        public CountDownRoutine Rewind()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var gc = states.gc;
            if (step == 0)
            {
                states.SetCountText("");
            }
            else if (step <= CountTexts.Length)
            {
                states.SetCountText(CountTexts[step - 1]);
                var tween = gc.lbCount?.GetComponent<Tween>();
                if (tween != null) { tween.ResetToBeginning(); tween.PlayForward(); }
            }
            else
            {
                Current = null;
                if (step > CountTexts.Length + 1) return false;
                step++;
                gc.lbCount?.SetActive(false);
                states.endingByCountdown = true;
                gc.endGame();
                return false;
            }
            step++;
            Current = OneSecond;
            return true;
        }

        public void Reset() => Rewind();
    }

    private void SetCountText(string text)
    {
        var label = gc.lbCount?.GetComponent<Label>();
        if (label != null) label.text = text;
    }

    /// <summary>The run is over: the countdown stops and the way it ended is kept (the state changes after the report's first half).</summary>
    public void Finish()
    {
        bool byCountdown = endingByCountdown;
        endingByCountdown = false;
        stopCountEndgame();
        endedBy = byCountdown ? "countdown" : "timeLimit";
    }

    public void Pause()
    {
        prevPause = State;
        gc.Context.Time.TimeScale = 0f;
        State = GAMESTATE.PAUSE;
    }

    public void Resume() => State = prevPause;
}
