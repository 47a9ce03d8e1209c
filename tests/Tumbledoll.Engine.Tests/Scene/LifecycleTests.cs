/*
 * Drives a GameContext by hand, one Tick or Run at a time, and checks how scene objects and their
 * components live: handler order, activation, destruction, template copies, singletons, lookups,
 * transforms and scene loads. Tests take a context with an empty scene from NewGame unless they
 * need two games or registered scenes. What the engine did is mostly read from Recorder, which
 * adds a line to a list in each handler, so comparing the list checks both which handlers ran and
 * in what order. The other nested components each set up one situation, such as an object that
 * places more objects while it is being created.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Writes "label:handler" for each handler call. Tests may put one list into several recorders,
    /// which gives a single log with the order across objects; with the label left empty the
    /// entries read ":create" and so on.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> log = new();
        public string label = "";
        protected internal override void OnCreate() => log.Add(label + ":create");
        protected internal override void OnEnabled() => log.Add(label + ":enabled");
        protected internal override void OnStart() => log.Add(label + ":start");
        protected internal override void OnPhysicsStep() => log.Add(label + ":step");
        protected internal override void OnUpdate() => log.Add(label + ":update");
        protected internal override void OnLateUpdate() => log.Add(label + ":late");
        protected internal override void OnDisabled() => log.Add(label + ":disabled");
        protected internal override void OnDestroyed() => log.Add(label + ":destroyed");
    }

    /// <summary>
    /// The return type is spelled out in full because inside this namespace the bare name Scene
    /// means the namespace itself, not the class.
    /// </summary>
    private static (GameContext ctx, Tumbledoll.Engine.Scene.Scene scene) NewGame()
    {
        var ctx = new GameContext();
        return (ctx, ctx.Scenes.CreateEmpty("test"));
    }

    [Fact]
    public void Handlers_run_in_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var (ctx, scene) = NewGame();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Joining the scene runs OnCreate and OnEnabled at once, before any tick. Nothing ran
        // while the object stood outside the scene, and OnStart still waits for the first tick.
        scene.Add(obj);
        Assert.Equal(new[] { ":create", ":enabled" }, r.log);

        ctx.Tick();
        Assert.Equal(new[] { ":create", ":enabled", ":start", ":step", ":update", ":late" }, r.log);

        r.log.Clear();
        // Destroy only marks the object: IsDestroyed turns true now, while the handlers and IsGone
        // wait for the next Tick. Code that holds the object can therefore still meet it in
        // between.
        ctx.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.IsGone);
        Assert.Empty(r.log);
        ctx.Tick();
        // Destroyed objects get no further handlers in the frame they were removed.
        Assert.Equal(new[] { ":disabled", ":destroyed" }, r.log);
        Assert.True(obj.IsGone);
        Assert.Empty(scene.Roots);
    }

    /// <summary>Places a copy of a template as it is created, and adds a recorder made ahead to its own object.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Must be set before the object enters a scene, since OnCreate uses it without a null
        /// check.
        /// </summary>
        public SharedLog shared = null!;   // copies share it: a plain class, not a list
        public SceneObject? template;
        /// <summary>
        /// Logs its own creation first, then places the template copy, then adds a recorder, so the
        /// log shows how nested creations interleave. The copy's Spawner has no template of its
        /// own, which ends the chain after one level.
        /// </summary>
        protected internal override void OnCreate()
        {
            shared.lines.Add(SceneObject.Name + ":create");
            if (template != null) Context.Instantiate(template, Vector2.Zero);
            // The list and label are set before AddComponent because the object is already live:
            // the recorder's OnCreate and OnEnabled run inside that call and write to the log
            // straight away.
            var extra = new Recorder { log = shared.lines, label = SceneObject.Name + "+" };
            Assert.Same(extra, SceneObject.AddComponent(extra));
        }
    }

    private sealed class SharedLog { public readonly List<string> lines = new(); }

    [Fact]
    public void Creations_that_place_objects_and_add_made_ahead_components_bring_every_object_to_life_once_parents_first()
    {
        var (ctx, scene) = NewGame();
        var shared = new SharedLog();
        var log = shared.lines;
        var template = new SceneObject("t");
        template.AddComponent<Spawner>().shared = shared;
        var u = new SceneObject("u");
        // The template is a small tree, so the test also covers a copied child: u must come to
        // life after t and after the recorder that t adds.
        u.SetParent(template);
        u.AddComponent<Spawner>().shared = shared;

        var root = new SceneObject("a");
        var spawner = root.AddComponent<Spawner>();
        spawner.shared = shared;
        // Of the four spawners only this one has a template, so exactly one copy is placed.
        spawner.template = template;
        var b = new SceneObject("b");
        b.SetParent(root);
        b.AddComponent<Spawner>().shared = shared;
        scene.Add(root);

        // The copy placed inside a's creation comes to life whole before a's own tree goes on.
        Assert.Equal(new[]
        {
            "a:create", "t:create", "t+:create", "t+:enabled", "u:create", "u+:create", "u+:enabled",
            "a+:create", "a+:enabled", "b:create", "b+:create", "b+:enabled",
        }, log);
        // The two roots are a and the copy of t; the copy of u hangs below its parent and isn't
        // counted.
        Assert.Equal(2, scene.Roots.Count);

        // A component goes on one object once.
        var made = root.GetComponent<Recorder>()!;
        // The recorder already sits on a, so another object must refuse it. The next line tries
        // the same with the object that already holds the component.
        Assert.Throws<InvalidOperationException>(() => b.AddComponent(made));
        Assert.Throws<InvalidOperationException>(() => b.AddComponent(b.GetComponent<Spawner>()!));
        ctx.Tick();
        // A component added in the middle of a creation must still be queued for its start.
        Assert.Contains("b+:start", log);
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent()
    {
        var (ctx, scene) = NewGame();
        var parent = scene.Create("parent");
        var child = new SceneObject("child");
        var rc = child.AddComponent<Recorder>();
        // Moving a loose object under a live parent brings it to life at once, so the creation
        // entry is there without a tick.
        child.SetParent(parent);
        Assert.Contains(":create", rc.log);

        // Only the parent is named; the child must go with it in the same tick and still get its
        // OnDestroyed.
        ctx.Destroy(parent);
        ctx.Tick();
        Assert.True(child.IsGone);
        Assert.Contains(":destroyed", rc.log);
    }

    [Fact]
    public void An_inactive_object_is_created_on_first_activation_and_gets_no_updates_while_inactive()
    {
        var (ctx, scene) = NewGame();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Switched off before it joins the scene, so even OnCreate is held back, not just the
        // updates.
        obj.SetActive(false);
        scene.Add(obj);
        ctx.Run(2);
        Assert.Empty(r.log);

        // The first activation makes up for the skipped creation, and the tick after it runs the
        // start, step and updates as for a new object.
        obj.SetActive(true);
        ctx.Tick();
        Assert.Equal(new[] { ":create", ":enabled", ":start", ":step", ":update", ":late" }, r.log);

        r.log.Clear();
        // OnDisabled is the only entry expected: the tick that follows must add no step or update
        // for the inactive object.
        obj.SetActive(false);
        ctx.Tick();
        Assert.Equal(new[] { ":disabled" }, r.log);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("enabled")]
    [InlineData("moved")]
    public void A_component_switched_off_before_its_start_starts_once_switched_on_in_its_first_place(string how)
    {
        var (ctx, scene) = NewGame();
        var log = new List<string>();
        // An inactive parent to move objects under, used by the "moved" case: an object below it
        // is inactive although its own flag stays on.
        var off = scene.Create("off");
        off.SetActive(false);
        var items = new List<(SceneObject parent, SceneObject obj, Recorder r)>();
        foreach (var label in new[] { "a", "b" })
        {
            var parent = scene.Create(label + "-parent");
            var obj = new SceneObject(label);
            var r = obj.AddComponent<Recorder>();
            r.label = label;
            // Both recorders share one list, otherwise the order between a and b couldn't be
            // checked.
            r.log = log;
            obj.SetParent(parent);
            items.Add((parent, obj, r));
        }
        // No tick has run yet, so both components are created and waiting for their start when
        // they are switched off.
        foreach (var (parent, obj, r) in items) Switch(how, parent, obj, r, off, on: false);
        ctx.Run(3);
        Assert.DoesNotContain(log, e => e.EndsWith(":start"));

        // Switched on in the reverse order: each starts where it was first queued.
        for (int i = items.Count - 1; i >= 0; i--) Switch(how, items[i].parent, items[i].obj, items[i].r, off, on: true);
        // Although b was switched on first, a was queued first and must start first; the physics
        // steps keep the same order.
        ctx.Tick();
        Assert.Equal(new[] { "a:start", "b:start" }, log.Where(e => e.EndsWith(":start")));
        Assert.Equal(new[] { "a:step", "b:step" }, log.Where(e => e.EndsWith(":step")));
        // A second tick must not start anything again, so the count stays at one start for each of
        // the two.
        ctx.Tick();
        Assert.Equal(2, log.Count(e => e.EndsWith(":start")));
    }

    // Each step is "s NAME" (switch off or on) or "p NAME PARENT" (move under PARENT, "-" for the
    // top); after each, every object's active-in-hierarchy answer matches its chain of flags.
    [Theory]
    [InlineData("s b|s b|s a|p c a|s a")]
    [InlineData("s c|p c d|s d|p c -|s d|s c")]
    [InlineData("p d c|s a|p d -|s a|s d|p b d")]
    public void Being_active_in_the_hierarchy_follows_every_switch_and_move(string steps)
    {
        // Begins with a over b over c, and d alone at the top, all switched on. In the first case
        // b goes off and on, a goes off, c moves under the inactive a, and a comes back on: c must
        // then be active again through its new parent.
        var (_, scene) = NewGame();
        var objs = new Dictionary<string, SceneObject>();
        foreach (var name in new[] { "a", "b", "c", "d" }) objs[name] = new SceneObject(name);
        objs["b"].SetParent(objs["a"]);
        objs["c"].SetParent(objs["b"]);
        scene.Add(objs["a"]);
        scene.Add(objs["d"]);
        foreach (var step in steps.Split('|'))
        {
            var w = step.Split(' ');
            var o = objs[w[1]];
            // Flips the object's own flag, so the same step written twice returns to where it
            // began.
            if (w[0] == "s") o.SetActive(!o.ActiveSelf);
            else o.SetParent(w[2] == "-" ? null : objs[w[2]]);
            foreach (var x in objs.Values)
            {
                // Works out the answer afresh from the flags, from the object itself up to the
                // top. One flag that is off makes it false, so a stale stored answer anywhere in
                // the tree shows up right after the step that caused it.
                bool chain = true;
                for (var p = x; p != null; p = p.Parent) chain &= p.ActiveSelf;
                Assert.True(chain == x.ActiveInHierarchy, $"{x.Name} after '{step}'");
            }
        }
    }

    /// <summary>
    /// Does the same switch in four ways: by the object's own flag, its parent's flag, the
    /// component's Enabled, or a move between its parent and the inactive one. The last is the
    /// default branch and serves "moved".
    /// </summary>
    private static void Switch(string how, SceneObject parent, SceneObject obj, Component c, SceneObject offParent, bool on)
    {
        switch (how)
        {
            case "self": obj.SetActive(on); break;
            case "parent": parent.SetActive(on); break;
            case "enabled": c.Enabled = on; break;
            default: obj.SetParent(on ? parent : offParent); break;
        }
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var (ctx, scene) = NewGame();
        var r = scene.Create("a").AddComponent<Recorder>();
        // With the default settings each frame makes one physics step, so 60 frames give 60 steps.
        ctx.Run(60);
        Assert.Equal(60, ctx.Time.PhysicsStepCount);

        ctx.Time.TimeScale = 0f;
        // At scale zero the step count stays at 60 while updates go on once a frame, which brings
        // them to 120.
        ctx.Run(60);
        Assert.Equal(60, ctx.Time.PhysicsStepCount);
        Assert.Equal(120, r.log.Count(l => l == ":update"));

        // Slow motion: half the time, half the step, the same steps per real second.
        ctx.Time.TimeScale = 0.5f;
        ctx.Time.FixedDeltaTime = 1f / 120f;
        ctx.Run(60);
        // A frame now advances time by half of 1/60 s, which is one step of 1/120 s, so 60 more
        // frames add 60 steps.
        Assert.Equal(120, ctx.Time.PhysicsStepCount);
        // 60 frames at full speed, 60 at zero and 60 at half add up to 90 full frames, or 1.5 s at
        // 1/60 s each.
        Assert.Equal(1.5, ctx.Time.Time, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // one copy made ahead, the second at once
    [InlineData(3)] // both made ahead, one left over
    public void Template_copies_are_independent_and_run_their_own_creation_handlers(int madeAhead)
    {
        var (ctx, scene) = NewGame();
        var template = new SceneObject("doll");
        var rec = template.AddComponent<Recorder>();
        rec.label = "t";
        var arm = new SceneObject("arm");
        arm.SetParent(template);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var link = template.AddComponent<Linked>();
        // Points at an object inside the template, so a copy has to redirect it to its own arm.
        link.target = arm;
        link.numbers.Add(1);
        link.data = new Tuning { strength = 3 };
        ctx.PrepareCopies(template, madeAhead);
        Assert.Empty(rec.log); // copies made ahead are dormant until handed out

        var a = ctx.Instantiate(template, new Vector2(10, 0));
        var b = ctx.Instantiate(template, new Vector2(-10, 0));
        // Two copies are handed out: with none or one made ahead nothing is left over, with three
        // there is one.
        Assert.Equal(Math.Max(0, madeAhead - 2), ctx.ReadyCopies(template));
        Assert.Empty(rec.log); // the template itself stays dormant
        var ra = a.GetComponent<Recorder>()!;
        // The label was copied from the template, hence "t:", but the entries went into the copy's
        // own list; the template's log is still empty.
        Assert.Equal(new[] { "t:create", "t:enabled" }, ra.log);

        var la = a.GetComponent<Linked>()!;
        var lb = b.GetComponent<Linked>()!;
        Assert.Same(a.Find("arm"), la.target);        // references inside the copy point into the copy
        Assert.NotSame(la.numbers, lb.numbers);
        Assert.NotSame(la.data, lb.data);
        // Changes one copy and then checks the other copy and the template, since a list or object
        // shared by mistake would change there too.
        la.numbers.Add(2);
        la.data.strength = 9;
        Assert.Equal(new[] { 1 }, lb.numbers);
        Assert.Equal(3, lb.data.strength);
        Assert.Equal(new[] { 1 }, link.numbers);
        // The copy stands at x = 10 and its arm sits 1 to the right of it, which gives 11 in the
        // world.
        Assert.Equal(new Vector3(11, 0, 0), la.target!.Transform.Position);
        Assert.NotSame(link.runtimeOnly, la.runtimeOnly); // run-time state starts fresh
    }

    [Fact]
    public void Copies_are_made_ahead_only_of_templates_and_only_for_the_scene_they_were_made_in()
    {
        var (ctx, scene) = NewGame();
        var live = new SceneObject("live");
        scene.Add(live);
        ctx.PrepareCopies(live, 2);
        Assert.Equal(0, ctx.ReadyCopies(live)); // a placed object changes as it plays

        var template = new SceneObject("arrow");
        template.AddComponent<Recorder>();
        ctx.PrepareCopies(template, 2);
        ctx.PrepareCopies(template, 1); // never fewer than asked before
        Assert.Equal(2, ctx.ReadyCopies(template));
        ctx.Scenes.Register("next", _ => { });
        // Loading another scene drops the copies that were waiting, so the count falls from 2 to
        // 0.
        ctx.Scenes.Load("next");
        Assert.Equal(0, ctx.ReadyCopies(template));
    }

    /// <summary>
    /// The attribute is what gives each copy its own Tuning. SharedLog, a plain class without it,
    /// is shared between the copies instead.
    /// </summary>
    [TemplateData]
    private sealed class Tuning { public int strength; }

    /// <summary>
    /// Holds one field for each way a field can be treated in copying: a reference into the
    /// template, a list, marked data, and run-time state that is not carried over.
    /// </summary>
    private sealed class Linked : Component
    {
        public SceneObject? target;
        public List<int> numbers = new();
        public Tuning data = new();
        [RuntimeState] public object? runtimeOnly = new();
    }

    private sealed class Shared : Component
    {
        /// <summary>
        /// Looks in the game that is current, so the answer depends on which context has been
        /// entered; with no current game it is null.
        /// </summary>
        public static Shared? instance => GameContext.Current?.GetSingleton<Shared>();
        protected internal override void OnCreate() => RegisterSingleton<Shared>();
    }

    [Fact]
    public void Singletons_first_copy_wins_per_game_and_two_games_stay_apart()
    {
        var g1 = new GameContext();
        var g2 = new GameContext();
        var s1 = g1.Scenes.CreateEmpty("a");
        var s2 = g2.Scenes.CreateEmpty("a");

        Shared first1, first2;
        using (g1.Enter())
        {
            // The object is already live, so AddComponent runs OnCreate and the registration is
            // done when the call returns.
            first1 = s1.Create("x").AddComponent<Shared>();
            var second = s1.Create("y");
            // The place is taken, so the late copy loses and its whole object is marked as
            // destroyed, not just the component.
            second.AddComponent<Shared>();
            Assert.True(second.IsDestroyed);
            Assert.Same(first1, Shared.instance);
        }
        using (g2.Enter())
        {
            first2 = s2.Create("x").AddComponent<Shared>();
            Assert.Same(first2, Shared.instance);
        }
        Assert.NotSame(first1, first2);
        // Asks the context directly, which works without entering the game.
        Assert.Same(first1, g1.GetSingleton<Shared>());

        // Once the registered one is gone, a new copy may take its place.
        g1.Destroy(first1.SceneObject);
        // The tick carries the destruction out; the place is checked and taken again only after
        // it.
        g1.Tick();
        Assert.Null(g1.GetSingleton<Shared>());
        using (g1.Enter()) s1.Create("z").AddComponent<Shared>();
        Assert.NotNull(g1.GetSingleton<Shared>());
    }

    [Fact]
    public void Lookups_find_components_on_below_and_above_an_object_depth_first()
    {
        var (ctx, scene) = NewGame();
        var root = scene.Create("root");
        var a = new SceneObject("a"); a.SetParent(root);
        var b = new SceneObject("b"); b.SetParent(a);
        var c = new SceneObject("c"); c.SetParent(root);
        var ra = a.AddComponent<Recorder>(); ra.label = "a";
        var rb = b.AddComponent<Recorder>(); rb.label = "b";
        var rc = c.AddComponent<Recorder>(); rc.label = "c";
        // With c inactive, the plain lookup gives only a and b, while includeInactive brings c
        // back in its place at the end.
        c.SetActive(false);

        Assert.Equal(new[] { "a", "b" }, root.GetComponentsInChildren<Recorder>().Select(r => r.label));
        Assert.Equal(new[] { "a", "b", "c" }, root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.label));
        // Passes only if the search upwards from b returns b's own recorder: it starts at the
        // object itself, not at its parent.
        Assert.Same(ra, b.GetComponentInParent<Recorder>() == rb ? ra : null);
        Assert.Same(rb, ctx.FindObjectsOfType<Recorder>()[1]);
        // Find takes a path of names from the top of the scene, while FindDeep takes a bare name
        // and searches at any depth below the object.
        Assert.Same(b, ctx.Find("root/a/b"));
        Assert.Same(b, root.FindDeep("b"));
    }

    [Fact]
    public void World_and_local_transforms_compose_through_the_parent_chain()
    {
        var (_, scene) = NewGame();
        var parent = scene.Create("p");
        parent.Transform.Position = new Vector3(2, 1, -10);
        parent.Transform.Rotation = 90;
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = 30;

        // Turned by the parent's 90 degrees, the local offset (1, 0) becomes (0, 1); added to the
        // parent's (2, 1) it gives (2, 2). The angles add up to 90 + 30 = 120, and the depth is
        // the parent's -10 plus 0.
        AssertNear(new Vector2(2, 2), child.Transform.Position2);
        Assert.Equal(-10, child.Transform.Position.Z);
        Assert.Equal(120, child.Transform.Rotation, 3);

        // Re-parenting keeps the world pose by default.
        child.SetParent(null);
        AssertNear(new Vector2(2, 2), child.Transform.Position2);
        Assert.Equal(120, child.Transform.Rotation, 3);
    }

    /// <summary>
    /// Compares with a small tolerance because turning by an angle in floating point seldom lands
    /// on exact numbers.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_others_do_not()
    {
        var ctx = new GameContext();
        var loads = new List<string>();
        // A scene can be registered with a plain action, which builds it in one go, or with an
        // iterator such as BuildSlowly, which builds it in stages.
        ctx.Scenes.Register("menu", s => { s.Create("menuThing"); loads.Add("menu"); });
        ctx.Scenes.Register("gameplay", BuildSlowly);
        ctx.Scenes.Load("menu");
        var kept = ctx.Find("menuThing")!;
        // Only this object is marked to be kept; "temporary" in the same scene is the counterpart
        // that must go.
        ctx.KeepAcrossLoads(kept);
        var other = ctx.Scenes.Active!.Create("temporary");

        var op = ctx.Scenes.LoadAsync("gameplay");
        var progress = new List<float>();
        // Loading moves on only through Tick, so the loop has to drive it. It takes one progress
        // reading a frame for the checks below.
        while (!op.IsDone) { ctx.Tick(); progress.Add(op.Progress); }

        Assert.True(progress.Count >= 3, "loads frame by frame");
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second), "progress never goes back");
        Assert.Equal(1f, op.Progress);
        Assert.Same(kept, ctx.Find("menuThing"));
        Assert.True(other.IsGone);
        Assert.NotNull(ctx.Find("built"));
    }

    /// <summary>
    /// Each yield reports progress and pauses the build. The object is made between two yields, so
    /// it exists only if the loader resumes the iterator after the first one.
    /// </summary>
    private static IEnumerable<float> BuildSlowly(Tumbledoll.Engine.Scene.Scene s)
    {
        yield return 0.3f;
        s.Create("built");
        yield return 0.6f;
        yield return 0.9f;
    }
}
