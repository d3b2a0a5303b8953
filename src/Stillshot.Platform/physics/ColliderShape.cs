using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stillshot.Platform;

/// <summary>A Jitter2 shape that knows its collider; placed relative to its body's centre of mass.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public readonly Rigidbody? Body;
    public readonly bool IsTrigger;
    /// <summary>Placement relative to the body object's origin and rotation, in world units.</summary>
    public readonly Vector3 LocalPosition;
    public readonly Quaternion LocalRotation;
    /// <summary>Volume-weighted centre in body-object space, for the centre of mass.</summary>
    public readonly float Volume;
    /// <summary>The collider's geometry key when this shape was built.</summary>
    public readonly Vector4 Geometry;

    public ColliderShape(Collider owner, Rigidbody? body, RigidBodyShape inner, Vector4 geometry, Vector3 localPosition, Quaternion localRotation)
        : base(inner, (JVector)localPosition, JMatrix.CreateFromQuaternion(localRotation))
    {
        Owner = owner;
        Body = body;
        IsTrigger = owner.IsTrigger;
        Geometry = geometry;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        inner.CalculateMassInertia(out _, out _, out float m);
        Volume = m;
    }

    /// <summary>Whether this shape can be added again for the collider as it is now.</summary>
    public bool Fits(Rigidbody? body, Vector4 geometry, Vector3 localPosition, Quaternion localRotation)
        => Body == body && IsTrigger == Owner.IsTrigger && Geometry == geometry && LocalPosition == localPosition && LocalRotation == localRotation;

    /// <summary>Layer of the collider's own object, read live so layer changes apply to the next query.</summary>
    public int Layer => Owner.SceneObject.Layer;

    /// <summary>Moves the shape so that the body's centre of mass sits at <paramref name="com"/> (body-object space).</summary>
    public void Recentre(Vector3 com) => Translation = (JVector)(LocalPosition - com);
}
