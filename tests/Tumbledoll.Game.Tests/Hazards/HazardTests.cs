/*
 * Builds hazards and props through their factories, places them in a running gameplay scene and
 * checks what they do to balls, slabs and the doll. Place, Ball and Slab set the stage, mostly at
 * Sky, and RunningDoll starts a run and records the hits the doll's parts report. The tests then
 * shoot, blow up or attach things directly, or let the physics run for a number of ticks. Numbers
 * such as speed, distance and tick count are chosen together, so changing one can leave a flight
 * too short to arrive. PropSlotPickerTests covers the choice of props for a level's slots by
 * pointer and keys.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Hazards;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Scenes;

namespace Tumbledoll.Game.Tests.Hazards;

/// <summary>The hazards' rules through the real components in a real gameplay scene on level 0, headless.</summary>
public class HazardTests
{
    /// <summary>Far from the level's ground and the doll: a free patch of sky to stage things in.</summary>
    private static readonly Vector2 Sky = new(-400f, 300f);

    /// <summary>
    /// Makes a copy of the template, which can then be placed again; several tests put out two or
    /// three from one.
    /// </summary>
    private static SceneObject Place(GameContext ctx, SceneObject template, Vector2 at, float turn = 0f) => ctx.Instantiate(template, at, turn);

    /// <summary>
    /// Switching gravity off leaves the hazard under test as the one thing that changes the ball's
    /// velocity.
    /// </summary>
    private static Rigidbody Ball(GameContext ctx, Vector2 at, float radius = 0.3f, float mass = 10f, bool gravity = true)
    {
        var o = ctx.Scenes.Active!.Create("Ball");
        o.Transform.Position = new Vector3(at, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = gravity;
        o.AddComponent<CircleCollider>().radius = radius;
        return body;
    }

    /// <summary>
    /// Has a collider and counts as ground but gets no Rigidbody, so it stays where it is. Tests
    /// recognise it by the name Slab.
    /// </summary>
    private static SceneObject Slab(GameContext ctx, Vector2 at, Vector2 size)
    {
        var o = ctx.Scenes.Active!.Create("Slab");
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<BoxCollider>().size = size;
        o.AddComponent<Ground>();
        return o;
    }

    /// <summary>
    /// Starts a run at zero power and collects each hit as damage and part name. Ticks add to the
    /// same list, so tests clear it just before the action they measure. The context is left again
    /// before returning, so the caller has to enter it.
    /// </summary>
    private static (GameFixture f, Doll doll, List<(int damage, string part)> hits) RunningDoll()
    {
        var f = new GameFixture();
        using (f.Enter()) f.Controller.startSimulate(0f);
        var doll = f.Controller.currentDoll!;
        var hits = new List<(int, string)>();
        foreach (var p in doll.parts.Values) p.OnHit += (d, part) => hits.Add((d, part.Name));
        return (f, doll, hits);
    }

    // ---- ground ----------------------------------------------------------------------------------

    [Theory]
    [InlineData("hazards/saw.json")]
    [InlineData("hazards/saw-small.json")]
    [InlineData("hazards/piston.json")]
    [InlineData("hazards/bouncer.json")]
    [InlineData("hazards/hopper.json")]
    [InlineData("hazards/mine.json")]
    [InlineData("hazards/barrel.json")]
    [InlineData("prop 0")]
    [InlineData("prop 1")]
    [InlineData("prop 2")]
    [InlineData("prop 3")]
    [InlineData("prop 4")]
    [InlineData("prop 5")]
    [InlineData("prop 6")]
    public void Every_solid_piece_of_a_hazard_or_prop_is_ground_to_lie_on(string what)
    {
        // A doll at rest on something that is not ground counts as in the air and piles up points.
        var f = new GameFixture();
        using var _ = f.Enter();
        var setup = GameSetup.FromContentRoot(null, _ => { });
        // The text "prop 3" selects the catalogue entry with id 3; anything else is taken as the
        // path of a hazard file.
        var root = what.StartsWith("prop ")
            ? setup.Catalogue.Props.Single(p => p.id == int.Parse(what[5..])).SceneObject
            : Catalogue.Kinds.LoadPlaced(setup.Content, what, null);
        // A charge or a hopper stands in the level as the template it brings back for every game.
        root = root.GetComponent<Respawner>()?.template ?? root;
        // Triggers are left out, since nothing can come to rest on them.
        var solids = root.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger).ToList();
        // Keeps the check below from passing on an object with no solid collider at all.
        Assert.NotEmpty(solids);
        Assert.All(solids, c => Assert.True(c.SceneObject.GetComponent<Ground>() != null, $"{c.SceneObject.Name} of {what} is not ground"));
    }

    // ---- explosives ------------------------------------------------------------------------------

    [Theory]
    [InlineData(3f, 9f, true)]
    [InlineData(40f, 9f, false)]
    public void A_charge_goes_off_when_the_speeds_of_a_hit_pass_its_trigger_force(float triggerForce, float speed, bool blows)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        // The ball's speed of 9 lies above the trigger force of 3 in the first row and below the
        // 40 in the second.
        var mine = HazardFactory.BuildExplosive(new ExplosiveDefinition { look = "mine", mass = 0f, size = new Vector2(1f, 0.4f), triggerForce = triggerForce, blowRadius = 2f, blowForce = 100f });
        var charge = Place(f.Context, mine, Sky);
        var ball = Ball(f.Context, Sky + new Vector2(0f, 1.5f), gravity: false);
        f.Context.Tick();
        // About one unit separates the ball's underside from the charge. At 9 units a second that
        // takes some 7 ticks, well within the 30 below.
        ball.Velocity = new Vector2(0f, -speed);

        f.Context.Run(30);

        Assert.Equal(blows, charge.IsDestroyed);
        // The ball came down and has no gravity, so an upward velocity can come only from the
        // collision or the blast.
        if (blows) Assert.True(ball.Velocity.Y > 0f, "the ball is thrown back up by the blast");
    }

    /// <summary>
    /// Both distances lie well inside the blast radius of 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Every_body_in_the_blast_gets_the_same_push_whatever_its_distance(float distance)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var charge = Place(f.Context, HazardFactory.BuildExplosive(new ExplosiveDefinition { look = "mine", mass = 0f, blowForce = 100f, blowRadius = 5f }), Sky);
        var ball = Ball(f.Context, Sky + new Vector2(distance, 0f), mass: 10f, gravity: false);
        f.Context.Tick();

        charge.GetComponent<Explosive>()!.BlowUp();

        // The push is the blow force over the mass, 100 / 10 = 10, and has reached the ball before
        // BlowUp returns.
        Assert.Equal(10f, ball.Velocity.Length(), 2);
        Assert.True(ball.Velocity.X > 0f);
        // The charge itself is checked only after a tick, by which time it must be gone.
        f.Context.Tick();
        Assert.True(charge.IsDestroyed);
    }

    [Fact]
    public void A_blast_over_the_doll_stops_it_and_pushes_its_hip_once_without_hurting_it()
    {
        var (f, doll, hits) = RunningDoll();
        using var _ = f.Enter();
        var hip = doll.hip;
        // The charge sits 0.4 to the left of the hip with a radius of 0.5, so the hip is within
        // reach and the push points to the right.
        var charge = Place(f.Context, HazardFactory.BuildExplosive(new ExplosiveDefinition { look = "mine", mass = 0f, blowForce = 200f, blowRadius = 0.5f }), hip.Transform.Position2 + new Vector2(-0.4f, 0f));
        f.Context.Tick();
        // Drops the hits from the tick above, leaving the list to show what the blast alone
        // reports.
        hits.Clear();

        charge.GetComponent<Explosive>()!.BlowUp();

        // The bound works out at about 1.75 units a second.
        Assert.True(hip.rigidbody.Velocity.X > 200f / 57f * 0.5f, $"the hip is thrown away from the blast ({hip.rigidbody.Velocity})");
        Assert.Empty(hits);
    }

    // ---- arrows ----------------------------------------------------------------------------------

    [Theory]
    [InlineData("LeftFoot", 30f, 22)]
    [InlineData("Chest", 25f, 31)]
    [InlineData("RightArm", 19.9f, 19)]
    public void An_arrow_that_sticks_into_a_part_hurts_it_by_its_speed_times_the_part_factor(string partName, float speed, int damage)
    {
        var (f, doll, hits) = RunningDoll();
        using var _ = f.Enter();
        // Lowers the damage threshold and raises the break limit far above the expected damage, so
        // neither interferes with the reported number.
        doll.minDamage = 1;
        doll.partBreakForce = 1000;
        var part = doll.getPart(partName);
        var arrow = Place(f.Context, HazardFactory.BuildArrow(new ArrowDefinition { speed = speed, hitImpulse = 0f }), part.Transform.Position2 + new Vector2(-3f, 0f)).GetComponent<Arrow>()!;
        // The arrow must be in flight before Attach, because the damage comes from its speed.
        // Calling Attach directly then saves the flight and makes sure of the part that is hit.
        arrow.shoot();
        hits.Clear();

        arrow.Attach(part.SceneObject.GetComponent<Collider>()!);

        // The rows fit factors of 0.75, 1.25 and 1 with the fraction cut off: 30 * 0.75 = 22.5
        // gives 22, 25 * 1.25 = 31.25 gives 31, and 19.9 gives 19.
        Assert.Equal(new[] { (damage, partName) }, hits);
        Assert.False(arrow.flying);
        Assert.False(arrow.canAttach);
        Assert.Equal(partName, arrow.attachedName);
        // Once stuck the arrow turns solid, so other things can rest on it.
        Assert.False(arrow.collider!.isTrigger);
        // The weld to the part is looked up only after a tick has passed.
        f.Context.Tick();
        Assert.Same(part.rigidbody, arrow.GetComponent<FixedJoint>()!.connectedBody);
    }

    [Fact]
    public void A_flying_arrow_sticks_into_fixed_ground_and_into_a_loose_body_it_meets()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var template = HazardFactory.BuildArrow(new ArrowDefinition { speed = 20f, hitImpulse = 5f });
        // The slab is centred 6 units away and 1 wide, so its near face is at 5.5. An arrow at 20
        // units a second gets there in about 17 ticks, within the 40 run below.
        Slab(f.Context, Sky + new Vector2(6f, 0f), new Vector2(1f, 4f));
        // The three arrows fly at heights 0, -5 and -9 from Sky, far enough apart not to meet each
        // other's targets.
        var crate = Ball(f.Context, Sky + new Vector2(0f, -5f), radius: 0.4f, gravity: false);
        var toWall = Place(f.Context, template, Sky).GetComponent<Arrow>()!;
        var toCrate = Place(f.Context, template, Sky + new Vector2(-5f, -5f)).GetComponent<Arrow>()!;
        var crate2 = Ball(f.Context, Sky + new Vector2(0f, -9f), radius: 0.4f, gravity: false);
        var toCrate2 = Place(f.Context, template, Sky + new Vector2(-5f, -9f)).GetComponent<Arrow>()!;
        toWall.shoot();
        toCrate.shoot();
        toCrate2.shoot();

        f.Context.Run(40);

        Assert.Equal("Slab", toWall.attachedName);
        // Stuck into fixed ground it is held as fast as the ground itself, and stays put.
        var stuckAt = toWall.Transform.Position2;
        // Each copy of the template sticks with a weld of its own, and the weld holds: the arrow
        // rides with the crate it is in.
        var weld = toCrate.GetComponent<FixedJoint>()!;
        // Guards against copies sharing one joint, in which case the second arrow would take over
        // the first one's weld.
        Assert.NotSame(weld, toCrate2.GetComponent<FixedJoint>());
        Assert.Same(crate2, toCrate2.GetComponent<FixedJoint>()!.connectedBody);
        float apart = Vector2.Distance(toCrate.Transform.Position2, crate.Transform.Position2);
        var crateFrom = crate.Transform.Position2;
        f.Context.Run(30);
        // The crate has to move noticeably, or the constant distance checked next would prove
        // nothing.
        Assert.True(Vector2.Distance(crateFrom, crate.Transform.Position2) > 0.1f, "the crate moves on");
        Assert.Equal(apart, Vector2.Distance(toCrate.Transform.Position2, crate.Transform.Position2), 2);
        // Compared exactly: an arrow in fixed ground may not creep at all.
        Assert.Equal(stuckAt, toWall.Transform.Position2);
        Assert.False(toWall.collider!.isTrigger);
        Assert.Equal("Ball", toCrate.attachedName);
        Assert.Same(crate, toCrate.GetComponent<FixedJoint>()!.connectedBody);
        Assert.True(crate.Velocity.X > 0f, "the crate is knocked along the arrow's flight");
        // The arrow's position must stay short of the slab's centre at Sky.X + 6.
        Assert.True(toWall.Transform.Position2.X < Sky.X + 6f, "the arrow stops at the wall's face");
    }

    [Fact]
    public void A_doll_propped_on_arrows_is_on_the_ground_and_a_gone_arrow_props_nothing()
    {
        var (f, doll, _) = RunningDoll();
        using var _ = f.Enter();
        var template = HazardFactory.BuildArrow(new ArrowDefinition { speed = 20f, hitImpulse = 0f });
        Slab(f.Context, Sky + new Vector2(6f, 0f), new Vector2(1f, 4f));
        var inGround = Place(f.Context, template, Sky).GetComponent<Arrow>()!;
        inGround.shoot();
        f.Context.Run(40);
        Assert.Equal("Slab", inGround.attachedName);
        // Wipes the contacts the parts picked up so far, so the answers below depend on what the
        // test sets by hand.
        foreach (var p in doll.parts.Values) { p.touchGround = false; p.colliding = null; }

        // Lying on an arrow stuck in the ground.
        var arm = doll.getPart("RightArm");
        // The arm touches no ground itself. It counts as grounded through the arrow it lies on,
        // which sticks in the slab, and the hip in turn through the arm.
        arm.colliding = inGround;
        // A new list goes in with each call, so nothing carries over from one check to the next.
        Assert.True(doll.hip.CheckForGrounded(new List<GroundDetector>()));
        arm.colliding = null;
        Assert.False(doll.hip.CheckForGrounded(new List<GroundDetector>()));

        // Held up by an arrow through the arm whose point rests on the ground.
        var inArm = Place(f.Context, template, arm.Transform.Position2 + new Vector2(-3f, 0f)).GetComponent<Arrow>()!;
        inArm.shoot();
        inArm.Attach(arm.SceneObject.GetComponent<Collider>()!);
        // Here the ground contact belongs to the arrow stuck in the arm, and the hip has to find
        // it by way of the arm.
        inArm.touchGround = true;
        Assert.True(doll.hip.CheckForGrounded(new List<GroundDetector>()));

        f.Context.Destroy(inArm.SceneObject);
        f.Context.Tick();
        // A destroyed arrow has to leave the arm's list, or its last ground contact would keep the
        // doll grounded.
        Assert.DoesNotContain(inArm, arm.listNext);
        Assert.False(doll.hip.CheckForGrounded(new List<GroundDetector>()));
    }

    [Fact]
    public void An_arrow_that_flies_into_a_charge_sets_it_off_and_is_gone()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        // With a trigger force of 1000 a hit at 20 units a second would not be enough, so it is
        // the arrow as such that sets the charge off.
        var charge = Place(f.Context, HazardFactory.BuildExplosive(new ExplosiveDefinition { look = "mine", mass = 0f, triggerForce = 1000f }), Sky + new Vector2(4f, 0f));
        var arrow = Place(f.Context, HazardFactory.BuildArrow(new ArrowDefinition { speed = 20f }), Sky).GetComponent<Arrow>()!;
        arrow.shoot();

        // The arrow covers the 4 units in about 12 ticks.
        f.Context.Run(30);

        Assert.True(charge.IsDestroyed);
        Assert.True(arrow.IsDestroyed);
    }

    /// <summary>
    /// The expected list is the number of arrows fired at four readings: three volleys of two give
    /// 2, 4, 6 and then 6 again. With no volleys nothing is fired, though the shower still counts
    /// as used.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, new[] { 2, 4, 6, 6 })]
    [InlineData(0, 0.5f, new[] { 0, 0, 0, 0 })]
    public void A_shower_looses_two_arrows_a_volley_at_its_delay_and_fires_once(int volleys, float delay, int[] firedBetweenVolleys)
    {
        var (f, doll, _) = RunningDoll();
        using var _ = f.Enter();
        // The half turn also turns the zone's offset of 8 upwards into 8 downwards. The shower
        // stands 8 above the hip, so the zone is centred on the doll.
        var shower = Place(f.Context, HazardFactory.BuildArrowShower(
            new ArrowShowerDefinition { arrowCount = volleys, delayShoot = delay, zoneOffset = new Vector2(0f, 8f), zoneSize = new Vector2(6f, 6f) },
            HazardFactory.BuildArrow(new ArrowDefinition())), doll.hip.Transform.Position2 + new Vector2(0f, 8f), 180f).GetComponent<ArrowShower>()!;
        var counts = new List<int>();
        // The doll stands in the volume: its parts enter at the next step.
        var arrow = shower.arrowPrefab!;
        Assert.Equal(volleys > 0 ? 2 : 0, f.Context.ReadyCopies(arrow)); // the first volley, copied while armed
        f.Context.Tick();
        Assert.False(shower.canAttack);
        // The two arrows held ready were used up by the first volley.
        Assert.Equal(0, f.Context.ReadyCopies(arrow));
        // Read between the volleys: a quarter, three quarters, … of the delay after the first.
        f.Run(delay * 0.25f);
        for (int i = 0; i < 4; i++)
        {
            counts.Add(shower.fired);
            f.Run(delay);
        }
        Assert.Equal(firedBetweenVolleys, counts);

        shower.allowShoot();
        Assert.True(shower.canAttack);
        // Arming again also prepares the copies for the next first volley.
        Assert.Equal(volleys > 0 ? 2 : 0, f.Context.ReadyCopies(arrow));

        // Armed again with the doll still in it: a second series like the first, from its own start.
        int before = shower.fired;
        f.Context.Tick();
        f.Run(delay * 0.25f);
        var again = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The fired counter runs on across series, so the count from before is taken off.
            again.Add(shower.fired - before);
            f.Run(delay);
        }
        Assert.Equal(firedBetweenVolleys, again);
    }

    [Fact]
    public void A_turret_aims_at_the_part_before_each_shot_and_stays_silent_after_its_series()
    {
        var (f, doll, _) = RunningDoll();
        using var _ = f.Enter();
        // The zone is 30 units wide and high around the turret, so it takes in the doll 6 to the
        // left and 3 below.
        var template = PropFactory.Build(new PropDefinition { id = 0, behaviour = "arrowTurret", arrowCount = 2, delayShoot = 0.3f, zoneOffset = Vector2.Zero, zoneSize = new Vector2(30f, 30f) },
            HazardFactory.BuildArrow(new ArrowDefinition { speed = 5f }));
        var turret = (ArrowTurret)Place(f.Context, template.SceneObject, doll.hip.Transform.Position2 + new Vector2(6f, 3f)).GetComponent<Turret>()!;
        f.Context.Tick();
        // The first shot goes off in the very tick in which the doll is noticed, without waiting
        // for the delay.
        Assert.Equal(1, turret.fired);
        // Leaves time for two delays of 0.3, though the series has one shot left. At 5 units a
        // second an arrow has gone at most about 3.5 units by then, short of the hip about 6.7
        // away.
        f.Run(0.7f);

        Assert.Equal(2, turret.fired);
        Assert.False(turret.canAttack);
        var arrows = f.Context.FindObjectsOfType<Arrow>();
        Assert.Equal(2, arrows.Count);
        // Each shot left pointing at where a part of the doll was: down and to the left, toward it.
        foreach (var a in arrows) Assert.True(a.shootVector.X < 0f && a.shootVector.Y < 0f, $"shot along {a.shootVector}");
        // Several further delays pass with the doll still around, and the spent turret must not
        // shoot again.
        f.Run(2f);
        Assert.Equal(2, turret.fired);
    }

    // ---- blades ----------------------------------------------------------------------------------

    [Fact]
    public void A_blade_sticks_into_a_part_hurts_it_and_goes_off_a_second_later_and_a_wall_sets_it_off_at_once()
    {
        var (f, doll, hits) = RunningDoll();
        using var _ = f.Enter();
        doll.minDamage = 1;
        doll.partBreakForce = 1000;
        var template = HazardFactory.BuildBlade(new BladeDefinition { speed = 25f, hitImpulse = 0f, blowForce = 10f, blowRadius = 0.5f });
        var chest = doll.getPart("Chest");
        var blade = Place(f.Context, template, chest.Transform.Position2 + new Vector2(-2f, 0f)).GetComponent<ExplodingBlade>()!;
        blade.shoot();
        hits.Clear();
        blade.Attach(chest.SceneObject.GetComponent<Collider>()!);
        // The same sum as for an arrow at this speed into the chest: 31.
        Assert.Equal(new[] { (31, "Chest") }, hits);
        // Brackets the fuse: still there after 0.9 seconds, gone after 1.1.
        f.Run(0.9f);
        Assert.False(blade.IsDestroyed);
        f.Run(0.2f);
        Assert.True(blade.IsDestroyed);

        Slab(f.Context, Sky + new Vector2(3f, 0f), new Vector2(1f, 4f));
        var toWall = Place(f.Context, template, Sky).GetComponent<ExplodingBlade>()!;
        toWall.shoot();
        // The wall's face is 2.5 units away, some 6 ticks at 25 units a second. The 15 ticks make
        // a quarter of a second, so the one-second fuse cannot be what destroys the blade.
        f.Context.Run(15);
        Assert.True(toWall.IsDestroyed);
    }

    // ---- meteors ---------------------------------------------------------------------------------

    [Fact]
    public void Meteors_fall_only_while_a_run_is_on_and_blow_up_on_their_first_touch()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var meteor = HazardFactory.BuildMeteor(new MeteorDefinition());
        // The slab is 40 wide and the meteors fall within 5 units to either side, so it catches
        // them.
        Slab(f.Context, Sky + new Vector2(0f, -6f), new Vector2(40f, 1f));
        Place(f.Context, HazardFactory.BuildMeteorShower(new MeteorShowerDefinition { numSpawn = 3, boundLeft = -5f, boundRight = 5f }, meteor), Sky);
        // Three seconds without a run show that nothing falls before the start, however long it
        // takes.
        f.Run(3f);
        Assert.Empty(f.Context.FindObjectsOfType<Meteor>());

        f.Controller.startSimulate(0f);
        f.Run(1.6f);
        Assert.NotEmpty(f.Context.FindObjectsOfType<Meteor>());
        // Keeps hold of one meteor, because newer ones may be in the air when its end is checked.
        var first = f.Context.FindObjectsOfType<Meteor>()[0];
        f.Run(3f);
        Assert.True(first.IsDestroyed, "a meteor lives until its first contact");
    }

    // ---- machinery -------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, -1f)]
    [InlineData(-1, 1f)]
    [InlineData(0, -1f)]
    public void A_saw_drags_what_lies_on_it_along_its_edge(int rotateSide, float direction)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        // A rotateSide of 1 drags the ball to the left and -1 to the right, while 0 behaves like
        // 1.
        Place(f.Context, HazardFactory.BuildSaw(new SawDefinition { radius = 1f, rotateSide = rotateSide, torqueHit = 200f }), Sky);
        // The saw's radius of 1 and the ball's 0.3 make 1.3, so the ball starts 0.05 above the
        // edge and drops onto its top.
        var ball = Ball(f.Context, Sky + new Vector2(0f, 1.35f), mass: 5f);

        f.Run(0.5f);

        Assert.True(MathF.Sign(ball.Position.X - Sky.X) == MathF.Sign(direction), $"the ball went to {ball.Position.X - Sky.X}");
    }

    [Fact]
    public void A_doll_dropped_on_a_saw_is_cut_every_step_it_touches()
    {
        var (f, doll, hits) = RunningDoll();
        using var _ = f.Enter();
        // The saw's centre is about 0.45 from the hip and its radius is 1.2, so the doll is in
        // contact from the start.
        Place(f.Context, HazardFactory.BuildSaw(new SawDefinition { radius = 1.2f, torqueHit = 150f }), doll.hip.Transform.Position2 + new Vector2(0.2f, -0.4f));
        hits.Clear();

        f.Run(1f);

        // A single cut on first contact would not do: the saw must go on hurting for as long as it
        // is touched.
        Assert.True(hits.Count >= 3, $"{hits.Count} cuts");
        Assert.All(hits, h => Assert.True(h.damage > doll.minDamage));
    }

    /// <summary>
    /// The last column is the stroke time over the physics step: 0.5 / 0.02 = 25 and 0.5 / (1/60) =
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.02f, 25)]
    [InlineData(1f, 0.5f, 1f / 60f, 30)]
    public void A_piston_strokes_in_a_whole_number_of_steps_and_does_not_drift(float amount, float time, float step, int steps)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        // Set before the piston is placed, so its stroke is worked out with this step.
        f.Context.Time.FixedDeltaTime = step;
        var piston = Place(f.Context, HazardFactory.BuildPiston(new PistonDefinition { amount = amount, time = time, delay = 0.1f }), Sky).GetComponent<Piston>()!;
        f.Context.Tick();
        Assert.Equal(amount / time, piston.speed, 4);
        float lowest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            f.Context.Tick();
            lowest = MathF.Min(lowest, piston.mover!.Position.Y);
        }
        // Counted by the piston itself, so it does not matter where in its cycle the 300 ticks
        // end.
        Assert.Equal(steps, piston.lastStrokeSteps);
        // The stroke goes down and may overshoot by at most one step's travel, which is 4 * 0.02 =
        // 0.08 in the first row.
        Assert.InRange(Sky.Y - lowest, amount - 1e-3f, amount + amount / time * step + 1e-3f);
        // After whole cycles it is back home, give or take one step's travel.
        Assert.InRange(piston.mover!.Position.Y, lowest - 1e-3f, Sky.Y + 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Steam_lifts_whatever_stands_in_it_by_its_force_times_the_time_scale(float timeScale)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var vent = PropFactory.Build(new PropDefinition { id = 3, behaviour = "steam", windForce = 20f, plumeSize = new Vector2(2f, 8f) }, null);
        Place(f.Context, vent.SceneObject, Sky);
        // The balls stand 0.8 apart with radii of 0.3, so they do not touch, and both fit into the
        // plume, which is 2 wide.
        var heavy = Ball(f.Context, Sky + new Vector2(-0.4f, 2f), mass: 50f, gravity: false);
        var light = Ball(f.Context, Sky + new Vector2(0.4f, 2f), mass: 1f, gravity: false);
        f.Context.Time.TimeScale = timeScale;
        f.Context.Tick();
        // Taken after the first tick, so that the gain is measured over exactly the 30 ticks that
        // follow.
        float v0 = light.Velocity.Y;

        f.Context.Run(30);

        float seconds = (float)(f.Context.Time.PhysicsStepCount > 0 ? 30 * Tumbledoll.Engine.Timing.GameTime.TickSeconds * timeScale : 0);
        // The time scale counts twice, once in the force and once in the time passed: at 1 the
        // gain is 20 * 0.5 = 10, at 0.5 it is 20 * 0.5 * 0.25 = 2.5. The comparison rounds to
        // whole numbers.
        Assert.Equal(20f * timeScale * seconds, light.Velocity.Y - v0, 0);
        // With masses of 50 and 1 the speeds still agree, so the steam accelerates bodies
        // regardless of their weight.
        Assert.Equal(light.Velocity.Y, heavy.Velocity.Y, 2);
    }

    [Fact]
    public void A_glove_punches_the_first_part_that_touches_it_once_until_the_level_is_reset()
    {
        var (f, doll, _) = RunningDoll();
        using var _ = f.Enter();
        var glove = PropFactory.Build(new PropDefinition { id = 2, behaviour = "boxing", punchForce = 50f }, null);
        var boxing = (Boxing)Place(f.Context, glove.SceneObject, doll.hip.Transform.Position2 + new Vector2(0.55f, 0f)).GetComponent<Prop>()!;
        f.Run(0.2f);

        // Cleared by the punch, so the glove has been used up.
        Assert.False(boxing.canActive);
        Assert.NotNull(boxing.savedRB);
        // Which part touches first is left open; it just has to be one of the doll's.
        Assert.Contains(boxing.savedRB, doll.parts.Values.Select(p => p.rigidbody));

        f.Controller.currentLevel!.ResetLevel();
        // Resetting the level is enough to arm the glove again, without a new game.
        Assert.True(boxing.canActive);
    }

    /// <summary>
    /// The expected speeds are 50 / 10 = 5 and 50 / 20 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(20f, 50f)]
    public void A_hopper_leaves_the_ground_at_its_force_over_its_mass_on_every_landing(float mass, float force)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        Slab(f.Context, Sky, new Vector2(20f, 1f));
        var hopper = Place(f.Context, HazardFactory.BuildHopper(new HopperDefinition { mass = mass, force = force, radius = 0.5f }), Sky + new Vector2(0f, 2f)).GetComponent<Rigidbody>()!;
        float best = 0f;
        for (int i = 0; i < 240; i++)
        {
            f.Context.Tick();
            // The speed is read after each tick, and its highest value stands for the take-off.
            best = MathF.Max(best, hopper.Velocity.Y);
        }
        // Leaves room below for what gravity takes off before the reading; for a speed of 5 the
        // range is 4.25 to 5.25.
        Assert.InRange(best, force / mass * 0.85f, force / mass * 1.05f);
    }

    [Fact]
    public void A_hopper_that_lands_on_another_hopper_does_not_hop_off_it()
    {
        // Hoppers are ground to a doll; two that juggled each other kept a run from ever resting.
        var f = new GameFixture();
        using var _ = f.Enter();
        var d = new HopperDefinition { mass = 10f, force = 50f, radius = 0.5f };
        var under = Place(f.Context, HazardFactory.BuildHopper(d), Sky).GetComponent<Rigidbody>()!;
        var hopper = Place(f.Context, HazardFactory.BuildHopper(d), Sky + new Vector2(0f, 2f)).GetComponent<Rigidbody>()!;
        f.Context.Tick();
        // Made kinematic so that the lower hopper neither falls nor hops, and gives the upper one
        // a still platform in mid-air.
        under.IsKinematic = true;
        float best = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Context.Tick();
            best = MathF.Max(best, hopper.Velocity.Y);
        }
        // Resting on the other, the centres are 1 apart, so a height below 1.5 means the hopper
        // has come down to it.
        Assert.True(hopper.Position.Y < Sky.Y + 1.5f, "the hopper fell onto the other");
        // A hop off real ground would show as 50 / 10 = 5.
        Assert.True(best < 1f, $"hopped off at {best}");
    }

    // ---- a new game ------------------------------------------------------------------------------

    [Fact]
    public void A_new_game_clears_arrows_and_blades_re_arms_the_shooters_and_brings_charges_back()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var ctx = f.Context;
        Place(ctx, HazardFactory.BuildArrow(new ArrowDefinition()), Sky).GetComponent<Arrow>()!.shoot();
        Place(ctx, HazardFactory.BuildBlade(new BladeDefinition()), Sky + new Vector2(0f, 5f)).GetComponent<ExplodingBlade>()!.shoot();
        var shower = Place(ctx, HazardFactory.BuildArrowShower(new ArrowShowerDefinition(), HazardFactory.BuildArrow(new ArrowDefinition())), Sky + new Vector2(20f, 0f)).GetComponent<ArrowShower>()!;
        // Marks the shower as spent without firing it; the same is done for the blade turret
        // below.
        shower.canAttack = false;
        var blades = (BladeTurret)Place(ctx, PropFactory.Build(new PropDefinition { id = 1, behaviour = "bladeTurret" }, HazardFactory.BuildBlade(new BladeDefinition())).SceneObject, Sky + new Vector2(40f, 0f)).GetComponent<Turret>()!;
        blades.canAttack = false;
        // Stand wraps the charge in a Respawner, which holds the template and puts a copy of it in
        // place as current.
        var stand = Place(ctx, HazardFactory.Stand(HazardFactory.BuildExplosive(new ExplosiveDefinition { look = "mine", mass = 0f }), "Charge"), Sky + new Vector2(60f, 0f)).GetComponent<Respawner>()!;
        ctx.Tick();
        // Kept aside, because current will point to a different object after the reset.
        var firstCharge = stand.current!;
        firstCharge.GetComponent<Explosive>()!.BlowUp();
        ctx.Tick();

        f.Controller.resetSimulate();
        // The new game's destroyed objects are looked for only after a tick.
        ctx.Tick();

        Assert.Empty(ctx.FindObjectsOfType<Arrow>());
        Assert.Empty(ctx.FindObjectsOfType<ExplodingBlade>());
        Assert.True(shower.canAttack);
        Assert.True(blades.canAttack);
        Assert.True(firstCharge.IsDestroyed);
        // The stand has a new charge in the old place, while the blown one stays destroyed.
        Assert.False(stand.current!.IsDestroyed);
        Assert.NotNull(stand.current.GetComponent<Explosive>());
        Assert.Equal(Sky + new Vector2(60f, 0f), stand.current.Transform.Position2);
    }
}

/// <summary>
/// Covers choosing a prop for a slot: opening the chooser by pointer or keys, and what becomes of
/// the chosen prop in a new game.
/// </summary>
public class PropSlotPickerTests
{
    /// <summary>
    /// The chooser may be inactive while it is closed, so the search has to include inactive
    /// objects.
    /// </summary>
    private static Tumbledoll.Game.Ui.IngameShopUI Chooser(GameFixture f) => f.Context.FindObjectOfType<Tumbledoll.Game.Ui.IngameShopUI>(includeInactive: true)!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_click_on_a_slot_opens_the_prop_chooser_for_it(int slot)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var ctx = f.Context;
        f.Controller.selectProps();
        // The click position is worked out from the camera, so the view gets time to settle first.
        f.Run(3f);
        var placer = f.Controller.currentLevel!.placers[slot];
        var cam = Tumbledoll.Engine.Rendering.GameCamera.Main(ctx)!;
        var input = Tumbledoll.Engine.Platform.InputState.For(ctx);
        var screen = cam.WorldToScreen(placer.Transform.Position2, new Vector2(input.ScreenWidth, input.ScreenHeight));
        ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.PointerMove(ctx.Time.TickCount, screen));
        // The move and the press go into the same tick, so the pointer is already over the slot
        // when the button goes down. The release follows in a tick of its own.
        ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.PointerButton(ctx.Time.TickCount, true));
        ctx.Tick();
        ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.PointerButton(ctx.Time.TickCount, false));
        ctx.Tick();

        var chooser = Chooser(f);
        Assert.True(chooser.IsOpen);
        Assert.Equal(SHOP_TYPE.PROP, chooser.t);
        Assert.Same(placer, chooser.placerProccessing);
    }

    [Theory]
    [InlineData(new[] { Tumbledoll.Engine.Platform.KeyCode.Right }, 0)]
    [InlineData(new[] { Tumbledoll.Engine.Platform.KeyCode.Right, Tumbledoll.Engine.Platform.KeyCode.Right }, 1)]
    [InlineData(new[] { Tumbledoll.Engine.Platform.KeyCode.Left }, -1)] // Left from the start wraps to the last slot
    public void The_arrows_step_through_the_slots_and_Enter_opens_the_chosen_one(Tumbledoll.Engine.Platform.KeyCode[] keys, int slot)
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var ctx = f.Context;
        f.Controller.selectProps();
        ctx.Tick();
        // Every key gets one tick down and one tick up, so that two Rights in a row count as two
        // presses.
        foreach (var key in keys.Append(Tumbledoll.Engine.Platform.KeyCode.Enter))
        {
            ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.Key(ctx.Time.TickCount, key, true));
            ctx.Tick();
            ctx.Input.Push(Tumbledoll.Engine.Platform.InputEvent.Key(ctx.Time.TickCount, key, false));
            ctx.Tick();
        }

        var chooser = Chooser(f);
        Assert.True(chooser.IsOpen);
        var placers = f.Controller.currentLevel!.placers;
        // Nothing is chosen at the start, as the first Right lands on slot 0. A negative slot
        // counts from the end, so -1 is the last one.
        Assert.Same(placers[slot < 0 ? placers.Length + slot : slot], chooser.placerProccessing);
    }

    [Fact]
    public void A_prop_chosen_for_a_slot_stands_there_and_a_new_game_brings_a_fresh_copy()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var gc = f.Controller;
        var placer = gc.currentLevel!.placers[0];
        gc.selectProps();
        // Has to come before useItem, since it tells the chooser which slot the prop is for.
        placer.Choose();
        Chooser(f).useItem(4, SHOP_TYPE.PROP);
        var first = placer.currentProp!;
        Assert.Equal(4, first.id);
        Assert.Equal(placer.Transform.Position2, first.Transform.Position2);

        gc.resetSimulate();
        f.Context.Tick();
        Assert.True(first.IsDestroyed);
        Assert.Equal(4, placer.currentProp!.id);
        // The slot remembers the chosen id across the reset but builds a new object from it, so no
        // state of the used prop survives.
        Assert.NotSame(first, placer.currentProp);
    }
}
