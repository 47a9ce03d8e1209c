/*
 * Loading reads a definition, with any patch, and hands it to Build, which makes the scene object
 * from the definition alone.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Hazards;

namespace Tumbledoll.Game.Flow;

/// <summary>Reads a "slowTime" file: an invisible volume of deep slow motion a level places.</summary>
public static class SlowTimeFactory
{
    [ContentKind("slowTime", typeof(SlowTimeDefinition))]
    public static SceneObject Load(ContentLibrary content, string path, ContentPatch? patch)
        => Build(content.LoadDefinition<SlowTimeDefinition>(path, patch, (_, _) => { }));

    public static SceneObject Build(SlowTimeDefinition d)
    {
        var root = new SceneObject("SlowTimeOnHit") { Layer = HazardFactory.HazardLayer };
        var zone = root.AddComponent<BoxCollider>();
        zone.size = d.size;
        // As a trigger it reports entry without blocking bodies; SlowTimeOnHit finds this collider
        // on its own object, disabling it once fired and re-enabling it each new game.
        zone.isTrigger = true;
        root.AddComponent<SlowTimeOnHit>();
        return root;
    }
}
