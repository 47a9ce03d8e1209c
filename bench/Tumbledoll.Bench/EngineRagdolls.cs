/*
 * Builds the ragdolls of RagdollPlan out of scene objects, rigidbodies, colliders and hinge joints
 * in a GameContext of its own, as the counterpart to BareRagdolls. Each doll is put together under
 * a root at rest, moved to its start, added to the scene and only then set in motion. Frame is one
 * tick of the context, to be compared with one Frame of the bare world.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Bench;

/// <summary>Ragdolls built through the engine's components, run by a real game context.</summary>
internal sealed class EngineRagdolls
{
    public GameContext Game { get; } = new();

    public EngineRagdolls(int count)
    {
        var scene = Game.Scenes.CreateEmpty("bench");
        var ground = new SceneObject("ground");
        // The same place as in BareRagdolls, with the top face at y = -1.
        ground.Transform.Position2 = new Vector2(RagdollPlan.GroundWidth * 0.25f, -RagdollPlan.GroundThickness / 2f - 1.0f);
        ground.AddComponent<BoxCollider>().size = new Vector2(RagdollPlan.GroundWidth, RagdollPlan.GroundThickness);
        scene.Add(ground);

        var bodies = new List<Rigidbody>();
        for (int d = 0; d < count; d++)
        {
            var (origin, velocity, spin) = RagdollPlan.Launch(d);
            var root = new SceneObject($"doll{d}");
            var parts = new Rigidbody[RagdollPlan.Parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var p = RagdollPlan.Parts[i];
                var o = new SceneObject(p.Name);
                o.SetParent(root);
                // Relative to the doll's root, which is moved to its origin only once all parts
                // hang on it.
                o.Transform.LocalPosition = new Vector3(p.Center, 0f);
                var rb = o.AddComponent<Rigidbody>();
                rb.mass = p.Mass;
                if (p.Shape == RagdollPlan.Shape.Box)
                {
                    var box = o.AddComponent<BoxCollider>();
                    box.size = p.Size;
                    box.friction = RagdollPlan.Friction;
                }
                else
                {
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.radius = p.Size.X / 2f;
                    // The full length with the round ends included; BareRagdolls takes the radius
                    // off to get the straight half.
                    cap.height = p.Size.Y;
                    cap.friction = RagdollPlan.Friction;
                }
                if (p.Parent >= 0)
                {
                    var hinge = o.AddComponent<HingeJoint>();
                    // Relies on parents standing before their children in the plan, since parts is
                    // filled as the loop goes.
                    hinge.connectedBody = parts[p.Parent];
                    // The anchor is relative to the part's own centre: a joint at y = 1 on a part
                    // centred at y = 0.75 gives 0.25.
                    hinge.anchor = p.Joint - p.Center;
                    hinge.useLimits = true;
                    // Passed in degrees as the plan has them, where the bare version converts to
                    // radians.
                    hinge.limits = new JointLimits(p.Min, p.Max);
                    hinge.SetSpring(RagdollPlan.SpringStrength, 0f, 0f);
                    // Only these hinges are given a breaking point; the bare ones get none.
                    hinge.breakForce = RagdollPlan.BreakForce;
                    hinge.breakTorque = RagdollPlan.BreakForce;
                }
                parts[i] = rb;
            }
            root.Transform.Position2 = origin;
            scene.Add(root);
            foreach (var rb in parts)
            {
                // Every part gets the same velocity and spin, after the doll has joined the scene.
                // The spin stays in degrees per second here.
                rb.Velocity = velocity;
                rb.AngularVelocity = spin;
            }
            bodies.AddRange(parts);
        }
    }

    public void Frame() => Game.Tick();
}
