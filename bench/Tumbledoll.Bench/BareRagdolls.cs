/*
 * Builds a ground and a number of ragdolls straight in an Aether world, with no engine layer
 * between, from the same RagdollPlan figures that EngineRagdolls uses. The constructor makes one
 * body per part, joins each part that has a parent to it by a motorised hinge, and keeps those
 * hinges in a list. Frame then walks that list, turns each hinge's motor into a spring towards
 * angle zero, and steps the world by a sixtieth of a second. A change to the set-up here needs its
 * twin in EngineRagdolls, or the two no longer simulate the same thing.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using NVector2 = System.Numerics.Vector2;

namespace Tumbledoll.Bench;

/// <summary>The same ragdolls in a bare Aether world, springs driven by hand: the yardstick.</summary>
internal sealed class BareRagdolls
{
    private const float Step = 1f / 60f;
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private readonly World world = new(new Vector2(0f, -9.81f));
    private readonly List<RevoluteJoint> hinges = new();
    private readonly List<Body> bodies = new();

    public BareRagdolls(int count)
    {
        // The centre lies half a thickness below -1, so the top face is at y = -1 whatever the
        // thickness. The ground reaches from -0.25 to 0.75 of its width in x.
        var ground = world.CreateBody(new Vector2(RagdollPlan.GroundWidth * 0.25f, -RagdollPlan.GroundThickness / 2f - 1.0f), 0f, BodyType.Static);
        var g = ground.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(RagdollPlan.GroundWidth / 2f, RagdollPlan.GroundThickness / 2f), 1f));
        g.Friction = RagdollPlan.Friction;

        for (int d = 0; d < count; d++)
        {
            var (origin, velocity, spin) = RagdollPlan.Launch(d);
            var parts = new Body[RagdollPlan.Parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                var p = RagdollPlan.Parts[i];
                var b = world.CreateBody(V(origin + p.Center), 0f, BodyType.Dynamic);
                AddShapes(b, p);
                // Mass and inertia come from the fixtures' densities, so the shapes must be on the
                // body first; Frame divides by the inertia.
                b.ResetMassData();
                // The engine's default angular drag, so both worlds follow the same motion.
                b.AngularDamping = 0.05f;
                b.LinearVelocity = V(velocity);
                b.AngularVelocity = spin * DegToRad;
                if (p.Parent >= 0)
                {
                    // Works only if a parent stands before its children in RagdollPlan.Parts, as
                    // parts is filled in that order.
                    var parent = parts[p.Parent];
                    var anchor = V(origin + p.Joint);
                    // Both anchors are the same world point in each body's own coordinates, which
                    // is what the final false tells the joint.
                    var j = new RevoluteJoint(parent, b, parent.GetLocalPoint(anchor), b.GetLocalPoint(anchor), false)
                    {
                        ReferenceAngle = b.Rotation - parent.Rotation,
                        LimitEnabled = true,
                        MotorEnabled = true,
                    };
                    j.SetLimits(p.Min * DegToRad, p.Max * DegToRad);
                    world.Add(j);
                    hinges.Add(j);
                }
                parts[i] = b;
                bodies.Add(b);
            }
        }
    }

    private static void AddShapes(Body b, RagdollPlan.Part p)
    {
        if (p.Shape == RagdollPlan.Shape.Box)
        {
            // Mass over area, so that the body ends up weighing p.Mass: 4 kg on 0.2 by 0.5 gives a
            // density of 40.
            float density = p.Mass / (p.Size.X * p.Size.Y);
            b.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(p.Size.X / 2f, p.Size.Y / 2f), density)).Friction = RagdollPlan.Friction;
            return;
        }
        // The same single-polygon capsule as the engine layer builds, so both worlds do equal work.
        float r = p.Size.X / 2f, half = p.Size.Y / 2f - r;
        // Divides by the area of the polygon that is really built, not of a true capsule, so the
        // mass still comes out as p.Mass. A size of 0.2 by 0.6 gives r = 0.1 and half = 0.2.
        float rho = p.Mass / Tumbledoll.Engine.Physics.CapsuleCollider.OctagonArea(r, half);
        var verts = Tumbledoll.Engine.Physics.CapsuleCollider.CapVertices(NVector2.Zero, NVector2.UnitY, r, half);
        b.CreateFixture(new PolygonShape(verts, rho)).Friction = RagdollPlan.Friction;
    }

    private static Vector2 V(NVector2 v) => new(v.X, v.Y);

    /// <summary>One step: drive each spring as an implicit spring-damper through the motor, then step.</summary>
    public void Frame()
    {
        // The plan's strength is torque per degree, while the joint's angles are in radians.
        float k = RagdollPlan.SpringStrength * RadToDeg;
        for (int i = 0; i < hinges.Count; i++)
        {
            var h = hinges[i];
            // The two bodies turn against each other, so their inertias combine as reciprocals: 2
            // and 2 act as 1.
            float invI = 1f / h.BodyA.Inertia + 1f / h.BodyB.Inertia;
            float inertia = 1f / invI;
            float error = -h.JointAngle;
            // Solves for the speed at the end of the step, with the spring pulling from the angle
            // reached by then, so a stiff spring does not blow up. With inertia 1, k 3600, speed 0
            // and error 0.1 the result is 6 / 2 = 3 rad/s, which closes half the error in one
            // step.
            float speed = (inertia * h.JointSpeed + Step * k * error) / (inertia + Step * Step * k);
            // The cap grows with the error in degrees plus 10, so a hinge at its rest angle still
            // has torque to hold it: 5 degrees off gives 15 times the strength.
            float torque = RagdollPlan.SpringStrength * (MathF.Abs(error) * RadToDeg + 10f);
            if (h.MotorSpeed != speed) h.MotorSpeed = speed;
            if (h.MaxMotorTorque != torque) h.MaxMotorTorque = torque;
        }
        world.Step(Step);
    }

    public int BodyCount => bodies.Count;
}
