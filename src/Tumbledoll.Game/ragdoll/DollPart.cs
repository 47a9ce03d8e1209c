using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Timing;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// One limb of the doll: its sprites, its joint to the parent limb, its sounds, hit flashes,
/// broken-bone display and the check for being torn off. Added by the doll to every body.
/// </summary>
public class DollPart : GroundDetector
{
    /// <summary>Sprites with this name keep their own colour and drawing order (face features).</summary>
    public const string KeepColourName = "rrr";

    private static readonly string[] CoreParts = { "Head", "Hip", "Spine", "Chest" };

    [RuntimeState] private Doll? _doll;
    public event Action<int, DollPart>? OnHit;
    public event Action<int, DollPart>? OnBoneBreak;
    public event Action<DollPart>? OnTear;
    public float partDamageMulti = 1f;
    [RuntimeState] public List<SpriteRenderer> listSprite = new();
    [RuntimeState] public SceneObject? boneSpite;
    [RuntimeState] public HingeJoint? partHingeJoint;
    [RuntimeState] public AudioSource? hitAudio, boneBreakAudio;
    [RuntimeState] public Rigidbody rigidbody = null!;
    public float boneShowTime = 0.5f;
    public float hitTime = 2f;
    public Color hitColor = new(171, 34, 39, 255);
    public Color baseColor = Color.White;
    [RuntimeState] public float lerping;
    [RuntimeState] public bool teared = true;
    [RuntimeState] public DollPart? connected;
    /// <summary>Game time at which the flashed bone hides again; below 0 while none shows.</summary>
    [RuntimeState] private double boneHideAt = -1;

    public Doll? doll => _doll;

    public int minDamage => _doll?.minDamage ?? 0;

    public string Name => SceneObject.Name;

    protected override void OnCreate()
    {
        // Arrows that pierce the part link to it inside physics steps.
        listNext.EnsureCapacity(8);
        listSprite = new List<SpriteRenderer>();
        foreach (var child in SceneObject.Children)
        {
            var sprite = child.GetComponent<SpriteRenderer>();
            if (sprite == null) continue;
            if (child.Name.Contains("bone")) boneSpite = child;
            else listSprite.Add(sprite);
        }
        partHingeJoint = GetComponent<HingeJoint>();
        rigidbody = GetComponent<Rigidbody>()!;
        if (partHingeJoint != null)
        {
            teared = false;
            connected = partHingeJoint.connectedBody?.GetComponent<DollPart>();
        }
        else teared = true;
    }

    public void setAudioComponent(SceneObject audioComponent)
    {
        hitAudio = audioComponent.Children.Count > 0 ? audioComponent.Children[0].GetComponent<AudioSource>() : null;
        boneBreakAudio = audioComponent.Children.Count > 1 ? audioComponent.Children[1].GetComponent<AudioSource>() : null;
    }

    public void setPart(Doll doll, float partDamageMulti, Color baseColor, int orderInLayer, int jointBreakForce)
    {
        _doll = doll;
        this.partDamageMulti = partDamageMulti;
        this.baseColor = baseColor;
        if (partHingeJoint != null)
        {
            partHingeJoint.breakForce = jointBreakForce;
            partHingeJoint.breakTorque = jointBreakForce;
        }
        foreach (var s in listSprite)
            if (s.SceneObject.Name != KeepColourName) s.sortingOrder = orderInLayer;
        setColor(baseColor);
    }

    public void setColor(Color c)
    {
        foreach (var s in listSprite)
            if (s.SceneObject.Name != KeepColourName) s.tint = c;
    }

    public void IgnoreCollider(Collider c) => _doll?.IngnoreCollider(c);

    // ---- muscle tone ----------------------------------------------------------------------

    public void SetSpring(float springForce, float damper, float angle)
    {
        var j = partHingeJoint;
        if (IsGone(j)) return;
        j.spring = new JointSpring { spring = springForce, damper = damper, targetPosition = angle };
        j.useSpring = true;
    }

    /// <summary>Holds the joint at its present bend.</summary>
    public void SetSpring(float springForce, float damper)
    {
        var j = partHingeJoint;
        if (IsGone(j)) return;
        SetSpring(springForce, damper, j.JointAngle);
    }

    public void ChangePitch(float pitch)
    {
        if (boneBreakAudio != null) boneBreakAudio.Pitch = pitch;
        if (hitAudio != null) hitAudio.Pitch = pitch;
    }

    // ---- hits -------------------------------------------------------------------------------

    protected override void OnContactBegin(Contact contact)
    {
        base.OnContactBegin(contact);
        if (_doll == null) return;
        int damage = Rounding.IntegerPart(contact.RelativeVelocity.Length() * partDamageMulti);
        var points = contact.Points;
        Damage(damage, points.Length > 0 ? points[0] : Transform.Position2);
    }

    /// <summary>One hit of <paramref name="damage"/> at a world point (where the blood shows).</summary>
    public void Damage(int damage, Vector2 position)
    {
        var d = _doll;
        if (d == null) return;
        if (d.listTearedPart.Contains(Name) || damage <= d.minDamage) return;
        showHit();
        OnHit?.Invoke(damage, this);
        var particles = Context.Live<IParticleEffects>();
        if (particles != null && d.bloodPrefab != null)
            particles.showParticle(d.bloodPrefab, position, Vector3.Zero, null, 3f);
        if (damage <= d.partBreakForce) return;
        showBone();
        OnBoneBreak?.Invoke(damage, this);
    }

    public void showHit()
    {
        setColor(hitColor);
        lerping = hitTime;
        if (SoundAllowed && hitAudio != null)
        {
            hitAudio.Stop();
            hitAudio.Play();
        }
    }

    public void showBone()
    {
        var d = _doll;
        if (Array.IndexOf(CoreParts, Name) >= 0 && d != null && !d.listBreakPart.Contains(Name))
            Context.Live<IGameTime>()?.slowTime(boneShowTime);
        // Plain data read by the update, not a routine: a break inside a step allocates nothing.
        boneSpite?.SetActive(true);
        boneHideAt = Context.Time.Time + boneShowTime;
        if (SoundAllowed) boneBreakAudio?.Play();
    }

    /// <summary>A joint the physics broke, or one destroyed, holds nothing any more.</summary>
    public static bool IsGone([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] Joint? j) => j == null || j.IsDestroyed || j.IsBroken;

    private bool SoundAllowed => !Context.IsMuted() && (_doll?.allowSound ?? false);

    // ---- every frame: the hit tint fades, a lost joint tears the limb off ---------------------

    protected override void OnUpdate()
    {
        if (boneHideAt >= 0 && Context.Time.Time >= boneHideAt - 1e-9)
        {
            boneHideAt = -1;
            boneSpite?.SetActive(false);
        }
        if (lerping > 0f)
        {
            lerping -= Context.Time.FrameDeltaTime;
            setColor(Color.Lerp(baseColor, hitColor, Math.Clamp(lerping / hitTime, 0f, 1f)));
        }
        if (!teared && IsGone(partHingeJoint))
        {
            teared = true;
            OnTear?.Invoke(this);
            var particles = Context.Live<IParticleEffects>();
            if (particles != null && _doll?.bloodTearPrefab != null && connected != null)
                particles.showTearParticle(_doll.bloodTearPrefab, connected);
        }
    }
}
