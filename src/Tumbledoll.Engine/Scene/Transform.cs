/*
 * Stores position, rotation and scale relative to the parent and works out world values on each
 * read by walking up the parents, so a moved parent needs no update of its children. While a
 * Driver is set, it holds the world X, Y and rotation, and the local ones are derived back from
 * it; Z and scale still come from the fields here. ParentCompose and ParentInverse convert
 * positions between the two spaces, and LocalToWorldRotation and WorldToLocalRotation convert
 * angles.
 */
using System.Numerics;

namespace Tumbledoll.Engine.Scene;

/// <summary>
/// Where a scene object sits. Local values are relative to the parent; world values are
/// composed through the parent chain. Rotation is about the viewing axis, in degrees,
/// counter-clockwise. An object driven by a rigid body reads its world pose from the body,
/// so children follow simulated parents without a sync pass.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject owner;
    /// <summary>
    /// X and Y can lag behind while a Driver is set, as the getters then ask the driver; Z is used
    /// in both cases.
    /// </summary>
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(SceneObject owner) => this.owner = owner;

    public SceneObject SceneObject => owner;
    public Transform? Parent => owner.Parent?.Transform;

    internal IPoseDriver? Driver { get; set; }

    public Vector3 LocalPosition
    {
        get
        {
            if (Driver == null) return localPosition;
            var local = ParentInverse(Driver.Position);
            return new Vector3(local, localPosition.Z);
        }
        set
        {
            localPosition = value;
            if (Driver != null) Driver.Position = ParentCompose(new Vector2(value.X, value.Y));
        }
    }

    public float LocalRotation
    {
        get => Driver == null ? localRotation : WorldToLocalRotation(Driver.Rotation);
        set
        {
            localRotation = value;
            if (Driver != null) Driver.Rotation = LocalToWorldRotation(value);
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get
        {
            // Z only adds up along the chain, untouched by scale or rotation: local 1 under a
            // parent at 5 gives 6.
            float z = localPosition.Z + (Parent?.Position.Z ?? 0f);
            if (Driver != null) { var p = Driver.Position; return new Vector3(p.X, p.Y, z); }
            var xy = ParentCompose(new Vector2(localPosition.X, localPosition.Y));
            return new Vector3(xy, z);
        }
        set
        {
            float parentZ = Parent?.Position.Z ?? 0f;
            var xy = new Vector2(value.X, value.Y);
            if (Driver != null)
            {
                Driver.Position = xy;
                // The driver knows only the plane, so depth is kept here as an offset from the
                // parent.
                localPosition.Z = value.Z - parentZ;
                return;
            }
            var local = ParentInverse(xy);
            localPosition = new Vector3(local, value.Z - parentZ);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set => Position = new Vector3(value, Position.Z);
    }

    public float Rotation
    {
        get => Driver != null ? Driver.Rotation : LocalToWorldRotation(localRotation);
        set
        {
            if (Driver != null) Driver.Rotation = value;
            else localRotation = WorldToLocalRotation(value);
        }
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation between levels: (2, 1) over (1, 3)
    /// gives (2, 3).
    /// </summary>
    public Vector2 LossyScale
    {
        get
        {
            var p = Parent;
            return p == null ? localScale : p.LossyScale * localScale;
        }
    }

    public Vector2 Right => Direction(Rotation);
    public Vector2 Up => Direction(Rotation + 90f);

    /// <summary>Local point (in this object's space) to world.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotate, then move. At (10, 0), turned 90 degrees with scale 2, the point (1,
        // 0) becomes (2, 0), (0, 2) and finally (10, 2).
        var s = LossyScale;
        return Position2 + Rotate(local * s, Rotation);
    }

    /// <summary>World point to this object's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // Undoes TransformPoint in reverse order: (10, 2) goes back through (0, 2) and (2, 0) to
        // (1, 0).
        var s = LossyScale;
        var d = Rotate(world - Position2, -Rotation);
        // An axis scaled to zero has no inverse, so it yields 0 instead of infinity or NaN.
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    /// <summary>
    /// Leaves out scale and position, so the length is kept.
    /// </summary>
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    internal void CopyLocalFrom(Transform other)
    {
        // Read through the properties, so a driven source gives the pose its driver has now, not
        // the stored fields.
        localPosition = other.LocalPosition;
        localRotation = other.LocalRotation;
        localScale = other.localScale;
    }

    /// <summary>Keeps the world pose while the parent changes: called around re-parenting.</summary>
    internal void SetWorldPose(Vector3 position, float rotation)
    {
        // The new parent must already be set, since the setters convert through the current one.
        // Scale is not adjusted, so the world size can change.
        Position = position;
        Rotation = rotation;
    }

    private Vector2 ParentCompose(Vector2 local)
    {
        var p = Parent;
        if (p == null) return local;
        return p.Position2 + Rotate(local * p.LossyScale, p.Rotation);
    }

    private Vector2 ParentInverse(Vector2 world)
    {
        var p = Parent;
        if (p == null) return world;
        return p.InverseTransformPoint(world);
    }

    /// <summary>
    /// True when just one axis is negative; two negative axes amount to a half turn, not a mirror.
    /// </summary>
    private bool ParentMirrored
    {
        get { var p = Parent; if (p == null) return false; var s = p.LossyScale; return s.X * s.Y < 0; }
    }

    /// <summary>
    /// A mirrored parent reverses the sense of turning: with the parent at 30 and local 20, the
    /// world angle is 50, or 10 when mirrored. WorldToLocalRotation takes both back to 20.
    /// </summary>
    private float LocalToWorldRotation(float local)
    {
        var p = Parent;
        if (p == null) return local;
        return ParentMirrored ? p.Rotation - local : p.Rotation + local;
    }

    private float WorldToLocalRotation(float world)
    {
        var p = Parent;
        if (p == null) return world;
        return ParentMirrored ? p.Rotation - world : world - p.Rotation;
    }

    /// <summary>
    /// Counter-clockwise with Y up: (1, 0) turned by 90 degrees gives (0, 1), apart from rounding.
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 Direction(float degrees) => Rotate(Vector2.UnitX, degrees);
}

/// <summary>Something that owns an object's world pose (a rigid body).</summary>
public interface IPoseDriver
{
    Vector2 Position { get; set; }
    /// <summary>
    /// In degrees, counter-clockwise, because Transform passes the value through without converting
    /// it.
    /// </summary>
    float Rotation { get; set; }
}
