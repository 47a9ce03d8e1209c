using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A gadget attached to a doll part and used during a run.</summary>
public class Kit : InstantiateObject
{
    /// <summary>Name of the doll part the kit attaches to.</summary>
    public string partName = "Chest";

    public virtual void Attach(Doll doll) { }

    public virtual void StartSimulate(Doll doll) { }

    /// <summary>Uses the kit once; returns the uses left.</summary>
    public virtual int useKit() => 0;
}
