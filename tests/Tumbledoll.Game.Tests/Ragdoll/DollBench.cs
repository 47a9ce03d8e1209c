using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

/// <summary>
/// A shipped doll on a flat strip of ground in a bare scene: no controller, as in the menu, so
/// the doll shows hits and tears but runs no run logic.
/// </summary>
public sealed class DollBench
{
    private static readonly Lazy<ContentLibrary> Library = new(() => new ContentLibrary(ContentLibrary.FindContentRoot()));

    public DollBench(string file = "dolls/doll0.json")
    {
        Log = new List<string>();
        Context = new GameContext(1, Log.Add);
        using var _ = Context.Enter();
        var scene = Context.Scenes.CreateEmpty("bench");
        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector2(200, 1);
        ground.AddComponent<Ground>();
        Doll = Context.Instantiate(DollFactory.Load(Library.Value, file).SceneObject, Vector2.Zero).GetComponent<Doll>()!;
        Doll.loadPose("NoVehicle", 0);
        Context.Tick();
    }

    public static ContentLibrary Content => Library.Value;

    public GameContext Context { get; }
    public Doll Doll { get; }
    public List<string> Log { get; }

    public GameContext.Scope Enter() => Context.Enter();
}
