using System.Globalization;
using Tumbledoll.Engine.Animation;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Ui;

/// <summary>
/// The in-game display: follows the game state (play group with the bottom buttons of the phase,
/// the tally at the end of a run, the pause panel), keeps the score and best-score labels current
/// and puts the language pack on the labels once at start.
/// </summary>
public sealed class IngameUIController : Component
{
    /// <summary>Whole coins the free-coin offer draws from, upper bound exclusive.</summary>
    public const int FreeCoinMin = 700, FreeCoinMaxExclusive = 1200;

    [RuntimeState] public GameController? gameController;
    [RuntimeState] public PlayerPersistentData? playerData;
    [RuntimeState] public GameFlowData? data;
    /// <summary>The level's best as last read from the profile: read at each change of state, not at every point scored.</summary>
    [RuntimeState] private int shownBest = -1;
    /// <summary>A total scored inside a physics step, shown at the tick's update (the label's text is made once a tick, not once a hit).</summary>
    [RuntimeState] private int pendingScore = -1;
    public PowerBar? pBar;
    public SceneObject? groupBottomPrepare, groupBottomPropPlacing, groupBottomSimulating;
    public SceneObject? simulating, pause, endgame;
    public EndgameUIController? endgameController;
    public Label? lbScore, lbBest;
    public IngameMultilang? iMultilang;
    public CameraCapture? capturer;

    /// <summary>Buttons that leave for the menu scene; switched off while the game has no menu scene.</summary>
    public Button[] menuButtons = Array.Empty<Button>();

    public const float MenuUnavailableAlpha = 0.4f;

    /// <summary>Finished runs after which the player is taken to know how to launch.</summary>
    public const int FirstRunsWithHint = 3;

    /// <summary>"Hold to charge, release to launch", shown before a launch on the first runs.</summary>
    public SceneObject? holdHint;
    /// <summary>Shown during the countdown of a launch that was only a tap.</summary>
    public SceneObject? tapHint;
    /// <summary>The name of the pose the doll stands in.</summary>
    public Label? lbPoseName;

    [RuntimeState] private PoseState? shownPose;

    /// <summary>The in-game chooser: while it is open, Esc closes it instead of pausing.</summary>
    public IngameShopUI? chooser;

    protected override void OnCreate()
    {
        var canvas = GetComponent<UiCanvas>();
        if (canvas != null) canvas.BackPressed += OnBack;
    }

    protected override void OnStart()
    {
        gameController = GameController.instance;
        data = GameFlowData.instance;
        playerData = PlayerPersistentData.instance;
        bool hasMenu = Context.Scenes.Has("menu");
        foreach (var b in menuButtons)
        {
            b.interactable = hasMenu;
            // The button's tint greys its face; its caption fades too so it reads as unavailable.
            var caption = b.SceneObject.Find("Caption")?.GetComponent<Label>();
            if (caption != null) caption.alpha = hasMenu ? 1f : MenuUnavailableAlpha;
        }
        if (gameController == null) return;
        gameController.OnStateChange += OnGameStateChange;
        gameController.score.OnScoreChange += NoteScore;
        OnGameStateChange(GAMESTATE.PREGAME_READY);
        iMultilang?.ChangeLanguage(data?.selectedLangpack ?? Engine.Content.JsonText.Empty);
        ShowScore(gameController.score.totalScore);
    }

    protected override void OnDestroyed()
    {
        if (gameController == null || gameController.IsDestroyed) return;
        gameController.OnStateChange -= OnGameStateChange;
        gameController.score.OnScoreChange -= NoteScore;
    }

    public void OnGameStateChange(GAMESTATE state)
    {
        pendingTally = false;
        // A run that ends inside a physics step (its time limit) shows its tally after the tick's
        // steps: the panels it switches, the reward it settles and the texts it writes are made
        // there, not in the step.
        if (state == GAMESTATE.POSTGAME && Context.Time.InPhysicsStep) { pendingTally = true; return; }
        ChangeState(state);
        // After the state's own work: the end of a run has stored its new best by now.
        ShowBest();
    }

    [RuntimeState] private bool pendingTally;

    private void ChangeState(GAMESTATE state)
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
                holdHint?.SetActive(state == GAMESTATE.PREGAME_READY && FinishedRuns() < FirstRunsWithHint);
                if (state == GAMESTATE.PREGAME_READY) pBar?.prepare();
                else if (state == GAMESTATE.PREGAME_PROPS) pBar?.propsplacing();
                else pBar?.simulating();
                break;
            case GAMESTATE.POSTGAME:
                simulating?.SetActive(false);
                endgame?.SetActive(true);
                pause?.SetActive(false);
                var s = gameController?.score;
                if (s == null) break;
                endgameController?.show(s.totalScore, s.damageScore, s.airScore, s.flipScore, s.boneBreakScore, s.vehicleScore, s.dismemberScore);
                ShowScore(s.totalScore);
                break;
            case GAMESTATE.PAUSE:
                simulating?.SetActive(false);
                endgame?.SetActive(false);
                pause?.SetActive(true);
                break;
        }
    }

    private void NoteScore(int total)
    {
        if (Context.Time.InPhysicsStep) pendingScore = total;
        else ShowScore(total);
    }

    protected override void OnUpdate()
    {
        if (pendingTally && gameController?.State == GAMESTATE.POSTGAME)
        {
            pendingTally = false;
            gameController.WriteMission();
            ChangeState(GAMESTATE.POSTGAME);
            ShowBest();
        }
        if (pendingScore >= 0) { ShowScore(pendingScore); pendingScore = -1; }
        var gc = gameController;
        if (gc == null) return;
        tapHint?.SetActive(gc.counting && gc.State == GAMESTATE.SIMULATING && pBar is { LastLaunchWasTap: true });
        var pose = gc.currentDoll?.anima?.anima?.Current;
        if (pose != shownPose && lbPoseName != null)
        {
            shownPose = pose;
            lbPoseName.text = PoseName(pose);
        }
    }

    /// <summary>The pose's name in the language in force; its own title when the pack has none.</summary>
    public string PoseName(PoseState? pose)
    {
        if (pose == null || pose.title.Length == 0) return "";
        string text = data?.LanguageText("posename_" + pose.title) ?? "";
        return text.Length > 0 ? text : char.ToUpperInvariant(pose.title[0]) + pose.title[1..];
    }

    /// <summary>Runs the profile has finished, as the run-count achievements have counted them.</summary>
    private int FinishedRuns()
    {
        int n = 0;
        if (data == null) return n;
        foreach (var a in data.achievementPool)
            if (a.achieID == GameAchievement.CompletedRuns) n = Math.Max(n, a.currentPlayingAmount);
        return n;
    }

    public void ShowScore(int total)
    {
        pendingScore = -1;
        if (lbScore != null) lbScore.text = total.ToString(CultureInfo.InvariantCulture);
        if (shownBest < 0) ShowBest();
    }

    private void ShowBest()
    {
        if (lbBest == null) return;
        var level = gameController?.currentLevel;
        int best = level != null && playerData != null ? playerData.getBestScore(level.levelID) : 0;
        if (best == shownBest) return;
        shownBest = best;
        lbBest.text = best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the face capture panel.</summary>
    public void FaceCapture() => capturer?.SceneObject.SetActive(true);

    /// <summary>The free-coin offer: the controller's video offer grants nothing, so the drawn amount goes nowhere else.</summary>
    public void WatchAdsFreeCoin()
    {
        int coin = Context.Random.Range(FreeCoinMin, FreeCoinMaxExclusive);
        gameController?.PlayVideo(coin);
    }

    /// <summary>Esc or the pad's B: pause a run, or resume a paused one.</summary>
    private void OnBack()
    {
        if (chooser != null && chooser.IsOpen)
        {
            chooser.Back();
            return;
        }
        var gc = gameController ?? GameController.instance;
        if (gc == null) return;
        if (gc.State == GAMESTATE.PAUSE) gc.resumeGame();
        else if (gc.State != GAMESTATE.POSTGAME) gc.pauseGame();
    }
}
