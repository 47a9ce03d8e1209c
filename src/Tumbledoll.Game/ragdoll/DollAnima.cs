using System.Globalization;
using Tumbledoll.Engine.Animation;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>Chooses the doll's pose before launch from the pose table, by vehicle prefix and index.</summary>
public class DollAnima : Component
{
    /// <summary>Pose counts per prefix, in table order; every prefix and index must be a state of the animator.</summary>
    public static readonly (string prefix, int count)[] PoseTable =
    {
        ("NoVehicle", 3), ("Bicycle", 1), ("Ball", 2), ("SportBike", 3), ("Cannon", 1), ("FashionCar", 3),
        ("ArmoredCar", 3), ("UFO", 3), ("SchoolBus", 3), ("Motorbike", 2), ("OldCar", 2), ("FireworksMissile", 2),
    };

    [RuntimeState] public PoseAnimator? anima;
    [RuntimeState] public Dictionary<string, int> poseDictionary = new();

    protected override void OnCreate()
    {
        anima = GetComponent<PoseAnimator>();
        foreach (var (prefix, count) in PoseTable) poseDictionary[prefix] = count;
    }

    public static string StateName(string poseName, int index) => poseName + index.ToString(CultureInfo.InvariantCulture);

    public void playPose(string poseName, int index) => anima?.Play(StateName(poseName, index));

    public bool checkHasPose(string poseName, int index)
    {
        if (!poseDictionary.TryGetValue(poseName, out var count))
        {
            SceneObject.Context?.Log.Write("no pose name!");
            return false;
        }
        return index >= 0 && index < count;
    }

    public int getMaxPose(string poseName) => poseDictionary.TryGetValue(poseName, out var count) ? count : -1;

    /// <summary>Switches the pose off so that physics alone moves the parts.</summary>
    public void disable()
    {
        if (anima != null) anima.Enabled = false;
    }
}
