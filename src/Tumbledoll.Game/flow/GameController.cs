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
/// The spine of the gameplay scene: spawns the level and answers the buttons and the doll. Three
/// parts do the jobs: the loadout (<see cref="RunLoadout"/>: doll, vehicle, kit and props from the
/// catalogue), the state machine with its countdown (<see cref="RunStates"/>) and the end-of-run
/// report (<see cref="RunReport"/>). The operations and fields keep their names here.
/// </summary>
public sealed class GameController : Component, IRun
{
    /// <summary>Game seconds after launch at which a run ends whatever the doll does.</summary>
    public const float RunTimeLimit = 90f;

    public event Action<GAMESTATE>? OnStateChange
    {
        add => states.OnStateChange += value;
        remove => states.OnStateChange -= value;
    }

    public SceneObject? videoBtn, videoIcon;

    public static GameController? instance => GameContext.Current?.GetSingleton<GameController>();

    [RuntimeState] public readonly RunLoadout loadout;
    [RuntimeState] public readonly RunStates states;
    [RuntimeState] public Level? currentLevel;
    public SceneObject? propsButton, useKitButton, ejectButton;
    public IngameCamera? iCamera;
    [RuntimeState] public Score score;
    public GameParticlesManager? gameParticles;
    public RandomHexagon? hexaLevel1, hexaLevel2, hexaLevel3;
    public AudioSource? explodeAudio;
    [RuntimeState] public GameFlowData? gFData;
    public SceneObject? UIs;
    public PanelMission? pMission;
    public SceneObject? lbCount;

    public GameController()
    {
        loadout = new RunLoadout(this);
        states = new RunStates(this);
        score = new Score(() => states.State);
    }

    public GAMESTATE State
    {
        get => states.State;
        set => states.State = value;
    }

    // The loadout's and the state machine's data, under the names the rest of the game knows.
    public Doll? currentDoll { get => loadout.currentDoll; set => loadout.currentDoll = value; }
    public Vehicle? currentVehicle { get => loadout.currentVehicle; set => loadout.currentVehicle = value; }
    public Kit? currentKit { get => loadout.currentKit; set => loadout.currentKit = value; }
    public int lastSelectedPose { get => loadout.lastSelectedPose; set => loadout.lastSelectedPose = value; }
    public int lastDollID { get => loadout.lastDollID; set => loadout.lastDollID = value; }
    public int lastVehicleID { get => loadout.lastVehicleID; set => loadout.lastVehicleID = value; }
    public int lastKitID { get => loadout.lastKitID; set => loadout.lastKitID = value; }
    public object? capturedFace { get => loadout.capturedFace; set => loadout.capturedFace = value; }
    public bool counting => states.counting;
    public RoutineHandle? counter => states.counter;
    public GAMESTATE prevPause => states.prevPause;

    /// <summary>How the last run ended: "countdown" or "timeLimit" (empty while none has).</summary>
    public string endedBy { get => states.endedBy; set => states.endedBy = value; }

    Score IRun.score => score;
    void IRun.dollLetGo() => ejectButton?.SetActive(false);
    void IRun.kitSpent() => useKitButton?.SetActive(false);
    AudioSource? IRun.explodeAudio => explodeAudio;

    protected override void OnCreate()
    {
        if (!RegisterSingleton<GameController>()) return;
        Context.SetService<IRun>(this);
        Context.GetService<HostBridge>()?.Listen(this);
        gFData = GameFlowData.instance;
        states.ReadyCountdown();
        // A face given at start-up goes on every doll of every run.
        capturedFace ??= gFData?.startFace;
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
        // S hides the HUD for a clean view; a second S brings it back.
        if (input.WasKeyPressed(KeyCode.S)) showUIs(!(UIs?.ActiveSelf ?? true));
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

    public void createDoll(int id) => loadout.createDoll(id);
    public void createVehicle(int id) => loadout.createVehicle(id);
    public void createKit(int id) => loadout.createKit(id);
    public InstantiateObject? getPrefab(InstantiateObject[] pool, int id) => loadout.getPrefab(pool, id);
    public void createGDLinks(SceneObject? t) => loadout.createGDLinks(t);
    public void placeProp(int id, PropPlacer propPlacer) => loadout.placeProp(id, propPlacer);

    // ---- the run ------------------------------------------------------------------------

    public void startSimulate(float amount)
    {
        currentDoll!.StartSimulate(amount, currentVehicle);
        currentKit?.StartSimulate(currentDoll);
        useKitButton?.SetActive(currentKit != null);
        ejectButton?.SetActive(currentVehicle != null);
        endedBy = "";
        pMission?.LeaveNow();
        State = GAMESTATE.SIMULATING;
    }

    public void readySimulate()
    {
        if (iCamera != null) iCamera.propsView = false;
        currentLevel?.hidePropPlacers();
        State = GAMESTATE.PREGAME_READY;
    }

    /// <summary>The in-game chooser of dolls, vehicles, kits and props.</summary>
    public IPropChooser? ingameShopUI;

    public void selectDolls() => Choose("selectDolls", SHOP_TYPE.DOLL);
    public void selectVehicles() => Choose("selectVehicles", SHOP_TYPE.VEHICLE);
    public void selectKits() => Choose("selectKits", SHOP_TYPE.KIT);

    private void Choose(string report, SHOP_TYPE type)
    {
        AdMander.Report(report);
        ingameShopUI?.showList(type, null);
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
        int left = currentKit.Use();
        useKitButton?.SetActive(left > 0);
    }

    public void resetSimulate()
    {
        AdMander.Report("resetSimulate");
        stopCountEndgame();
        startNewGame();
    }

    public void startCountEndGame() => states.startCountEndGame();
    public void stopCountEndgame() => states.stopCountEndgame();

    public void endGame()
    {
        states.Finish();
        // The host's report, the mission and the achievements write out: a run that ends inside a
        // physics step (its time limit) has its counts taken now and written after the steps,
        // the mission before the tally shows it.
        bool inStep = Context.Time.InPhysicsStep;
        if (!inStep) AdMander.Report("endGame");
        showUIs(true);
        if (inStep) pendingMission = (score.totalScore, lastVehicleID != -1);
        else RunReport.ToMission(currentLevel, score.totalScore, lastVehicleID != -1);
        State = GAMESTATE.POSTGAME;
        if (inStep) pendingAchievements = RunReport.AchievementsOf(score, currentDoll, currentVehicle);
        else RunReport.ToAchievements(gFData, score, currentDoll, currentVehicle);
    }

    [RuntimeState] private RunReport.RunCounts? pendingAchievements;
    [RuntimeState] private (int total, bool onVehicle)? pendingMission;

    /// <summary>Reports to the host and counts toward the mission a run that ended inside a physics step; the tally calls it before it shows.</summary>
    public void WriteMission()
    {
        if (pendingMission is not { } m) return;
        pendingMission = null;
        AdMander.Report("endGame");
        RunReport.ToMission(currentLevel, m.total, m.onVehicle);
    }

    protected override void OnLateUpdate()
    {
        WriteMission();
        if (pendingAchievements is not { } counts) return;
        pendingAchievements = null;
        RunReport.ToAchievements(gFData, counts);
    }

    public void pauseGame()
    {
        AdMander.Report("pauseGame");
        states.Pause();
    }

    public void resumeGame()
    {
        AdMander.Report("resumeGame");
        states.Resume();
        GameTimeManager.instance?.normalTime();
    }

    public void toLevels() => LeaveFor(levelsList: true, "toLevels");
    public void toMenu() => LeaveFor(levelsList: false, "toMenu");

    private void LeaveFor(bool levelsList, string report)
    {
        AdMander.Report(report);
        GameTimeManager.instance?.normalTime();
        if (gFData != null) gFData.loadLevelsList = levelsList;
        if (LoadUIAsync.instance is { } loader) loader.LoadMenu();
        else if (Context.Scenes.Has(LoadUIAsync.MenuScene)) Context.Scenes.LoadAsync(LoadUIAsync.MenuScene);
    }

    public void ShowFace(object? texture, float aspectRatio) => loadout.ShowFace(texture, aspectRatio);

    public void VideoClick() => AdMander.instance?.CallHostGuarded("VideoResetAD");

    [HostCallback]
    public void VideoResetAD_CallBack()
    {
        videoBtn?.SetActive(false);
        videoIcon?.SetActive(false);
    }

    public bool PlayVideo(int coin) => true;

    public void showUIs(bool flag) => UIs?.SetActive(flag);
}
