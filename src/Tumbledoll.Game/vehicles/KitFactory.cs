/*
 * Builds kit templates from content files in two stages. Load reads a KitFile and hands over
 * Validate as the check, which throws a ContentException at the first broken rule; Build then
 * turns the values into scene objects without checking them again. The root holds the kind's
 * component, the body and its colliders, while the exhaust or blades hang below it as a hidden
 * child. The body is left kinematic, and Kit.Attach and Kit.StartSimulate later carry the kit and
 * hand it to physics.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// Turns a kit file into a kit template: one kinematic body with its shapes and drawing, the
/// component of its kind, and the exhaust or blades it shows while in use.
/// </summary>
public static class KitFactory
{
    /// <summary>
    /// Validate matches these by exact, case-sensitive spelling. Build's switch sends whatever is
    /// neither a bomb nor a missile to PinWheel, so a new kind needs an entry here and an arm
    /// there, or it would come out as a fan.
    /// </summary>
    private static readonly string[] Behaviours = { "Bomb", "Missile", "PinWheel" };

    public const string EffectName = "Effect";

    [ContentKind("kit", typeof(KitFile))]
    public static Kit Load(ContentLibrary content, string path, ContentPatch? patch)
        => Build(content.LoadDefinition<KitFile>(path, patch, Validate));

    public static void Validate(KitFile k, string file)
    {
        if (string.IsNullOrWhiteSpace(k.itemName)) throw new ContentException(file, "$.itemName", "the kit's name");
        if (Array.IndexOf(Behaviours, k.behaviour) < 0) throw new ContentException(file, "$.behaviour", string.Join(", ", Behaviours.Select(b => $"\"{b}\"")), k.behaviour);
        if (Array.IndexOf(DollFactory.PartNames, k.partToAttach) < 0) throw new ContentException(file, "$.partToAttach", "a doll part name (" + string.Join(", ", DollFactory.PartNames) + ")", k.partToAttach);
        // A bomb is gone after its first use: more uses would leave a button for a kit that is no more.
        if (k.behaviour == "Bomb" && k.useCount != 1) throw new ContentException(file, "$.useCount", "1 for a bomb", k.useCount.ToString());
        var b = k.body;
        // Written as a negated comparison so that NaN fails too. The 500 kg cap is tighter than
        // the 5000 that VehiclePartPlan allows.
        if (!(b.mass > 0f) || b.mass > 500f) throw new ContentException(file, "$.body.mass", "a mass above 0, at most 500 kg", b.mass.ToString());
        if (b.shapes.Count == 0) throw new ContentException(file, "$.body.shapes", "at least one collision shape");
        // The index goes into the reported path, so a bad third shape is named as
        // $.body.shapes[2].
        for (int i = 0; i < b.shapes.Count; i++) VehicleFactory.CheckShape(b.shapes[i], file, $"$.body.shapes[{i}]");
        for (int i = 0; i < b.sprites.Count; i++) VehicleFactory.CheckSprite(b.sprites[i], file, $"$.body.sprites[{i}]");
        for (int i = 0; i < k.effect.Count; i++) VehicleFactory.CheckSprite(k.effect[i], file, $"$.effect[{i}]");
        if (k.useClip.Length > 0) VehicleFactory.CheckClip(k.useClip, file, "$.useClip");
        // A missile must pass both this blast check and the launch check below; a bomb needs only
        // the first, a pin wheel only the second.
        switch (k.behaviour)
        {
            case "Bomb" or "Missile":
                if (!(k.blowForce > 0f)) throw new ContentException(file, "$.blowForce", "a positive impulse per unit of distance", k.blowForce.ToString());
                if (!(k.blowRadius > 0f)) throw new ContentException(file, "$.blowRadius", "a positive radius", k.blowRadius.ToString());
                VehicleFactory.CheckClip(k.explosionClip, file, "$.explosionClip");
                break;
        }
        if (k.behaviour is "Missile" or "PinWheel")
        {
            if (!(k.launchDuration > 0f)) throw new ContentException(file, "$.launchDuration", "seconds above 0", k.launchDuration.ToString());
            if (!(k.launchForce > 0f)) throw new ContentException(file, "$.launchForce", "a positive force", k.launchForce.ToString());
        }
    }

    public static Kit Build(KitFile file)
    {
        var root = new SceneObject("Kit") { Layer = file.layer };
        Kit kit = file.behaviour switch
        {
            "Bomb" => root.AddComponent<Bomb>(),
            "Missile" => root.AddComponent<Missile>(),
            _ => root.AddComponent<PinWheel>(),
        };
        kit.id = file.id;
        kit.price = file.price;
        kit.itemName = file.itemName;
        kit.useCount = file.useCount;
        kit.partToAttach = file.partToAttach;
        kit.localAttachPosition = file.localAttachPosition;
        kit.useClip = file.useClip;
        // Kit.Use plays the clip only if it finds a source, so a silent kit goes without one.
        if (file.useClip.Length > 0) root.AddComponent<Engine.Audio.AudioSource>().volume = 0.8f;

        var body = root.AddComponent<Rigidbody>();
        body.mass = file.body.mass;
        // Keeps physics from moving the kit while the doll carries it as a child; StartSimulate
        // clears this once the weld is added.
        body.isKinematic = true;
        foreach (var s in file.body.shapes) VehicleFactory.AddCollider(root, s, file.body);
        VehicleFactory.AddSprites(root, file.body, file.outlineColor, file.outlineWidth);

        SceneObject? effect = null;
        // Without effect sprites this stays null, which Missile and PinWheel both accept. The
        // child's origin sits at effectAt because PinWheel spins the child's local rotation, so
        // the blades turn about that point and not about the kit's origin. It stays inactive until
        // a use shows it.
        if (file.effect.Count > 0)
        {
            effect = new SceneObject(EffectName) { Layer = file.layer };
            effect.SetParent(root, keepWorldPose: false);
            effect.Transform.LocalPosition = new Vector3(file.effectAt, 0f);
            VehicleFactory.AddSprites(effect, new VehiclePartPlan { sprites = file.effect }, file.outlineColor, file.outlineWidth);
            effect.SetActive(false);
        }

        switch (kit)
        {
            case Bomb bomb:
                bomb.triggerForce = file.triggerForce;
                bomb.blowForce = file.blowForce;
                bomb.blowRadius = file.blowRadius;
                bomb.shakeDuration = file.shakeDuration;
                bomb.explosionClip = file.explosionClip;
                break;
            case Missile missile:
                missile.launchDuration = file.launchDuration;
                missile.launchForce = file.launchForce;
                missile.blowForce = file.blowForce;
                missile.blowRadius = file.blowRadius;
                missile.shakeDuration = file.shakeDuration;
                // The smoke hangs under the effect and so shows and hides with it; a missile
                // without effect sprites gets no smoke, whatever its exhaust point.
                if (effect != null) AddExhaust(effect, file.exhaust);
                missile.trailRenderer = effect;
                break;
            case PinWheel wheel:
                wheel.launchDuration = file.launchDuration;
                wheel.launchForce = file.launchForce;
                wheel.fanSpin = file.fanSpin;
                wheel.fan = effect;
                break;
        }
        return kit;
    }

    /// <summary>A stream of smoke puffs from the nozzle while the exhaust shows.</summary>
    private static void AddExhaust(SceneObject effect, Vector2 at)
    {
        var o = new SceneObject("Smoke");
        o.SetParent(effect, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var smoke = o.AddComponent<ParticleEmitter>();
        smoke.mode = EmissionMode.Drift;
        smoke.rate = 45f;
        smoke.duration = 30f;
        smoke.direction = -90f;
        smoke.spreadAngle = 30f;
        smoke.minSpeed = 1.5f; smoke.maxSpeed = 3f;
        smoke.minLifetime = 0.5f; smoke.maxLifetime = 0.9f;
        smoke.startColor = new Color(235, 235, 240, 200); smoke.endColor = new Color(150, 150, 160, 0);
        smoke.startSize = 0.12f; smoke.endSize = 0.45f;
        // Positive y is up, the way the missile pushes, so the puffs are drawn upward while the
        // drag slows them.
        smoke.gravity = new Vector2(0f, 0.8f);
        smoke.drag = 1.5f;
        smoke.autoDestroy = false;
        smoke.sortingOrder = 1;
    }
}
