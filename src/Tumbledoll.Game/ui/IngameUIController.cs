using System.Globalization;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;

namespace Tumbledoll.Game.Ui;

/// <summary>The in-game display: follows the game state, lays out the bottom buttons and shows the score.</summary>
public sealed class IngameUIController : Component
{
    [RuntimeState] public GameController? gameController;
    public PowerBar? pBar;
    public SceneObject? groupBottomPrepare, groupBottomPropPlacing, groupBottomSimulating;
    public SceneObject? simulating, pause, endgame;
    public Label? lbScore, lbBest;

    /// <summary>The run's total on the end-of-run panel.</summary>
    public Label? lbEndScore;

    public Button? pauseButton;

    protected override void OnStart()
    {
        gameController = GameController.instance;
        if (gameController == null) return;
        gameController.OnStateChange += OnGameStateChange;
        gameController.score.OnScoreChange += ShowScore;
        OnGameStateChange(GAMESTATE.PREGAME_READY);
        ShowScore(gameController.score.totalScore);
    }

    protected override void OnDestroyed()
    {
        if (gameController == null || gameController.IsDestroyed) return;
        gameController.OnStateChange -= OnGameStateChange;
        gameController.score.OnScoreChange -= ShowScore;
    }

    public void OnGameStateChange(GAMESTATE state)
    {
        switch (state)
        {
            case GAMESTATE.PREGAME_READY:
            case GAMESTATE.PREGAME_PROPS:
            case GAMESTATE.SIMULATING:
                simulating?.SetActive(true);
                endgame?.SetActive(false);
                pause?.SetActive(false);
                groupBottomPrepare?.SetActive(state == GAMESTATE.PREGAME_READY);
                groupBottomPropPlacing?.SetActive(state == GAMESTATE.PREGAME_PROPS);
                groupBottomSimulating?.SetActive(state == GAMESTATE.SIMULATING);
                pBar?.SceneObject.SetActive(true);
                if (state == GAMESTATE.PREGAME_READY) pBar?.prepare();
                else if (state == GAMESTATE.PREGAME_PROPS) pBar?.propsplacing();
                else pBar?.simulating();
                break;
            case GAMESTATE.POSTGAME:
                simulating?.SetActive(false);
                endgame?.SetActive(true);
                pause?.SetActive(false);
                ShowScore(gameController?.score.totalScore ?? 0);
                break;
            case GAMESTATE.PAUSE:
                simulating?.SetActive(false);
                endgame?.SetActive(false);
                pause?.SetActive(true);
                break;
        }
    }

    public void ShowScore(int total)
    {
        var text = total.ToString(CultureInfo.InvariantCulture);
        if (lbScore != null) lbScore.text = text;
        if (lbEndScore != null) lbEndScore.text = text;
    }

    protected override void OnCreate()
    {
        var canvas = GetComponent<UiCanvas>();
        if (canvas != null) canvas.BackPressed += OnBack;
    }

    /// <summary>Esc or the pad's B: pause a run, or resume a paused one.</summary>
    private void OnBack()
    {
        var gc = gameController ?? GameController.instance;
        if (gc == null) return;
        if (gc.State == GAMESTATE.PAUSE) gc.resumeGame();
        else if (gc.State != GAMESTATE.POSTGAME) gc.pauseGame();
    }
}
