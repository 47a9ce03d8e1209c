using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A rideable catalogue item. The doll grips it at launch and hands it the launch amount.</summary>
public class Vehicle : InstantiateObject
{
    /// <summary>Pose prefix of a doll riding this vehicle.</summary>
    public string prefix = "";

    /// <summary>Multiplies the grip joints' break force.</summary>
    public int holdMultiple = 1;

    public int totalBreaks;

    public virtual void startEngine(float amount, Doll d) { }

    public virtual void stopEngine() { }
}
