using System.Numerics;

namespace Stillshot.Platform;

/// <summary>Builds a humanoid ragdoll of child objects under a character's root.</summary>
public static class RagdollBuilder
{
    /// <summary>Bone object names, as animation clips address them.</summary>
    public static class BoneNames
    {
        /// <summary>Names of the humanoid's bone objects.</summary>
        public const string Pelvis = "pelvis", Spine = "spine", Head = "head";
        /// <summary>Names of the humanoid's arm bone objects.</summary>
        public const string UpperArmLeft = "upperArm_L", LowerArmLeft = "lowerArm_L", UpperArmRight = "upperArm_R", LowerArmRight = "lowerArm_R";
        /// <summary>Names of the humanoid's leg bone objects.</summary>
        public const string UpperLegLeft = "upperLeg_L", LowerLegLeft = "lowerLeg_L", UpperLegRight = "upperLeg_R", LowerLegRight = "lowerLeg_R";
    }

    /// <summary>
    /// Adds a standing humanoid of <paramref name="height"/> units under <paramref name="root"/> (feet at the root's origin,
    /// facing the root's +z, scaled with the root): pelvis, spine, head, upper and lower arms and legs, each with its own body and collider,
    /// joined by ball joints with cone and twist limits (hips, shoulders, spine, neck) and hinges (elbows, knees).
    /// The bones start kinematic; the <see cref="Ragdoll"/> on the root switches them. Works on template prototypes too.
    /// </summary>
    public static Ragdoll BuildHumanoid(SceneObject root, float height = 1.8f, float totalMass = 70f)
    {
        if (!float.IsFinite(height) || height <= 0.1f) height = 1.8f;
        if (!float.IsFinite(totalMass) || totalMass <= 0f) totalMass = 70f;
        float k = height / 1.8f;
        const float MassSum = 0.93f;
        var rag = root.GetComponent<Ragdoll>() ?? root.AddComponent<Ragdoll>();
        var t = root.Transform;
        Vector3 W(float x, float y, float z) => t.TransformPoint(new Vector3(x, y, z) * k);
        Vector3 Dir(float x, float y, float z) => t.TransformDirection(new Vector3(x, y, z));

        Rigidbody Bone(SceneObject parent, string name, float x, float y, float z, float massShare)
        {
            var o = parent.CreateChild(name);
            o.Transform.Position = W(x, y, z);
            o.Transform.Rotation = t.Rotation;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = totalMass * massShare / MassSum;
            rb.AngularDrag = 2f;
            rb.Drag = 0.05f;
            rag.AddBone(rb);
            return rb;
        }
        void Box(Rigidbody b, float cy, float sx, float sy, float sz)
        {
            var c = b.SceneObject.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, cy, 0) * k;
            c.Size = new Vector3(sx, sy, sz) * k;
        }
        void Capsule(Rigidbody b, int dir, Vector3 centre, float radius, float length)
        {
            var c = b.SceneObject.AddComponent<CapsuleCollider>();
            c.Direction = dir;
            c.Center = centre * k;
            c.Radius = radius * k;
            c.Height = length * k;
        }

        var pelvis = Bone(root, BoneNames.Pelvis, 0, 0.95f, 0, 0.14f);
        Box(pelvis, 0, 0.30f, 0.20f, 0.20f);
        var spine = Bone(pelvis.SceneObject, BoneNames.Spine, 0, 1.05f, 0, 0.28f);
        Box(spine, 0.20f, 0.34f, 0.40f, 0.20f);
        var head = Bone(spine.SceneObject, BoneNames.Head, 0, 1.47f, 0, 0.08f);
        var hc = head.SceneObject.AddComponent<SphereCollider>();
        hc.Center = new Vector3(0, 0.12f, 0) * k;
        hc.Radius = 0.11f * k;

        rag.AddBallJoint(spine, pelvis, W(0, 1.05f, 0), Dir(0, 1, 0), 30, -25, 25);
        rag.AddBallJoint(head, spine, W(0, 1.47f, 0), Dir(0, 1, 0), 40, -45, 45);

        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var upperArm = Bone(spine.SceneObject, left ? BoneNames.UpperArmLeft : BoneNames.UpperArmRight, 0.21f * side, 1.40f, 0, 0.03f);
            Capsule(upperArm, 0, new Vector3(0.15f * side, 0, 0), 0.05f, 0.30f);
            var lowerArm = Bone(upperArm.SceneObject, left ? BoneNames.LowerArmLeft : BoneNames.LowerArmRight, 0.50f * side, 1.40f, 0, 0.025f);
            Capsule(lowerArm, 0, new Vector3(0.14f * side, 0, 0), 0.045f, 0.28f);
            var upperLeg = Bone(pelvis.SceneObject, left ? BoneNames.UpperLegLeft : BoneNames.UpperLegRight, 0.10f * side, 0.90f, 0, 0.10f);
            Capsule(upperLeg, 1, new Vector3(0, -0.22f, 0), 0.07f, 0.44f);
            var lowerLeg = Bone(upperLeg.SceneObject, left ? BoneNames.LowerLegLeft : BoneNames.LowerLegRight, 0.10f * side, 0.47f, 0, 0.06f);
            Capsule(lowerLeg, 1, new Vector3(0, -0.22f, 0), 0.06f, 0.44f);

            rag.AddBallJoint(upperArm, spine, W(0.21f * side, 1.40f, 0), Dir(side, 0, 0), 85, -45, 45);
            // Elbows bend the forearm forward, knees bend the shin back.
            rag.AddHingeJoint(lowerArm, upperArm, W(0.50f * side, 1.40f, 0), Dir(0, -side, 0), 0, 140);
            rag.AddBallJoint(upperLeg, pelvis, W(0.10f * side, 0.90f, 0), Dir(0, -1, 0), 70, -20, 20);
            rag.AddHingeJoint(lowerLeg, upperLeg, W(0.10f * side, 0.47f, 0), Dir(1, 0, 0), 0, 140);
        }
        return rag;
    }
}
