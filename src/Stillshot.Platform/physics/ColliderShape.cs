using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>A Jitter2 shape in the world that leads back to its collider's bookkeeping.</summary>
internal interface ITaggedShape
{
    ColliderShape Info { get; }
}

/// <summary>
/// One attachment of a collider: where its shape sits on its body and the Jitter2 shape standing for it. A shape
/// that sits on its body's centre of mass, unturned, is the primitive itself; only an offset or a turn wraps it in a
/// transformed shape, which costs rays their exact test and every contact a transform.
/// </summary>
internal sealed class ColliderShape
{
    // A shift below this (a tenth of a millimetre, squared) is rounding in the centre of mass, not an offset.
    const float CentredSquared = 1e-8f;

    public readonly Collider Owner;
    public readonly Rigidbody? Body;
    /// <summary>Set at each attachment: a gun going from hand (trigger) to floor (solid) keeps its shape.</summary>
    public bool IsTrigger;
    /// <summary>Placement relative to the body object's origin and rotation, in world units.</summary>
    public Vector3 LocalPosition { get; private set; }
    public Quaternion LocalRotation { get; private set; }
    /// <summary>Volume of the solid, for the centre of mass.</summary>
    public readonly float Volume;
    /// <summary>The collider's geometry key when this shape was built.</summary>
    public readonly Vector4 Geometry;
    /// <summary>The shape added to the body and found in the tree, rays and overlaps.</summary>
    public readonly RigidBodyShape Shape;
    /// <summary>The wrapper when the primitive needs an offset or a turn, else null.</summary>
    readonly Placed? placed;

    public ColliderShape(Collider owner, Rigidbody? body, Vector3 scale, Vector4 geometry, Vector3 localPosition, Quaternion localRotation, bool offCentre)
    {
        Owner = owner;
        Body = body;
        IsTrigger = owner.IsTrigger;
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        var inner = owner.CreateShape(scale, this);
        inner.CalculateMassInertia(out _, out _, out float m);
        Volume = m;
        bool turned = MathF.Abs(localRotation.W) < 1f - 1e-6f;
        if (turned || offCentre)
        {
            placed = new Placed(this, inner, (JVector)localPosition, JMatrix.CreateFromQuaternion(localRotation));
            Shape = placed;
        }
        else Shape = inner;
    }

    /// <summary>Whether this shape can be added again for the collider as it is now (see <see cref="Refit"/>).</summary>
    public bool Fits(Rigidbody? body, Vector4 geometry, Vector3 localPosition, Quaternion localRotation)
        => Body == body && Geometry == geometry
        // Placement comes from world poses, so a bone coming back after a ragdoll differs in the last bits.
        && Vector3.DistanceSquared(LocalPosition, localPosition) < CentredSquared
        && MathF.Abs(Quaternion.Dot(LocalRotation, localRotation)) > 1f - 1e-6f;

    /// <summary>Takes a fitting shape's exact placement and trigger flag, so it is what a new one would be.</summary>
    public void Refit(Vector3 localPosition, Quaternion localRotation)
    {
        IsTrigger = Owner.IsTrigger;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        if (placed != null) placed.Transformation = JMatrix.CreateFromQuaternion(localRotation);
    }

    public bool IsPlaced => placed != null;
    public ulong ShapeId => Shape.ShapeId;
    public Jitter2.Dynamics.RigidBody RigidBody => Shape.RigidBody;
    public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;

    /// <summary>Layer of the collider's own object, read live so layer changes apply to the next query.</summary>
    public int Layer => Owner.SceneObject.Layer;

    /// <summary>
    /// Moves the shape so that the body's centre of mass sits at <paramref name="com"/> (body-object space); false
    /// when an unwrapped primitive would have to move off the centre, and so needs building again as placed.
    /// </summary>
    public bool Recentre(Vector3 com)
    {
        var offset = LocalPosition - com;
        if (placed != null) { placed.Translation = (JVector)offset; return true; }
        return offset.LengthSquared() < CentredSquared;
    }

    sealed class Placed(ColliderShape info, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : TransformedShape(inner, translation, rotation), ITaggedShape
    {
        public ColliderShape Info => info;
    }
}

sealed class TaggedBox(ColliderShape info, float x, float y, float z) : BoxShape(x, y, z), ITaggedShape
{
    public ColliderShape Info => info;
}

sealed class TaggedSphere(ColliderShape info, float radius) : SphereShape(radius), ITaggedShape
{
    public ColliderShape Info => info;
}

sealed class TaggedCapsule(ColliderShape info, float radius, float length) : CapsuleShape(radius, length), ITaggedShape
{
    public ColliderShape Info => info;
}
