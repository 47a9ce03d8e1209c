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
    public GAMESTATE prevPause;

    /// <summary>How the last run ended: "countdown" or "timeLimit" (empty while none has).</summary>
    public string endedBy = "";
    private bool endingByCountdown;

    public RunStates(GameController gc) => this.gc = gc;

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
        counter = gc.StartRoutine(CountDown());
    }

    public void stopCountEndgame()
    {
        counting = false;
        if (counter != null) { gc.StopRoutine(counter); counter = null; }
        gc.lbCount?.SetActive(false);
    }

    private IEnumerator CountDown()
    {
        SetCountText("");
        yield return new WaitSeconds(1f);
        foreach (var text in new[] { "3", "2", "1" })
        {
            SetCountText(text);
            var tween = gc.lbCount?.GetComponent<Tween>();
            if (tween != null) { tween.ResetToBeginning(); tween.PlayForward(); }
            yield return new WaitSeconds(1f);
        }
        gc.lbCount?.SetActive(false);
        endingByCountdown = true;
        gc.endGame();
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
