namespace Tumbledoll.Engine.Scene;

/// <summary>A scene being built frame by frame: progress 0..1 and a done flag.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, IEnumerator<float> steps, Scene scene)
    {
        Name = name;
        Steps = steps;
        Scene = scene;
    }

    public string Name { get; }
    public Scene Scene { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<float> Steps { get; }

    /// <summary>Raised once, on the frame the new scene becomes active.</summary>
    public event Action<Scene>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(Scene);
}
