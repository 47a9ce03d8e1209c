/*
 * Checks the doll's poses: stepping through them, loading one by index, and how pose files become
 * animator states and joint angles. A state is named by prefix and index, as in NoVehicle0, and
 * the pose table says how many each prefix has. Doll keeps currentPose and savedPrefix, DollAnima
 * knows the counts, and PoseAnimator holds the states. Each test builds its own DollBench, which
 * has already loaded NoVehicle pose 0.
 */
using Tumbledoll.Engine.Animation;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Tests.Ragdoll;

public class PoseTests
{
    /// <summary>
    /// NoVehicle has poses 0 to 2, so next from 2 gives 0 and previous from 0 gives 2. Cannon has
    /// one and wraps onto itself. Rocket is not a known prefix: stepping logs a message, and the
    /// index ends at 0 or -2.
    /// </summary>
    [Theory]
    [InlineData("NoVehicle", 2, true, 0, "NoVehicle0", false)]
    [InlineData("NoVehicle", 0, false, 2, "NoVehicle2", false)]
    [InlineData("NoVehicle", 1, true, 2, "NoVehicle2", false)]
    [InlineData("Cannon", 0, true, 0, "Cannon0", false)]
    [InlineData("Cannon", 0, false, 0, "Cannon0", false)]
    [InlineData("Rocket", 0, true, 0, null, true)]
    [InlineData("Rocket", 0, false, -2, null, true)]
    public void Stepping_through_poses_wraps_within_the_prefix(string prefix, int start, bool next, int expected, string? state, bool logs)
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var doll = bench.Doll;
        doll.loadPose(prefix);
        // Set directly after loading, so the step starts from the row's index whatever loadPose
        // chose.
        doll.currentPose = start;
        // Drops messages from the loading above, so only what the step itself logs is counted.
        bench.Log.Clear();

        if (next) doll.nextPose(); else doll.prevPose();

        Assert.Equal(expected, doll.currentPose);
        Assert.Equal(logs, bench.Log.Contains("no pose name!"));
        var animator = doll.GetComponent<PoseAnimator>()!;
        if (state != null) Assert.Equal(state, animator.CurrentState);
        else Assert.Equal("NoVehicle0", animator.CurrentState); // an unknown prefix leaves the last pose standing
    }

    /// <summary>
    /// The index 2 passed below survives only if the saved prefix equals the one loaded. With
    /// another prefix or none saved, the pose starts at 0.
    /// </summary>
    [Theory]
    [InlineData("NoVehicle", "NoVehicle", 2)]
    [InlineData("NoVehicle", "UFO", 0)]
    [InlineData(null, "NoVehicle", 0)]
    public void Loading_a_pose_index_keeps_it_only_for_the_saved_prefix(string? saved, string prefix, int expected)
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var doll = bench.Doll;
        doll.savedPrefix = saved;
        // 1 is neither of the expected results, so an index left untouched cannot pass.
        doll.currentPose = 1;

        doll.loadPose(prefix, 2);

        Assert.Equal(expected, doll.currentPose);
        Assert.Equal(prefix, doll.savedPrefix);
        Assert.Equal(DollAnima.StateName(prefix, expected), doll.GetComponent<PoseAnimator>()!.CurrentState);
    }

    [Fact]
    public void Every_prefix_and_index_of_the_pose_table_is_a_state()
    {
        var doll = new DollBench().Doll;
        var animator = doll.GetComponent<PoseAnimator>()!;
        var anima = doll.GetComponent<DollAnima>()!;
        var table = DollBench.Content.LoadJson<PoseTable>(DollFactory.PoseTableFile).prefixes;
        // Compared without sorting: the prefixes must also keep the order of the table.
        Assert.Equal(table.Select(p => p.prefix), anima.posePrefixes);
        foreach (var entry in table)
        {
            Assert.Equal(entry.count, anima.getMaxPose(entry.prefix));
            for (int i = 0; i < entry.count; i++)
                Assert.True(animator.HasState(entry.prefix + i), entry.prefix + i);
        }
        // The loop proves that the listed states exist; this shows that NoVehicle stops at its
        // count of three.
        Assert.False(animator.HasState("NoVehicle3"));
    }

    [Theory]
    [InlineData("Cannon", 0, "Cannon", 0)]
    [InlineData("Bicycle", 0, "Bicycle", 0)]
    [InlineData("UFO", 2, "UFO", 2)]
    [InlineData("Ball", 1, "Ball", 1)]
    public void A_prefix_takes_its_own_poses_or_else_the_standing_ones(string prefix, int index, string file, int pose)
    {
        var expected = DollBench.Content.LoadJson<PoseFile>($"poses/{file}.json").poses[pose];
        var state = new DollBench().Doll.GetComponent<PoseAnimator>()!.states.Single(s => s.name == prefix + index);
        // A key's path runs through the part's ancestors, so the knee is found by its ending. The
        // hip is the root and its path is just its name.
        var knee = state.keys.Single(k => k.path.EndsWith("/RightKnee"));
        Assert.Equal(expected.angles["RightKnee"], knee.localRotation);
        Assert.Equal(expected.hipRotation, state.keys.Single(k => k.path == "Hip").localRotation);
    }

    [Fact]
    public void A_pose_bends_the_kinematic_parts_about_their_joints_and_moves_the_hip()
    {
        var bench = new DollBench();
        using var _ = bench.Enter();
        var doll = bench.Doll;
        var pose = DollBench.Content.LoadJson<PoseFile>("poses/NoVehicle.json").poses[1];
        // Read before the pose changes, since hipOffset is added to the standing height.
        float standingHip = doll.hip.Transform.Position2.Y;

        doll.loadPose("NoVehicle", 1);
        // The new pose reaches the transforms during a tick, not inside loadPose.
        bench.Context.Tick();

        Assert.Equal(standingHip + pose.hipOffset.Y, doll.hip.Transform.Position2.Y, 3);
        foreach (var (name, angle) in pose.angles)
        {
            var part = doll.getPart(name);
            var parent = part.SceneObject.Parent!.Transform;
            // Rotation is in world space, so the parent's is subtracted to get the angle about the
            // joint.
            Assert.Equal(angle, part.Transform.Rotation - parent.Rotation, 2);
            // The pivot stays where the parent carries it.
            Assert.True(part.rigidbody.IsKinematic);
        }
        var knee = doll.getPart("RightKnee");
        // The knee hangs 0.41 below its parent's origin in the parent's own space. Bending must
        // turn it about that point, not move it away.
        Assert.Equal(knee.SceneObject.Parent!.Transform.TransformPoint(new System.Numerics.Vector2(0, -0.41f)).Y, knee.Transform.Position2.Y, 3);
    }
}
