using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A body of a vehicle; the doll recognises vehicle bodies by it.</summary>
public class VehiclePart : GroundDetector
{
}
