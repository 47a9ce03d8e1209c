using System.Globalization;
using Tumbledoll.Engine.Animation;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>Chooses the doll's pose before launch from the pose table, by vehicle prefix and index.</summary>
public class DollAnima : Component
{
    /// <summary>The pose table from content (poses/table.json): every prefix and index is a state of the animator.</summary>
    public string[] posePrefixes = Array.Empty<string>();
    public int[] poseCounts = Array.Empty<int>();

    [RuntimeState] public PoseAnimator? anima;
    [RuntimeState] public Dictionary<string, int> poseDictionary = new();

    protected override void OnCreate()
    {
        anima = GetComponent<PoseAnimator>();
        for (int i = 0; i < posePrefixes.Length; i++) poseDictionary[posePrefixes[i]] = poseCounts[i];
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
