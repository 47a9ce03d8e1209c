namespace Tumbledoll.Game.Flow;

/// <summary>
/// A catalogue item the player stands in a level's prop slot. It belongs with the slots and the
/// catalogue, so it shares their namespace; the hazards that are props derive from it.
/// </summary>
public class Prop : InstantiateObject
{
}
