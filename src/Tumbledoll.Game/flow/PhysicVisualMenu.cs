using System.Numerics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// The menu's animated backdrop: the real doll (on a vehicle picked at random, when there are
/// any) launched through a small physics scene at four times normal speed. There is no run
/// controller here, so nothing scores and no run ends.
/// </summary>
public sealed class PhysicVisualMenu : Component
{
    public const float ShowcaseTimeScale = 4f;
    public const float MinPower = 0.8f;
    public const float MaxPower = 1f;
    /// <summary>Game seconds before the launch (one real second at the loader's crawl).</summary>
    public const float LaunchDelay = 0.1f;
    public static readonly Vector2 StartPosition = new(-60f, -15f);

    public Doll? doll;
    [RuntimeState] public Vehicle? vehicle;
    public Vehicle[] spawnableVehiclePrefabs = Array.Empty<Vehicle>();

    /// <summary>The camera that follows the doll, and how quickly (share of the gap closed per real second).</summary>
    public GameCamera? cam;
    public float follow = 6f;
    public Vector2 cameraLead = new(4.7f, 1.2f);

    [RuntimeState] public float launchedPower;

    /// <summary>
    /// The template the doll was copied from: at four times speed a launch is over in a couple of
    /// seconds, so a fresh copy goes again after <see cref="replaySeconds"/> real seconds.
    /// </summary>
    public Doll? dollTemplate;
    public float replaySeconds = 6f;

    [RuntimeState] private float sinceLaunch = -1f;

    protected override void OnStart()
    {
        Prepare();
        if (cam != null) cam.Transform.Position2 = Focus();
    }

    private void Prepare()
    {
        if (doll == null) return;
        doll.Transform.LocalPosition = new Vector3(StartPosition, doll.Transform.LocalPosition.Z);
        doll.allowSound = false;
        if (spawnableVehiclePrefabs.Length > 0)
        {
            var prefab = spawnableVehiclePrefabs[Context.Random.Range(0, spawnableVehiclePrefabs.Length)];
            var copy = Context.Instantiate(prefab.SceneObject, Vector2.Zero, 0f, SceneObject);
            copy.Transform.LocalPosition = new Vector3(StartPosition, 0f);
            vehicle = copy.GetComponent<Vehicle>();
            foreach (var source in copy.GetComponentsInChildren<Engine.Audio.AudioSource>(includeInactive: true)) source.Stop();
            vehicle?.stopEngine();
        }
        doll.pushStart?.SetActive(vehicle == null);
        doll.loadPose(vehicle?.prefix ?? "", 0);
        Invoke(nameof(startSimulate), LaunchDelay);
    }

    public void startSimulate()
    {
        if (doll == null || doll.IsDestroyed) return;
        Context.Time.TimeScale = ShowcaseTimeScale;
        launchedPower = Context.Random.Range(MinPower, MaxPower);
        doll.StartSimulate(launchedPower, vehicle);
        sinceLaunch = 0f;
    }

    private void Replay()
    {
        sinceLaunch = -1f;
        if (dollTemplate == null || doll == null) return;
        Context.Destroy(doll.SceneObject);
        if (vehicle != null) Context.Destroy(vehicle.SceneObject);
        vehicle = null;
        var copy = Context.Instantiate(dollTemplate.SceneObject, Vector2.Zero, 0f, SceneObject);
        copy.Name = "ShowcaseDoll";
        doll = copy.GetComponent<Doll>();
        Prepare();
    }

    private Vector2 Focus()
    {
        if (doll == null || doll.IsDestroyed) return cam?.Transform.Position2 ?? Vector2.Zero;
        return doll.transformToFollow.Transform.Position2 + cameraLead;
    }

    protected override void OnUpdate()
    {
        if (sinceLaunch < 0f) return;
        sinceLaunch += Context.Time.UnscaledDeltaTime;
        if (sinceLaunch >= replaySeconds) Replay();
    }

    protected override void OnLateUpdate()
    {
        if (cam == null) return;
        float k = 1f - MathF.Exp(-follow * Context.Time.UnscaledDeltaTime);
        var p = cam.Transform.Position2;
        cam.Transform.Position2 = p + (Focus() - p) * k;
    }
}
