/*
 * Tests the three kits, bomb, missile and pin wheel, from riding on the doll to their last use,
 * and the loading of kit files. A kit hangs under a doll part as a kinematic body until launch,
 * then becomes a free body joined to that part. Most tests go through the controller, which
 * creates the kit, launches the run and uses the kit; others drop or blow up bombs copied from the
 * kit pool. Calls into the controller are made inside an entered context, while ticks and runs
 * also work outside it.
 */
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Flow;
using Tumbledoll.Game.Scenes;
using Tumbledoll.Game.Vehicles;

namespace Tumbledoll.Game.Tests.Vehicles;

public class KitTests
{
    /// <summary>
    /// The ids double as indexes into the kit pool.
    /// </summary>
    private const int BombId = 0, MissileId = 1, PinWheelId = 2;

    /// <summary>Level 0 with the kit on the doll; launched when asked.</summary>
    private static (GameFixture f, Kit kit) WithKit(int id, bool launch = true)
    {
        var f = new GameFixture();
        using (f.Enter())
        {
            f.Controller.createKit(id);
            if (launch) f.Controller.startSimulate(1f);
        }
        // One tick runs before the kit is handed out, so tests start from a settled scene.
        f.Context.Tick();
        return (f, f.Controller.currentKit!);
    }

    [Theory]
    [InlineData(BombId, "Chest")]
    [InlineData(MissileId, "Spine")]
    [InlineData(PinWheelId, "Chest")]
    public void Rides_its_part_before_launch_and_is_welded_to_it_as_a_body_of_its_own_after(int id, string part)
    {
        var (f, kit) = WithKit(id, launch: false);
        var carrier = f.Controller.currentDoll!.getPart(part);
        Assert.Same(carrier.SceneObject, kit.SceneObject.Parent);
        // Before launch the attach position is simply the kit's local position under its part.
        Assert.InRange(Vector2.Distance(kit.localAttachPosition, new Vector2(kit.Transform.LocalPosition.X, kit.Transform.LocalPosition.Y)), 0f, 1e-4f);
        Assert.True(kit.rigidbody!.IsKinematic);

        using (f.Enter()) f.Controller.startSimulate(1f);
        // At launch the joint takes over from the parent link: the kit leaves the part's hierarchy
        // and is held by physics alone.
        Assert.Null(kit.SceneObject.Parent);
        Assert.False(kit.rigidbody.IsKinematic);
        Assert.Same(carrier.rigidbody, kit.GetComponent<FixedJoint>()!.connectedBody);
        // The weld holds: a second later the kit is still where it sits on the part, and nothing tore.
        f.Run(1f);
        // The attach position is local to the part, so it is turned into world space with the
        // part's present pose before comparing; 0.05 allows for give in the joint.
        Assert.InRange(Vector2.Distance(kit.Transform.Position2, carrier.Transform.TransformPoint(kit.localAttachPosition)), 0f, 0.05f);
        Assert.Empty(f.Controller.currentDoll.listTearedPart);
    }

    [Fact]
    public void A_bomb_used_once_explodes_and_its_button_goes()
    {
        var (f, kit) = WithKit(BombId);
        Assert.True(f.Controller.useKitButton!.ActiveSelf);
        var bomb = Assert.IsType<Bomb>(kit);
        using (f.Enter()) f.Controller.UseKit();
        Assert.Equal(0, bomb.useCount);
        Assert.Equal(1, bomb.timesUsed);
        // The button goes with the last use, at once, while the bomb object itself is only gone
        // after the next tick.
        Assert.False(f.Controller.useKitButton.ActiveSelf);
        f.Context.Tick();
        Assert.True(bomb.IsDestroyed);
    }

    /// <summary>
    /// The two speeds are added first and then cut to a whole number: 6.5 + 6.6 = 13.1 gives 13,
    /// which passes 12. Cutting each one first would give 6 + 6 = 12 and not set it off.
    /// </summary>
    [Theory]
    [InlineData(11.5f, 12.9f, 0f, true)]    // 12 > 11.5
    [InlineData(12f, 12.9f, 0f, false)]     // 12 is not more than 12
    [InlineData(12f, 6.5f, 6.6f, true)]     // a moving ground's own speed adds: 13 > 12
    [InlineData(0f, 0.9f, 0f, false)]       // cut to 0: a touch never sets it off
    public void A_ground_impact_sets_the_bomb_off_when_the_whole_speed_passes_the_trigger(float trigger, float relative, float ground, bool off)
        => Assert.Equal(off, Bomb.SetsOff(trigger, relative, ground));

    [Fact]
    public void A_bomb_falling_on_the_ground_goes_off_but_one_resting_on_a_crate_does_not()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var template = f.Context.GetSingleton<GameFlowData>()!.kitPoolPrefab[BombId];
        // Copies the pooled bomb into the scene and makes its body dynamic, since a kinematic one
        // would not fall. The trigger is set here so that the test does not depend on the kit
        // file.
        Bomb Drop(Vector2 at)
        {
            var copy = f.Context.Instantiate(template.SceneObject, at, 0f);
            var b = copy.GetComponent<Bomb>()!;
            b.triggerForce = 5f;
            b.rigidbody = copy.GetComponent<Rigidbody>();
            b.rigidbody!.IsKinematic = false;
            return b;
        }
        // A crate that is not ground, far from the level's own ground, with no gravity to speak of.
        var crate = new SceneObject("Crate");
        f.Context.Scenes.Active!.Add(crate);
        crate.Transform.Position2 = new Vector2(0f, 60f);
        crate.AddComponent<BoxCollider>().size = new Vector2(2f, 0.4f);
        var onCrate = Drop(new Vector2(0f, 61f));
        // The lowest trigger there is: on real ground a whole speed of 1 would be enough, so only
        // the crate not being ground keeps this bomb whole.
        onCrate.triggerForce = 0f;
        var falling = Drop(new Vector2(-2f, 14f));
        // The limit is 240 ticks, four seconds.
        Assert.True(f.Context.RunUntil(() => falling.IsDestroyed, 240), "a bomb dropped 12 units onto the level never went off");
        Assert.False(onCrate.IsDestroyed);
    }

    [Fact]
    public void The_blast_pushes_a_body_twice_as_far_out_twice_as_hard()
    {
        var f = new GameFixture();
        using var _ = f.Enter();
        var template = f.Context.GetSingleton<GameFlowData>()!.kitPoolPrefab[BombId];
        var bombObject = f.Context.Instantiate(template.SceneObject, new Vector2(0f, 80f), 0f);
        var bomb = bombObject.GetComponent<Bomb>()!;
        // Boxes of equal mass at the bomb's height and without gravity, so that a difference in
        // speed along x can only come from their distance.
        Rigidbody Box(float x)
        {
            var o = new SceneObject("Box");
            f.Context.Scenes.Active!.Add(o);
            o.Transform.Position2 = new Vector2(x, 80f);
            o.AddComponent<BoxCollider>().size = new Vector2(0.2f, 0.2f);
            var body = o.AddComponent<Rigidbody>();
            body.mass = 1f;
            body.useGravity = false;
            return body;
        }
        var near = Box(1.5f);
        var far = Box(3f);
        f.Context.Tick();
        // Wide enough to take in both boxes, at 1.5 and 3 from the centre.
        bomb.blowRadius = 3.5f;
        bomb.BlowUp();
        // Twice the distance, 3 against 1.5, must give twice the speed, compared to two decimals.
        Assert.Equal(2f, far.Velocity.X / near.Velocity.X, 2);
        // The ratio would also be 2 if both were pulled inwards, so the direction is checked as
        // well.
        Assert.True(near.Velocity.X > 0f);
    }

    [Fact]
    public void A_missile_burns_for_its_game_time_even_in_slow_motion_then_lets_go_and_explodes()
    {
        var (f, kit) = WithKit(MissileId);
        var missile = Assert.IsType<Missile>(kit);
        missile.launchDuration = 1f;
        // At half speed one game second lasts two real ones, about 120 ticks, well within the 600
        // allowed below. The burn is measured on the game clock, so it must still come out near 1.
        f.Context.Time.TimeScale = 0.5f;
        double start = f.Context.Time.Time;
        using (f.Enter()) f.Controller.UseKit();
        Assert.True(missile.Busy);
        Assert.True(missile.trailRenderer!.ActiveSelf);
        Assert.True(f.Context.RunUntil(() => missile.IsDestroyed, 600));
        Assert.InRange(f.Context.Time.Time - start, 0.98, 1.05);
        Assert.False(f.Controller.useKitButton!.ActiveSelf);
    }

    [Fact]
    public void A_pin_wheel_pushes_three_times_and_a_use_during_a_push_starts_it_again()
    {
        var (f, kit) = WithKit(PinWheelId);
        var wheel = Assert.IsType<PinWheel>(kit);
        // The waits below are shares of the push length in the kit file, so the test keeps working
        // when that is tuned.
        float push = wheel.launchDuration;
        // Use returns the number of uses left, here 2 of 3.
        using (f.Enter()) Assert.Equal(2, f.Controller.currentKit!.Use());
        Assert.True(wheel.fan!.ActiveSelf);
        f.Run(push * 0.5f);
        using (f.Enter()) Assert.Equal(1, wheel.Use());
        // The second push runs its whole length from the moment of the second use.
        f.Run(push * 0.9f);
        // By now 1.4 lengths have passed since the first use but only 0.9 since the second, so the
        // wheel is busy only if the second use restarted the push. Another 0.2 brings it to 1.1
        // and ends it.
        Assert.True(wheel.Busy);
        f.Run(push * 0.2f);
        Assert.False(wheel.Busy);
        Assert.False(wheel.fan.ActiveSelf);
        using (f.Enter())
        {
            f.Controller.UseKit();
            Assert.Equal(0, wheel.useCount);
            Assert.False(f.Controller.useKitButton!.ActiveSelf);
            // No uses left: nothing happens.
            Assert.Equal(0, wheel.Use());
        }
        f.Run(0.05f);
        // Unlike the bomb and the missile, the wheel stays in the scene after its last use.
        Assert.False(wheel.IsDestroyed);
    }

    /// <summary>
    /// Each row swaps one piece of the real bomb file for a bad value: a wrong number of uses, an
    /// unknown part, a radius of 0, an unknown behaviour.
    /// </summary>
    [Theory]
    [InlineData("\"useCount\": 1", "\"useCount\": 2", "$.useCount")]
    [InlineData("\"partToAttach\": \"Chest\"", "\"partToAttach\": \"Tail\"", "$.partToAttach")]
    [InlineData("\"blowRadius\": 3.5", "\"blowRadius\": 0", "$.blowRadius")]
    [InlineData("\"behaviour\": \"Bomb\"", "\"behaviour\": \"Firecracker\"", "$.behaviour")]
    public void A_kit_file_that_does_not_make_sense_is_refused_naming_the_file_and_the_field(string from, string to, string path)
    {
        // A name of its own for each case, so that runs side by side do not share a folder.
        var root = Path.Combine(Path.GetTempPath(), $"tumbledoll-kit-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "kits"));
        try
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "kits", "bomb.json"));
            // If the kit file is reworded, Replace would change nothing and the file would load
            // without error; this says so at once.
            Assert.Contains(from, text);
            File.WriteAllText(Path.Combine(root, "kits", "bomb.json"), text.Replace(from, to));
            var content = new ContentLibrary(root);
            var e = Assert.Throws<ContentException>(() => Catalogue.Kinds.Load<Kit>(content, "kit", "kits/bomb.json"));
            // The file is named relative to the content root, not by its full temporary path.
            Assert.Equal("kits/bomb.json", e.File);
            Assert.Equal(path, e.JsonPath);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// With -1 there is no kit and so no use; the others use up all they have, one for the bomb and
    /// three for the pin wheel.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(BombId, 1)]
    [InlineData(PinWheelId, 3)]
    public void A_scripted_run_uses_its_kit_whenever_it_may(int kit, int uses)
    {
        var result = Simulator.Run(new RunRequest(Kit: kit, Seed: 3), GameSetup.FromContentRoot(null, _ => { }));
        Assert.Equal(uses, result.kitUses);
        // The run must also have come to an end for a stated reason.
        Assert.NotEqual("none", result.endedBy);
    }
}
