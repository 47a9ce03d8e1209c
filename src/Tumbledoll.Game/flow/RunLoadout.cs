using System.Numerics;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// The run's cast: the doll, vehicle and kit built from the catalogue by id and placed on the
/// level's spawn points, and props copied into slots. Remembers the last choices so a new game
/// rebuilds the same loadout. Owned by the run controller, whose operations of the same names call it.
/// </summary>
public sealed class RunLoadout
{
    private readonly GameController gc;

    public Doll? currentDoll;
    public Vehicle? currentVehicle;
    public Kit? currentKit;
    public int lastSelectedPose;
    public int lastDollID;
    public int lastVehicleID = -1;
    public int lastKitID = -1;
    public object? capturedFace;

    public RunLoadout(GameController gc) => this.gc = gc;

    private GameContext Context => gc.Context;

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
        var prefab = getPrefab(gc.gFData!.dollPoolPrefab, id)
            ?? throw new InvalidOperationException($"No doll with id {id} in the catalogue.");
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        copy.Name = "Doll";
        currentDoll = copy.GetComponent<Doll>()!;
        createGDLinks(copy);
        var spawn = currentVehicle != null ? gc.currentLevel!.vehicleSpawn : gc.currentLevel!.noVehicleSpawn;
        currentDoll.Transform.Position2 = SpawnPoint(spawn);
        currentDoll.pushStart?.SetActive(currentVehicle == null);
        currentDoll.loadPose(prefix, lastSelectedPose);
        ShowFace(capturedFace, FaceRatio(capturedFace));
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
            currentDoll!.Transform.Position2 = SpawnPoint(gc.currentLevel!.noVehicleSpawn);
            currentDoll.pushStart?.SetActive(true);
        }
        else
        {
            var prefab = getPrefab(gc.gFData!.vehiclePoolPrefab, id)
                ?? throw new InvalidOperationException($"No vehicle with id {id} in the catalogue.");
            var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
            currentVehicle = copy.GetComponent<Vehicle>();
            createGDLinks(copy);
            var spawn = SpawnPoint(gc.currentLevel!.vehicleSpawn);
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
        var prefab = getPrefab(gc.gFData!.kitPoolPrefab, id)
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
        var prefab = getPrefab(gc.gFData!.propPoolPrefab, id);
        if (prefab == null) { propPlacer.PlaceProp(null); return; }
        var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f);
        propPlacer.PlaceProp(copy.GetComponent<Prop>());
    }

    private static Vector2 SpawnPoint(SceneObject? point) => point?.Transform.Position2 ?? Vector2.Zero;

    /// <summary>
    /// The ratio a face is re-applied with: a picture's own, so a webcam or photo face keeps its
    /// proportions on every later doll; the screen's for anything else.
    /// </summary>
    private float FaceRatio(object? face) =>
        face is Engine.Rendering.LiveImage { HasFrame: true } image ? image.AspectRatio : InputState.ScreenAspect(Context);

    public void ShowFace(object? texture, float aspectRatio)
    {
        capturedFace = texture;
        currentDoll?.SetFace(texture, aspectRatio);
    }
}
