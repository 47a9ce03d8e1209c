namespace Tumbledoll.Game.Common;

/// <summary>
/// A catalogue item the player stands in a level's prop slot. The hazards that are props derive
/// from it, and the slots and the catalogue below them name it, so it sits at the bottom.
/// </summary>
public class Prop : InstantiateObject
{
}
