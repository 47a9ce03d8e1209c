using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Presentation;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// A level template, copied into the gameplay scene once: its menu identity, the doll's two
/// spawn points, its unlock mission, its prop slots and its background decorations.
/// </summary>
public sealed class Level : Component
{
    public int levelID;
    public int price;
    [RuntimeState] public PropPlacer[] placers = Array.Empty<PropPlacer>();
    public SceneObject? noVehicleSpawn;
    public SceneObject? vehicleSpawn;
    public string levelName = "";
    public UnlockMission specialUnlock = new();

    /// <summary>The level's three background decoration groups, re-shuffled for every new game.</summary>
    public RandomHexagon[] hexagons = Array.Empty<RandomHexagon>();

    public bool hasPlacers => placers.Length > 0;

    protected override void OnCreate()
    {
        placers = SceneObject.GetComponentsInChildren<PropPlacer>().ToArray();
        hidePropPlacers();
        // The decorations travel with the level; the controller re-shuffles whichever it was given.
        var gc = GameController.instance;
        if (gc != null && hexagons.Length >= 3)
        {
            gc.hexaLevel1 ??= hexagons[0];
            gc.hexaLevel2 ??= hexagons[1];
            gc.hexaLevel3 ??= hexagons[2];
        }
    }

    public void hidePropPlacers()
    {
        foreach (var p in placers) p.Hide();
    }

    public void showPropPlacers()
    {
        foreach (var p in placers) p.Show();
    }

    public void exportPropPlacers(IngameCamera ic)
    {
        foreach (var p in placers) ic.loadedPropPlacers.Add(p.SceneObject);
    }

    public void clearProps()
    {
        foreach (var p in placers) p.RemoveProp();
    }

    /// <summary>Brings the level back to its starting condition for a new game.</summary>
    public void ResetLevel()
    {
        specialUnlock.doneFromStart = specialUnlock.hasItemUnlocked;
        foreach (var p in placers) p.ResetProp();
        var hazards = Context.FindObjectsOfType<IResettableHazard>();
        // Stable: hazards of one kind keep their scene order.
        foreach (var h in hazards.OrderBy(h => h.ResetOrder).ToList()) h.ResetForNewGame();
    }
}
