/*
 * Reads a prop's JSON definition, checks it and assembles the scene object tree it describes. Load
 * hands Validate to the content library, loads the shot template when the prop is a turret, and
 * passes both to Build. Build picks one private builder by behaviour; each adds the components,
 * colliders and drawing and returns the root's Prop, on which Build then sets the catalogue data.
 * The builders measure heights from Floor, so the pieces rest on the surface below the slot's
 * point.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using static Tumbledoll.Game.Hazards.HazardLook;

namespace Tumbledoll.Game.Hazards;

/// <summary>Turns a prop file into the template the prop slots copy: turrets, the glove, the vent and the plain props.</summary>
public static class PropFactory
{
    /// <summary>Where the surface is in a prop's own frame: the slot's point is this far above it.</summary>
    public const float Floor = -1.2f;

    /// <summary>
    /// Validate accepts just these names, and Build and Load switch on them. A name added here
    /// without its own arm in Build passes the check and comes out as a barrel.
    /// </summary>
    public static readonly string[] Behaviours = { "arrowTurret", "bladeTurret", "boxing", "steam", "crates", "ramp", "barrel" };

    [ContentKind("prop", typeof(PropDefinition))]
    public static Prop Load(ContentLibrary content, string path, ContentPatch? patch)
    {
        var file = content.Normalise(path, ".json");
        var d = content.LoadDefinition<PropDefinition>(file, patch, Validate);
        // A behaviour other than the two turrets gets no shot, even when its file names one.
        SceneObject? shot = d.behaviour switch
        {
            "arrowTurret" => HazardFactory.Shot(content, file, "$.shot", d.shot, "arrow", HazardFactory.LoadArrow),
            "bladeTurret" => HazardFactory.Shot(content, file, "$.shot", d.shot, "blade", HazardFactory.LoadBlade),
            _ => null,
        };
        return Build(d, shot);
    }

    /// <summary>
    /// The definition starts with id -1 and empty texts, so a file that leaves out its id, name or
    /// behaviour is refused here with the JSON path of the field.
    /// </summary>
    public static void Validate(PropDefinition d, string file)
    {
        if (d.id < 0) throw new ContentException(file, "$.id", "an id of 0 or more", d.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (string.IsNullOrWhiteSpace(d.itemName)) throw new ContentException(file, "$.itemName", "a name for the shop");
        // The match is exact, case included: "Ramp" is refused where "ramp" passes.
        if (Array.IndexOf(Behaviours, d.behaviour) < 0)
            throw new ContentException(file, "$.behaviour", "one of " + string.Join(", ", Behaviours.Select(b => $"\"{b}\"")), $"\"{d.behaviour}\"");
        // The "or" belongs to the pattern and binds before the &&, so a blank shot is refused for
        // both turrets and allowed for the rest.
        if (d.behaviour is "arrowTurret" or "bladeTurret" && string.IsNullOrWhiteSpace(d.shot))
            throw new ContentException(file, "$.shot", d.behaviour == "arrowTurret" ? "the path of the arrow file it fires" : "the path of the blade file it fires");
    }

    /// <summary>
    /// Expects a definition that has passed Validate: the last arm takes whatever behaviour is not
    /// named above it, without an error.
    /// </summary>
    public static Prop Build(PropDefinition d, SceneObject? shot)
    {
        var root = new SceneObject($"Prop{d.id}") { Layer = HazardFactory.HazardLayer };
        Prop prop = d.behaviour switch
        {
            "arrowTurret" => Turret(root.AddComponent<ArrowTurret>(), d, shot, new Color(70, 110, 70)),
            "bladeTurret" => Turret(root.AddComponent<BladeTurret>(), d, shot, new Color(150, 40, 40)),
            "boxing" => Glove(root, d),
            "steam" => Vent(root, d),
            "crates" => Crates(root, d),
            "ramp" => Ramp(root, d),
            _ => Barrel(root, d),
        };
        prop.id = d.id;
        prop.price = d.price;
        prop.itemName = d.itemName;
        return prop;
    }

    private static Turret Turret(Turret t, PropDefinition d, SceneObject? shot, Color body)
    {
        var root = t.SceneObject;
        t.arrowPrefab = shot;
        t.arrowCount = d.arrowCount;
        t.delayShoot = d.delayShoot;
        // The trigger volume is on the root, beside the Turret, because Turret.Watch looks for a
        // collider on its own object and switches it off once the turret has fired. The solid base
        // has its collider on a child, so it stays solid then.
        var zone = root.AddComponent<BoxCollider>();
        zone.size = d.zoneSize;
        zone.offset = d.zoneOffset;
        zone.isTrigger = true;

        var stand = HazardLook.Child(root, "Base", Vector2.Zero);
        var solid = stand.AddComponent<PolygonCollider>();
        var foot = new[] { new Vector2(-0.6f, Floor), new Vector2(0.6f, Floor), new Vector2(0.3f, -0.35f), new Vector2(-0.3f, -0.35f) };
        solid.points = foot;
        stand.AddComponent<Ground>();
        // The drawing gets its own copy of the corners, so changing the points of the drawing or
        // the collider cannot alter the other.
        Polygon(stand, (Vector2[])foot.Clone(), DarkSteel, MachineOrder);
        Stripes(stand, new Vector2(1.1f, 0.22f), new Vector2(0f, Floor + 0.2f), MachineOrder + 1);

        var aimer = HazardLook.Child(root, "Aimer", Vector2.Zero);
        t.aimer = aimer;
        // The gun is laid out along the aimer's +x, since Turret.look sets the rotation with
        // Atan2, where 0 degrees is +x.
        Box(aimer, new Vector2(1.1f, 0.32f), body, MachineOrder + 3, new Vector2(0.45f, 0f), Outline, rounded: true);
        Box(aimer, new Vector2(0.18f, 0.4f), Warning, MachineOrder + 4, new Vector2(0.95f, 0f));
        Circle(aimer, 0.34f, body.Darken(0.2f), MachineOrder + 5);
        Circle(aimer, 0.12f, Warning, MachineOrder + 6, default, 0.03f);
        // The doll comes from the left: the turret waits facing it.
        aimer.Transform.LocalRotation = 180f;
        // The barrel is a child of the aimer and turns with it, so shots leave from the muzzle. At
        // the waiting angle of 180 degrees it is at about (-1.2, 0) in the prop's frame.
        t.barrel = HazardLook.Child(aimer, "Barrel", new Vector2(1.2f, 0f));
        return t;
    }

    private static Prop Glove(SceneObject root, PropDefinition d)
    {
        var box = root.AddComponent<Boxing>();
        box.punchForce = d.punchForce;
        var hit = root.AddComponent<BoxCollider>();
        hit.size = new Vector2(0.9f, 0.9f);
        // The solid box spans x from -0.8 to 0.1. It belongs to the root, while the tween below
        // moves the drawn glove, a child without a collider.
        hit.offset = new Vector2(-0.35f, 0f);
        // A doll that comes to rest against the glove lies on it as on the ground.
        root.AddComponent<Ground>();
        var post = HazardLook.Child(root, "Post", Vector2.Zero);
        // The post is 1.5 high and centred at y = -0.45, so it reaches from the surface at -1.2 up
        // to 0.3.
        Stripes(post, new Vector2(0.35f, -Floor + 0.3f), new Vector2(0.35f, Floor * 0.5f + 0.15f), BackOrder);
        var glove = HazardLook.Child(root, "Glove", Vector2.Zero);
        // A spring from the post to the glove, then the glove itself in boxing red.
        for (int i = 0; i < 3; i++)
            Box(glove, new Vector2(0.08f, 0.4f), Steel, MachineOrder, new Vector2(0.35f + 0.15f * i, 0f), 0.02f);
        Box(glove, new Vector2(0.5f, 0.12f), Steel, MachineOrder - 1, new Vector2(0.5f, 0f), 0.02f);
        Circle(glove, 0.42f, Charge, MachineOrder + 1, new Vector2(-0.1f, 0f));
        Circle(glove, 0.2f, Charge.Darken(0.15f), MachineOrder + 2, new Vector2(-0.05f, 0.3f));
        Box(glove, new Vector2(0.3f, 0.5f), Color.White, MachineOrder + 2, new Vector2(0.3f, 0f), Outline, rounded: true);
        var tween = glove.AddComponent<TweenPosition>();
        tween.from = Vector2.Zero;
        // The glove travels from rest toward -x by the reach; a reach of 0 leaves it in place.
        tween.to = new Vector2(-d.reach, 0f);
        tween.duration = 0.08f;
        tween.easing = Ease.QuadOut;
        tween.ignoreTimeScale = false;
        box.glove = tween;
        return box;
    }

    private static Prop Vent(SceneObject root, PropDefinition d)
    {
        var steam = root.AddComponent<Steam>();
        steam.windForce = d.windForce;
        var plume = root.AddComponent<BoxCollider>();
        plume.size = d.plumeSize;
        // Half the height is added so that the plume's lower edge lies on the surface: a height of
        // 7 puts the centre at 2.3 and the top at 5.8.
        plume.offset = new Vector2(0f, Floor + d.plumeSize.Y * 0.5f);
        // Steam blows bodies from OnTriggerStay, so the plume has to be a trigger; the solid grate
        // is a separate child.
        plume.isTrigger = true;
        var grate = HazardLook.Child(root, "Grate", Vector2.Zero);
        var solid = grate.AddComponent<BoxCollider>();
        solid.size = new Vector2(d.plumeSize.X + 0.4f, 0.35f);
        solid.offset = new Vector2(0f, Floor + 0.175f);
        grate.AddComponent<Ground>();
        Stripes(grate, new Vector2(d.plumeSize.X + 0.4f, 0.35f), new Vector2(0f, Floor + 0.175f), MachineOrder);
        for (int i = 0; i < 3; i++)
            Box(grate, new Vector2(d.plumeSize.X * 0.8f, 0.05f), Ink, MachineOrder + 3, new Vector2(0f, Floor + 0.36f + 0.02f * i), 0f);
        // The plume: pale puffs widening as they rise.
        var puff = new Color(236, 244, 250, 150);
        // About one puff per 0.9 of height, held between 2 and 12: a height of 7 gives 7, and one
        // of 0.2 still gives 2.
        int n = Math.Clamp((int)(d.plumeSize.Y / 0.9f), 2, 12);
        for (int i = 0; i < n; i++)
        {
            // The middle of the puff's share of the height, so t stays between 0 and 1 without
            // reaching either. With 7 puffs it runs from about 0.07 to 0.93.
            float t = (i + 0.5f) / n;
            float r = d.plumeSize.X * (0.3f + 0.25f * t);
            // Puffs step left and right of the centre in turn by 0.12 of the plume's width, and
            // are drawn behind the grate.
            var cloud = Circle(grate, r, puff, BackOrder - 3, new Vector2((i % 2 == 0 ? -1f : 1f) * 0.12f * d.plumeSize.X, Floor + 0.4f + t * (d.plumeSize.Y - 0.6f)), 0.05f);
            // A soft grey edge: the plume reads on a pale sky and in the shop's picture.
            cloud.outlineColor = new Color(150, 162, 176, 150);
        }
        return steam;
    }

    private static Prop Crates(SceneObject root, PropDefinition d)
    {
        var prop = root.AddComponent<Prop>();
        // A pyramid: the widest row at the bottom, each row on the one below.
        int rows = 1;
        while (rows * (rows + 1) / 2 < d.count) rows++;
        int placed = 0;
        // The row count is the smallest whose full pyramid holds the count, so the pyramid may be
        // left unfinished. A count of 5 gives 3 rows, filled 3, 2 and 0; a count of 4 leaves one
        // crate on the left of the second row.
        for (int row = 0; row < rows && placed < d.count; row++)
        {
            int inRow = rows - row;
            for (int k = 0; k < inRow && placed < d.count; k++, placed++)
            {
                // Centres the row on x = 0 with a gap of 0.02 between crates. At a width of 0.8,
                // three crates stand at -0.82, 0 and 0.82, and the two above at -0.41 and 0.41,
                // each over a joint.
                float x = (k - (inRow - 1) * 0.5f) * (d.size.X + 0.02f);
                // The extra 0.01 per row keeps a crate from starting in overlap with the one
                // below.
                float y = Floor + d.size.Y * (row + 0.5f) + 0.01f * row;
                var crate = HazardLook.Child(root, $"Crate{placed + 1}", new Vector2(x, y));
                crate.AddComponent<Rigidbody>().mass = d.mass;
                var c = crate.AddComponent<BoxCollider>();
                c.size = d.size;
                c.friction = d.friction;
                crate.AddComponent<Ground>();
                Box(crate, d.size, new Color(192, 138, 78), MachineOrder, default, 0.06f, rounded: true);
                Box(crate, new Vector2(d.size.X * 0.8f, d.size.Y * 0.12f), new Color(150, 100, 50), MachineOrder + 1, default, 0f).SceneObject.Transform.LocalRotation = 0f;
                // The brace has its own child so that it can be tilted by 45 degrees without
                // turning the crate and its collider.
                var cross = HazardLook.Child(crate, "Brace", Vector2.Zero, 45f);
                Box(cross, new Vector2(d.size.X * 1.05f, d.size.Y * 0.1f), new Color(150, 100, 50), MachineOrder + 1, default, 0f);
            }
        }
        return prop;
    }

    private static Prop Ramp(SceneObject root, PropDefinition d)
    {
        var prop = root.AddComponent<Prop>();
        // Rises toward +x and ends in a vertical face: a size of 4 by 2 gives the corners (-2,
        // -1.2), (2, -1.2) and (2, 0.8). No Rigidbody is added, unlike for the crates and the
        // barrel.
        var wedge = new[] { new Vector2(-d.size.X * 0.5f, Floor), new Vector2(d.size.X * 0.5f, Floor), new Vector2(d.size.X * 0.5f, Floor + d.size.Y) };
        var c = root.AddComponent<PolygonCollider>();
        c.points = wedge;
        c.friction = d.friction;
        root.AddComponent<Ground>();
        Polygon(root, (Vector2[])wedge.Clone(), new Color(240, 150, 40), MachineOrder, 0.07f);
        // Yellow and black along the lip the doll leaves from.
        var lip = HazardLook.Child(root, "Lip", new Vector2(d.size.X * 0.5f - 0.12f, Floor + d.size.Y * 0.5f));
        // The strip is 0.24 wide and its centre is 0.12 in from the wedge's high side, so its
        // outer edge is flush with that face.
        Stripes(lip, new Vector2(0.24f, d.size.Y * 0.9f), Vector2.Zero, MachineOrder + 1);
        return prop;
    }

    private static Prop Barrel(SceneObject root, PropDefinition d)
    {
        // The Prop with the catalogue data stays on the root; the body, collider and charge go on
        // the drum below it, so the drum can be knocked about without moving the root.
        var prop = root.AddComponent<Prop>();
        var drum = HazardLook.Child(root, "Barrel", new Vector2(0f, Floor + d.size.Y * 0.5f));
        drum.AddComponent<Rigidbody>().mass = d.mass;
        var c = drum.AddComponent<BoxCollider>();
        c.size = d.size;
        c.friction = d.friction;
        drum.AddComponent<Ground>();
        var x = drum.AddComponent<Explosive>();
        x.triggerForce = d.triggerForce;
        x.blowForce = d.blowForce;
        x.blowRadius = d.blowRadius;
        x.shakeDuration = d.shakeDuration;
        HazardFactory.Barrel(drum, d.size);
        return prop;
    }
}
