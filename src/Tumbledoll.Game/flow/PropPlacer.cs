using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// One prop slot of a level. Its object is the marker the player touches; it is active only
/// while props are being placed.
/// </summary>
public sealed class PropPlacer : Component
{
    [RuntimeState] public Prop? currentProp;
    [RuntimeState] public GameController? gameController;

    protected override void OnCreate() => gameController = GameController.instance;

    /// <summary>How far a world point lies outside the marker's ring (negative inside); the marker's scale counts.</summary>
    public float DistanceOutside(System.Numerics.Vector2 world)
        => System.Numerics.Vector2.Distance(world, Transform.Position2) - LevelFactory.PlacerRadius * MathF.Abs(Transform.LossyScale.X);

    /// <summary>Opens the prop chooser for this slot; the pick comes back through the controller's placeProp.</summary>
    public void Choose()
    {
        // The chooser sits closed (inactive) until it is asked for.
        var chooser = (gameController ??= GameController.instance)?.ingameShopUI ?? Context.FindObjectOfType<IPropChooser>(includeInactive: true);
        chooser?.showList(SHOP_TYPE.PROP, this);
    }

    /// <summary>Stands <paramref name="p"/> in the slot (null empties it), removing what stood there.</summary>
    public void PlaceProp(Prop? p)
    {
        RemoveProp();
        if (p != null) p.Transform.Position2 = Transform.Position2;
        currentProp = p;
    }

    public void RemoveProp()
    {
        if (currentProp != null && !currentProp.SceneObject.IsDestroyed) Context.Destroy(currentProp.SceneObject);
        currentProp = null;
    }

    /// <summary>A prop knocked about in a run comes back: a fresh copy of the same prop. An empty slot stays empty.</summary>
    public void ResetProp()
    {
        if (currentProp == null) return;
        int id = currentProp.id;
        RemoveProp();
        // The slot may never have been active, so its creation step may not have run yet.
        (gameController ??= GameController.instance)?.placeProp(id, this);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
