/*
 * Drives the showcase from a coroutine and from the frame update. Rounds loops through Throw, one
 * physics step, Launch and a timed wait, while OnUpdate places queued effects and tests whether a
 * body has come close to the armed explosive. The Request methods, called by FigureImpacts, only
 * append to the shared pending list, and dust and blood pass a cooldown per part first. Detonate
 * disarms the explosive, and the next Throw arms it again. autoplay is read once, in OnStart, so
 * it has to be set before then.
 */
using System.Collections;
using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;

namespace Tumbledoll.Showcase;

/// <summary>
/// Runs the show in rounds: a figure is thrown toward the explosive, tumbles, loses limbs on hard
/// hits, the explosive goes off when it comes close, and the next round starts with a new figure.
/// Effects asked for during contact reports are placed on the next frame, outside the world step.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    public const float DustCooldown = 0.25f;
    public const float BloodCooldown = 0.6f;
    public const float DetonateDistance = 1.1f;
    public const float BlastImpulse = 32f;
    public const float BlastRadius = 4f;

    public ShowcaseScene? show;
    public ShowcaseCamera? follow;
    public SceneObject? explosive;
    public ShowcaseHud? hud;
    /// <summary>Scripted: the level list scrolls and slow motion switches on by itself.</summary>
    public bool autoplay;
    public const float SlowMotionScale = 0.35f;
    public const int ScorePerHit = 35;
    public const int ScorePerTear = 250;
    public float roundSeconds = 7f;
    public Vector2 throwFrom = new(-3.4f, 3.2f);
    public Vector2 throwVelocity = new(5.2f, 2.2f);
    public float throwSpin = 160f;

    [RuntimeState] private int round;
    [RuntimeState] private bool armed;
    /// <summary>
    /// The parent is null for an effect left in the world, and the stump for a spray that has to
    /// move with its limb.
    /// </summary>
    [RuntimeState] private readonly List<(Vector2 at, SceneObject template, SceneObject? parent)> pending = new();
    [RuntimeState] private readonly Dictionary<Component, double> lastDust = new();
    [RuntimeState] private readonly Dictionary<Component, double> lastBlood = new();
    [RuntimeState] private SceneObject? dust, blood, spurt, blast, gears;

    /// <summary>Rounds started so far.</summary>
    public int Round => round;

    protected override void OnCreate()
    {
        if (!RegisterSingleton<ShowcaseDirector>()) return;
        dust = Effects.Dust();
        blood = Effects.Blood();
        gears = Effects.Gears();
        blast = Effects.Explosion();
        spurt = Effects.BloodSpurt();
        var s = spurt.GetComponent<ParticleEmitter>()!;
        s.mode = EmissionMode.Spray;
        s.rate = 18f;
        s.duration = 1.2f;
    }

    protected override void OnStart()
    {
        rounds = StartRoutine(Rounds());
        if (autoplay) StartRoutine(Script());
    }

    public void RequestDust(Component part, Vector2 at)
    {
        if (Due(lastDust, part, DustCooldown)) pending.Add((at, dust!, null));
    }

    public void RequestBlood(Component part, Vector2 at)
    {
        if (!Due(lastBlood, part, BloodCooldown)) return;
        pending.Add((at, blood!, null));
        // Points are given only past the cooldown, so a part that keeps striking earns 35 at most
        // once per 0.6 s.
        if (hud != null) hud.Target += ScorePerHit;
    }

    private bool Due(Dictionary<Component, double> last, Component part, float cooldown)
    {
        double now = Context.Time.Time;
        // The stamp moves only when a request passes, so refused hits do not prolong the wait.
        // With 0.25 s, dust asked for at 0, 0.2 and 0.3 appears for the first and the last.
        if (last.TryGetValue(part, out var t) && now - t < cooldown) return false;
        last[part] = now;
        return true;
    }

    /// <summary>Bolts knocked off something hard.</summary>
    public void RequestGears(Vector2 at) => pending.Add((at, gears!, null));

    public void RequestTear(Component part, Joint joint)
    {
        // The anchor is local to the torn part, so the part's transform turns it into the world
        // point where the joint was.
        var at = part.Transform.TransformPoint(joint.anchor);
        if (hud != null) hud.Target += ScorePerTear;
        pending.Add((at, blood!, null));
        // The stump keeps bleeding: a spray under the part it hung from.
        var stump = joint.connectedBody?.SceneObject;
        if (stump != null) pending.Add((at, spurt!, stump));
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (at, template, parent) = pending[i];
            // The figure may be destroyed between the request and this flush, as Throw does
            // between rounds; a spray for a lost stump is dropped.
            if (parent != null && parent.IsDestroyed) continue;
            Context.Instantiate(template, at, 0f, parent).Transform.Position = new Vector3(at, 0);
        }
        pending.Clear();
        if (armed && show?.Figure is { } figure && explosive != null && explosive.ActiveSelf)
        {
            var centre = explosive.Transform.Position2;
            // One body in range is enough, and the break keeps a second one from setting off the
            // same explosive again.
            foreach (var body in figure.GetComponentsInChildren<Rigidbody>())
                if (Vector2.Distance(body.Transform.Position2, centre) < DetonateDistance) { Detonate(); break; }
        }
    }

    [RuntimeState] private RoutineHandle? rounds;

    /// <summary>Button: throws a new figure now.</summary>
    public void DropNow()
    {
        // The running loop must stop first, or two loops would throw figures side by side. It
        // never reaches its own increment, so the round is counted here.
        StopRoutine(rounds);
        round++;
        rounds = StartRoutine(Rounds());
    }

    /// <summary>Button: slow motion on or off.</summary>
    public void ToggleSlowMotion()
        => Context.Time.TimeScale = Context.Time.TimeScale < 1f ? 1f : SlowMotionScale;

    private IEnumerator Rounds()
    {
        while (true)
        {
            hud?.NewRound();
            Throw();
            yield return WaitPhysicsStep.Instance;
            Launch();
            yield return new WaitSeconds(roundSeconds);
            round++;
        }
    }

    private IEnumerator Script()
    {
        var list = Context.FindObjectOfType<Tumbledoll.Engine.Ui.ScrollView>();
        while (true)
        {
            // Waits run in real time, so the slow-motion stretch lasts 1.2 s whatever the time
            // scale. A full cycle takes 1.2 + 1.5 + 0.8 + 1.2 = 4.7 s.
            yield return new WaitRealSeconds(1.2f);
            list?.Scroll(-150f);
            yield return new WaitRealSeconds(1.5f);
            list?.Scroll(-150f);
            yield return new WaitRealSeconds(0.8f);
            ToggleSlowMotion();
            yield return new WaitRealSeconds(1.2f);
            ToggleSlowMotion();
            list?.ResetPosition();
        }
    }

    private void Throw()
    {
        if (show == null) return;
        if (show.Figure != null) Context.Destroy(show.Figure);
        // The keys are components of the figure just destroyed; without clearing, the maps would
        // grow with every round.
        lastDust.Clear();
        lastBlood.Clear();
        explosive?.SetActive(true);
        armed = true;
        var colours = new[] { ShowcaseFigure.Main, new Color(236, 110, 60), new Color(90, 170, 230) };
        // Rounds 0, 1 and 2 take the three colours in turn, and round 3 is back at Main.
        show.Figure = ShowcaseFigure.Build(SceneObject.Scene!, throwFrom, -25f, colours[round % colours.Length]);
        if (follow != null) follow.target = show.Figure;
    }

    private void Launch()
    {
        if (show?.Figure == null) return;
        foreach (var body in show.Figure.GetComponentsInChildren<Rigidbody>())
        {
            body.Velocity = throwVelocity;
            body.AngularVelocity = -throwSpin;
        }
    }

    private void Detonate()
    {
        armed = false;
        var centre = explosive!.Transform.Position2;
        explosive.SetActive(false);
        // OnUpdate has already flushed the list when it calls this, so the blast appears one
        // update later.
        pending.Add((centre, blast!, null));
        if (show?.Figure != null)
            foreach (var body in show.Figure.GetComponentsInChildren<Rigidbody>())
                body.AddExplosionForce(BlastImpulse, centre, BlastRadius, 0.6f, ForceMode.Impulse);
        follow?.Shake(0.35f, 0.12f);
    }
}
