/*
 * Tests how damage to a ragdoll part turns into score, broken bones, torn limbs, slow motion and
 * hit colours. Tests that need scoring start a run through a GameFixture with a controller, while
 * the contact test and the one without a controller use a bare DollBench. The context must be
 * entered before the doll is used, and hits come either from direct Damage calls or from a ball
 * thrown at one collider. Effects that last are checked by running the simulation for set times.
 */
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class DamageTests
{
    /// <summary>A run on foot at no power; the doll ignores the soft knocks of falling over.</summary>
    private static (GameFixture f, Doll doll) Running()
    {
        var f = new GameFixture();
        using (f.Enter()) f.Controller.startSimulate(0f);
        var doll = f.Controller.currentDoll!;
        // With these limits a hit of 60 counts and breaks the bone; tests that need other limits
        // set them after this call.
        doll.minDamage = 40;
        doll.partBreakForce = 45;
        return (f, doll);
    }

    /// <summary>
    /// Both limits are exclusive: 20 against a minimum of 20 does nothing, and 50 against a break
    /// force of 50 scores damage without breaking. At 51 the same hit adds 51 to both scores.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 0, false)]
    [InlineData(21, 21, 0, false)]
    [InlineData(50, 50, 0, false)]
    [InlineData(51, 51, 51, true)]
    public void A_hit_counts_above_min_damage_and_breaks_the_bone_above_the_break_force(int damage, int damagePoints, int bonePoints, bool broken)
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        doll.minDamage = 20;
        doll.partBreakForce = 50;
        var part = doll.getPart("RightArm");
        var score = f.Controller.score;
        // Scores are compared as differences, so points already on the counters do not matter.
        int d0 = score.damageScore, b0 = score.boneBreakScore;
        var hits = new List<int>();
        part.OnHit += (dmg, _) => hits.Add(dmg);

        part.Damage(damage, part.Transform.Position2);

        Assert.Equal(damagePoints, score.damageScore - d0);
        Assert.Equal(bonePoints, score.boneBreakScore - b0);
        Assert.Equal(damagePoints > 0, hits.Count == 1);
        Assert.Equal(damagePoints > 0, part.lerping > 0f);
        Assert.Equal(broken, part.boneSpite!.ActiveSelf);
        Assert.Equal(broken, doll.listBreakPart.Contains("RightArm"));
    }

    /// <summary>
    /// A speed of 40 gives 50 on the chest (times 1.25) and 30 on the foot (times 0.75). At a
    /// multiplier of 1, 39.9 gives 39, so the fraction is cut off and not rounded.
    /// </summary>
    [Theory]
    [InlineData("Chest", 40f, 50)]
    [InlineData("LeftFoot", 40f, 30)]
    [InlineData("RightLeg", 39.9f, 39)]
    public void A_contact_deals_its_speed_times_the_part_multiplier(string name, float speed, int expected)
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var doll = bench.Doll;
        var part = doll.getPart(name);
        var target = part.SceneObject.GetComponent<Collider>()!;
        var centre = part.Transform.TransformPoint(target.offset);

        var ball = bench.Context.Scenes.Active!.Create("Ball");
        ball.Transform.Position = new Vector3(centre + new Vector2(0.35f, 0), 0);
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps the speed it was given, and continuous detection stops so
        // small and fast a body from passing through the part between steps.
        body.useGravity = false;
        body.continuous = true;
        var shape = ball.AddComponent<CircleCollider>();
        shape.radius = 0.03f;
        // The order matters: first the ball ignores the whole doll, then contact with the target
        // collider is switched back on, so no neighbouring part can take the hit.
        doll.IngnoreCollider(shape);
        bench.Context.Physics.IgnoreCollision(target, shape, false);
        body.Velocity = new Vector2(-speed, 0);
        var hits = new List<(int damage, string part)>();
        foreach (var p in doll.parts.Values) p.OnHit += (dmg, hit) => hits.Add((dmg, hit.Name));

        bench.Context.Run(3);

        Assert.Equal(new[] { (expected, name) }, hits);
    }

    /// <summary>
    /// The points fit 375 times the part's multiplier times 1, 1.2 or 1.4 for the first, second or
    /// third torn part. A foot torn second is 375 * 0.75 * 1.2 = 337.5 and scores 338; a spine torn
    /// third is 375 * 1.25 * 1.4 = 656.25 and scores 656.
    /// </summary>
    [Theory]
    [InlineData(new[] { "LeftArm" }, new[] { 375 })]
    [InlineData(new[] { "LeftArm", "Head" }, new[] { 375, 562 })]
    [InlineData(new[] { "RightFoot" }, new[] { 281 })]
    [InlineData(new[] { "LeftKnee", "LeftFoot", "Spine" }, new[] { 375, 338, 656 })]
    public void A_torn_limb_scores_by_its_multiplier_and_the_torn_count(string[] torn, int[] points)
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        var score = f.Controller.score;
        for (int i = 0; i < torn.Length; i++)
        {
            // The score is read again for each limb, so every expected value is that limb's own
            // share.
            int before = score.dismemberScore;
            var part = doll.getPart(torn[i]);
            f.Context.Destroy(part.partHingeJoint!);
            f.Context.Tick(); // the joint goes at the end of the frame
            f.Context.Tick(); // the part notices on its next frame
            Assert.True(part.teared);
            Assert.Equal(points[i], score.dismemberScore - before);
        }
        Assert.Equal(torn, doll.listTearedPart);
        Assert.Equal(torn.Length, doll.TearedCount);
        doll.getPart(torn[0]).Damage(1000, Vector2.Zero); // a torn part takes no more hits
        Assert.DoesNotContain(torn[0], doll.listBreakPart);
    }

    [Fact]
    public void The_first_break_of_each_core_part_slows_time_once()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        var time = f.Context.Time;

        doll.getPart("Chest").Damage(60, Vector2.Zero);
        Assert.Equal(0.5f, time.TimeScale);
        // The run outlasts the slow motion, so the scale is back at 1 before the chest is hit
        // again.
        f.Run(0.6f);
        Assert.Equal(1f, time.TimeScale);

        doll.getPart("Chest").Damage(60, Vector2.Zero);
        Assert.Equal(1f, time.TimeScale);
        Assert.True(doll.getPart("Chest").boneSpite!.ActiveSelf); // shows again all the same

        doll.getPart("Hip").Damage(60, Vector2.Zero);
        Assert.Equal(0.5f, time.TimeScale);
        doll.getPart("RightLeg").Damage(60, Vector2.Zero);
        // Chest was broken twice but is listed once, and the list keeps the order of the first
        // breaks.
        Assert.Equal(new[] { "Chest", "Hip", "RightLeg" }, doll.listBreakPart);
    }

    [Fact]
    public void A_second_break_keeps_the_bone_showing_for_its_own_half_second()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        var part = doll.getPart("LeftArm");
        var bone = part.boneSpite!;

        part.Damage(60, Vector2.Zero);
        f.Run(0.3f);
        part.Damage(60, Vector2.Zero);
        // At 0.7 s the half second of the first break is long over, but the second began at 0.3 s
        // and lasts until 0.8 s. The check at 0.85 s then finds the bone hidden.
        f.Run(0.4f);
        Assert.True(bone.ActiveSelf);
        f.Run(0.15f);
        Assert.False(bone.ActiveSelf);
    }

    [Fact]
    public void A_hit_during_the_fade_jumps_back_to_the_hit_colour_for_the_full_time()
    {
        var (f, doll) = Running();
        using var _ = f.Enter();
        var part = doll.getPart("RightHand");
        // The sprite whose name is KeepColourName is passed over, since the test needs one that
        // takes the tint.
        var sprite = part.listSprite.First(s => s.SceneObject.Name != DollPart.KeepColourName);

        // The fixture's break force of 45 would let a hit of 50 break the bone; raising it leaves
        // the colour fade alone.
        doll.partBreakForce = 1000;
        part.Damage(50, Vector2.Zero);
        // After one second the tint lies between the two colours, which proves that the second hit
        // lands in mid-fade.
        f.Run(1f);
        Assert.NotEqual(part.hitColor, sprite.tint);
        Assert.NotEqual(part.baseColor, sprite.tint);
        part.Damage(50, Vector2.Zero);
        Assert.Equal(part.hitColor, sprite.tint);
        Assert.Equal(part.hitTime, part.lerping);
        f.Run(2.1f);
        Assert.Equal(part.baseColor, sprite.tint);
    }

    [Fact]
    public void Without_a_controller_hits_still_show_but_score_nothing()
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var part = bench.Doll.getPart("Chest");
        part.Damage(100, Vector2.Zero);
        Assert.True(part.boneSpite!.ActiveSelf);
        Assert.Equal(new[] { "Chest" }, bench.Doll.listBreakPart);
        // The missing controller is confirmed here; the bone and the break list above are kept by
        // the part and the doll without it.
        Assert.Null(bench.Doll.gc);
    }
}
