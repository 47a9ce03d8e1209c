using System.Collections;
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Host;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Progression;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// The spine of the gameplay scene: spawns the level, builds doll, vehicle and kit from the
/// catalogue, runs the game states and ends the run.
/// </summary>
public sealed class GameController : Component, IRun
{
    /// <summary>Game seconds after launch at which a run ends whatever the doll does.</summary>
    public const float RunTimeLimit = 90f;

    public event Action<GAMESTATE>? OnStateChange;

    public SceneObject? videoBtn, videoIcon;

    public static GameController? instance => GameContext.Current?.GetSingleton<GameController>();

    [RuntimeState] public Doll? currentDoll;
    [RuntimeState] public Vehicle? currentVehicle;
    [RuntimeState] public Level? currentLevel;
    [RuntimeState] public Kit? currentKit;
    [RuntimeState] private GAMESTATE _currentState = GAMESTATE.PREGAME_READY;
    public SceneObject? propsButton, useKitButton, ejectButton;
    public IngameCamera? iCamera;
    [RuntimeState] public Score score;
    [RuntimeState] public int lastSelectedPose;
    [RuntimeState] public int lastDollID;
    [RuntimeState] public int lastVehicleID = -1;
    [RuntimeState] public int lastKitID = -1;
    public GameParticlesManager? gameParticles;
    public RandomHexagon? hexaLevel1, hexaLevel2, hexaLevel3;
    public AudioSource? explodeAudio;
    [RuntimeState] public GameFlowData? gFData;
    public SceneObject? UIs;
    public PanelMission? pMission;
    public SceneObject? lbCount;
    [RuntimeState] public bool counting;
    [RuntimeState] public RoutineHandle? counter;
    [RuntimeState] public GAMESTATE prevPause;

    /// <summary>How the last run ended: "countdown" or "timeLimit" (empty while none has).</summary>
    [RuntimeState] public string endedBy = "";
    [RuntimeState] private bool endingByCountdown;

    public GameController()
    {
        score = new Score(() => _currentState);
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

    Score IRun.score => score;
    Doll? IRun.currentDoll => currentDoll;
    void IRun.dollLetGo() => ejectButton?.SetActive(false);

    protected override void OnCreate()
    {
        if (!RegisterSingleton<GameController>()) return;
        Context.SetService<IRun>(this);
        gFData = GameFlowData.instance;
    }

    protected override void OnStart()
    {
        spawnLevel();
        startNewGame();
        Context.Time.TargetFrameRate = 60;
    }

    protected override void OnUpdate()
    {
        var input = Context.GetService<InputState>();
        if (input == null) return;
        if (input.WasKeyPressed(KeyCode.S)) showUIs(false);
        if (input.WasKeyPressed(KeyCode.D)) resetSimulate();
        if (input.WasKeyPressed(KeyCode.E)) currentDoll?.eject();
        if (input.WasKeyPressed(KeyCode.R)) UseKit();
    }

    // ---- building the run --------------------------------------------------------------

    public void spawnLevel()
    {
        var prefab = gFData?.levelPrefab ?? throw new InvalidOperationException("No level chosen: the catalogue has no levelPrefab.");
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        currentLevel = copy.GetComponent<Level>();
        if (iCamera != null) currentLevel!.exportPropPlacers(iCamera);
        propsButton?.SetActive(currentLevel!.hasPlacers);
    }

    public void startNewGame()
    {
        videoBtn?.SetActive(true);
        videoIcon?.SetActive(true);
        GameTimeManager.instance?.normalTime();
        (gameParticles ?? GameParticlesManager.instance)?.ResetParticles();
        currentLevel?.ResetLevel();
        createDoll(lastDollID);
        createVehicle(lastVehicleID);
        createKit(lastKitID);
        score.reset();
        hexaLevel1?.Reposition();
        hexaLevel2?.Reposition();
        hexaLevel3?.Reposition();
        showUIs(true);
        // A new game may start from the props view (Restart on the pause panel): it ends there.
        if (iCamera != null) iCamera.propsView = false;
        currentLevel?.hidePropPlacers();
        var mission = currentLevel?.specialUnlock;
        if (mission != null && mission.amount > 0 && !mission.doneFromStart) pMission?.ShowMission(mission);
        State = GAMESTATE.PREGAME_READY;
    }

    public void createDoll(int id)
    {
        string prefix = "";
        if (currentDoll != null)
        {
            lastSelectedPose = currentDoll.currentPose;
            prefix = currentDoll.savedPrefix ?? "";
            Context.Destroy(currentDoll.SceneObject);
            if (currentKit != null && currentKit.SceneObject.IsDestroyed) currentKit = null;
        }
        var prefab = getPrefab(gFData!.dollPoolPrefab, id)
            ?? throw new InvalidOperationException($"No doll with id {id} in the catalogue.");
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        copy.Name = "Doll";
        currentDoll = copy.GetComponent<Doll>()!;
        createGDLinks(copy);
        var spawn = currentVehicle != null ? currentLevel!.vehicleSpawn : currentLevel!.noVehicleSpawn;
        currentDoll.Transform.Position2 = SpawnPoint(spawn);
        currentDoll.pushStart?.SetActive(currentVehicle == null);
        currentDoll.loadPose(prefix, lastSelectedPose);
        ShowFace(capturedFace, Screen.Width / (float)Screen.Height);
        lastDollID = id;
    }

    public void createVehicle(int id)
    {
        if (currentVehicle != null)
        {
            if (id != lastVehicleID) lastSelectedPose = 0;
            Context.Destroy(currentVehicle.SceneObject);
            currentVehicle = null;
        }
        lastVehicleID = id;
        if (id < 0)
        {
            currentDoll!.Transform.Position2 = SpawnPoint(currentLevel!.noVehicleSpawn);
            currentDoll.pushStart?.SetActive(true);
        }
        else
        {
            var prefab = getPrefab(gFData!.vehiclePoolPrefab, id)
                ?? throw new InvalidOperationException($"No vehicle with id {id} in the catalogue.");
            var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
            currentVehicle = copy.GetComponent<Vehicle>();
            createGDLinks(copy);
            var spawn = SpawnPoint(currentLevel!.vehicleSpawn);
            currentDoll!.Transform.Position2 = spawn;
            currentDoll.pushStart?.SetActive(false);
            copy.Transform.Position2 = spawn;
            copy.Name = "Vehicle";
        }
        currentDoll!.loadPose(currentVehicle == null ? "NoVehicle" : currentVehicle.prefix, lastSelectedPose);
    }

    public void createKit(int id)
    {
        if (currentKit != null)
        {
            if (!currentKit.SceneObject.IsDestroyed) Context.Destroy(currentKit.SceneObject);
            currentKit = null;
        }
        lastKitID = id;
        if (id < 0) return;
        var prefab = getPrefab(gFData!.kitPoolPrefab, id)
            ?? throw new InvalidOperationException($"No kit with id {id} in the catalogue.");
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        currentKit = copy.GetComponent<Kit>();
        currentKit?.Attach(currentDoll!);
    }

    /// <summary>First entry of the pool with the id, scanning from the start; null when there is none.</summary>
    public InstantiateObject? getPrefab(InstantiateObject[] pool, int id)
    {
        foreach (var item in pool)
            if (item.id == id) return item;
        return null;
    }

    public void createGDLinks(SceneObject? t)
    {
        if (t == null) return;
        foreach (var gd in t.GetComponentsInChildren<GroundDetector>())
        {
            var parent = gd.SceneObject.Parent;
            var pgd = parent?.GetComponent<GroundDetector>();
            pgd?.AddLink(gd);
        }
    }

    public void placeProp(int id, PropPlacer propPlacer)
    {
        var prefab = getPrefab(gFData!.propPoolPrefab, id);
        if (prefab == null) { propPlacer.PlaceProp(null); return; }
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        propPlacer.PlaceProp(copy.GetComponent<Prop>());
    }

    private static Vector2 SpawnPoint(SceneObject? point) => point?.Transform.Position2 ?? Vector2.Zero;

    // ---- the run ------------------------------------------------------------------------

    public void startSimulate(float amount)
    {
        currentDoll!.StartSimulate(amount, currentVehicle);
        currentKit?.StartSimulate(currentDoll);
        useKitButton?.SetActive(currentKit != null);
        ejectButton?.SetActive(currentVehicle != null);
        endedBy = "";
        State = GAMESTATE.SIMULATING;
    }

    public void readySimulate()
    {
        if (iCamera != null) iCamera.propsView = false;
        currentLevel?.hidePropPlacers();
        State = GAMESTATE.PREGAME_READY;
    }

    public void selectProps()
    {
        AdMander.Report("selectProps");
        if (iCamera != null) iCamera.propsView = true;
        currentLevel?.showPropPlacers();
        State = GAMESTATE.PREGAME_PROPS;
    }

    public void ClearProps() => currentLevel?.clearProps();

    public void nextPose()
    {
        AdMander.Report("nextPose");
        currentDoll?.nextPose();
    }

    public void prevPose() => currentDoll?.prevPose();

    public void Eject() => currentDoll?.eject();

    public void UseKit()
    {
        if (currentKit == null || currentKit.SceneObject.IsDestroyed) return;
        int left = currentKit.useKit();
        useKitButton?.SetActive(left > 0);
    }

    public void resetSimulate()
    {
        AdMander.Report("resetSimulate");
        stopCountEndgame();
        startNewGame();
    }

    public void startCountEndGame()
    {
        if (counting) return;
        counting = true;
        lbCount?.SetActive(true);
        if (counter != null) StopRoutine(counter);
        counter = StartRoutine(CountDown());
    }

    public void stopCountEndgame()
    {
        counting = false;
        if (counter != null) { StopRoutine(counter); counter = null; }
        lbCount?.SetActive(false);
    }

    private IEnumerator CountDown()
    {
        SetCountText("");
        yield return new WaitSeconds(1f);
        foreach (var text in new[] { "3", "2", "1" })
        {
            SetCountText(text);
            var tween = lbCount?.GetComponent<Tween>();
            if (tween != null) { tween.ResetToBeginning(); tween.PlayForward(); }
            yield return new WaitSeconds(1f);
        }
        lbCount?.SetActive(false);
        endingByCountdown = true;
        endGame();
    }

    private void SetCountText(string text)
    {
        var label = lbCount?.GetComponent<Label>();
        if (label != null) label.text = text;
    }

    public void endGame()
    {
        bool byCountdown = endingByCountdown;
        endingByCountdown = false;
        stopCountEndgame();
        AdMander.Report("endGame");
        showUIs(true);
        currentLevel?.specialUnlock?.AddUnlock(score.totalScore, lastVehicleID != -1);
        endedBy = byCountdown ? "countdown" : "timeLimit";
        State = GAMESTATE.POSTGAME;
        var data = gFData;
        if (data == null || currentDoll == null) return;
        data.UpdateAchievement(0, 1);
        data.UpdateAchievement(1, score.totalScore);
        data.UpdateAchievement(2, currentDoll.listBreakPart.Count);
        data.UpdateAchievement(3, currentDoll.listTearedPart.Count);
        data.UpdateAchievement(4, Rounding.Nearest(currentDoll.TotalAirTime));
        data.UpdateAchievement(5, Rounding.IntegerPart(currentDoll.TotalFlipCount));
        data.UpdateAchievement(6, currentVehicle?.totalBreaks ?? 0);
    }

    public void pauseGame()
    {
        AdMander.Report("pauseGame");
        prevPause = State;
        Context.Time.TimeScale = 0f;
        State = GAMESTATE.PAUSE;
    }

    public void resumeGame()
    {
        AdMander.Report("resumeGame");
        State = prevPause;
        GameTimeManager.instance?.normalTime();
    }

    public void toLevels() => LeaveFor(levelsList: true, "toLevels");
    public void toMenu() => LeaveFor(levelsList: false, "toMenu");

    private void LeaveFor(bool levelsList, string report)
    {
        AdMander.Report(report);
        GameTimeManager.instance?.normalTime();
        if (gFData != null) gFData.loadLevelsList = levelsList;
        if (Context.Scenes.Has("menu")) Context.Scenes.LoadAsync("menu");
    }

    [RuntimeState] public object? capturedFace;

    public void ShowFace(object? texture, float aspectRatio)
    {
        capturedFace = texture;
        currentDoll?.SetFace(texture, aspectRatio);
    }

    public void VideoClick() => AdMander.instance?.CallHostGuarded("VideoResetAD");

    public void VideoResetAD_CallBack()
    {
        videoBtn?.SetActive(false);
        videoIcon?.SetActive(false);
    }

    public bool PlayVideo(int coin) => true;

    public void showUIs(bool flag) => UIs?.SetActive(flag);
}
