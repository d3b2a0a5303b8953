/*
 * Builds the physical skeleton and visible shapes of a soldier under a given root, for the light
 * and the heavy build. Build creates seven bones from the hips outward, then has Joints tie them
 * together in world space, and last hangs the coloured shapes on them. Bone sizes and offsets are
 * written for a soldier 1.8 high and multiplied by k. Colliders and visible shapes have separate
 * numbers, so changing one leaves the other as it was.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>A soldier's bones and look: low-poly shapes in hostile reds, on kinematic bones whose colliders wait for the ragdoll.</summary>
public static class SoldierBody
{
    /// <summary>
    /// Here k is the soldier's height over 1.8, as SoldierTemplates passes it: 1 for the rifleman,
    /// about 1.11 for the heavy at 2.0. Bones, joints and a Ragdoll are added without a check for
    /// existing ones, so call it once per root.
    /// </summary>
    public static void Build(SceneObject root, SoldierKind kind, float k)
    {
        // The ragdoll's bones share one collision group, so touching bones never push each other apart.
        var rag = root.AddComponent<Ragdoll>();
        bool heavy = kind.Build == SoldierBuild.Heavy;
        float w = heavy ? 1.3f : 1f;
        // Offsets are relative to the parent bone, so they add up: hips at 0.95, torso at 0.95 +
        // 0.4 = 1.35, head at 1.85, all times k. Moving the hips moves the whole body, but not the
        // joint heights written out in Joints.
        var hips = Bone(root, SoldierBones.Hips, new Vector3(0, 0.95f, 0) * k, new Vector3(0.5f * w, 0.3f, 0.3f) * k, 0.14f);
        var torso = Bone(hips, SoldierBones.Torso, new Vector3(0, 0.4f, 0) * k, new Vector3(0.55f * w, 0.5f, 0.34f * w) * k, 0.3f);
        var head = Bone(torso, SoldierBones.Head, new Vector3(0, 0.5f, 0) * k, new Vector3(0.3f, 0.3f, 0.3f) * k, 0.08f);
        var legL = Bone(hips, SoldierBones.LegL, new Vector3(-0.14f * w, -0.5f, 0) * k, new Vector3(0.2f * w, 0.8f, 0.22f) * k, 0.16f);
        var legR = Bone(hips, SoldierBones.LegR, new Vector3(0.14f * w, -0.5f, 0) * k, new Vector3(0.2f * w, 0.8f, 0.22f) * k, 0.16f);
        var armL = Bone(torso, SoldierBones.ArmL, new Vector3(-0.4f * w, 0f, 0) * k, new Vector3(0.15f * w, 0.6f, 0.17f) * k, 0.08f);
        var armR = Bone(torso, SoldierBones.ArmR, new Vector3(0.4f * w, 0f, 0) * k, new Vector3(0.15f * w, 0.6f, 0.17f) * k, 0.08f);

        // Must follow the bones, since it reads the Rigidbody that Bone gave them.
        Joints(root, rag, k, w, hips, torso, head, legL, legR, armL, armR);

        // The head's shapes sit on their own object, which turns toward the player without fighting the head bone.
        var face = head.CreateChild(SoldierBones.Face);
        var look = face.AddComponent<HeadRotator>();
        look.Head = face;
        face.AddComponent<SoldierHeadAim>();

        // Limb shapes are slightly longer than their colliders, 0.85 against 0.8 for a leg, and
        // widen with w.
        var limb = new Vector3(0.2f * w, 0.85f, 0.2f * w) * k;
        var arm = new Vector3(0.17f * w, 0.62f, 0.17f * w) * k;
        MeshRenderer.Add(legL, Shape.Capsule, kind.Armour, limb);
        MeshRenderer.Add(legR, Shape.Capsule, kind.Armour, limb);
        MeshRenderer.Add(armL, Shape.Capsule, kind.Suit, arm);
        MeshRenderer.Add(armR, Shape.Capsule, kind.Suit, arm);
        if (heavy)
        {
            // These sizes are already the heavy's and ignore w; changing 1.3 would shift arms,
            // legs and colliders but not this armour.
            MeshRenderer.Add(hips, Shape.Box, kind.Suit, new Vector3(0.62f, 0.32f, 0.38f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Suit, new Vector3(0.78f, 0.62f, 0.48f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.6f, 0.14f, 0.06f) * k, new Vector3(0, 0.12f, 0.25f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.3f, 0.18f, 0.42f) * k, new Vector3(-0.46f, 0.28f, 0) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.3f, 0.18f, 0.42f) * k, new Vector3(0.46f, 0.28f, 0) * k);
            MeshRenderer.Add(face, Shape.Box, Dark(kind.Suit), new Vector3(0.38f, 0.34f, 0.38f) * k);
            MeshRenderer.Add(face, Shape.Box, kind.Visor, new Vector3(0.3f, 0.07f, 0.05f) * k, new Vector3(0, 0.02f, 0.2f) * k).Emissive = true;
        }
        else
        {
            MeshRenderer.Add(hips, Shape.Box, kind.Armour, new Vector3(0.46f, 0.26f, 0.28f) * k);
            // The half turn about X stands the pyramid on its head; it turns only the shape, not
            // the torso bone.
            MeshRenderer.Add(torso, Shape.Pyramid, kind.Suit, new Vector3(0.6f, 0.64f, 0.36f) * k, new Vector3(0, 0.02f, 0) * k)
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.4f, 0.28f, 0.12f) * k, new Vector3(0, 0.06f, 0.16f) * k);
            MeshRenderer.Add(face, Shape.LowSphere, kind.Armour, new Vector3(0.34f, 0.34f, 0.34f) * k);
            MeshRenderer.Add(face, Shape.Cone, kind.Suit, new Vector3(0.12f, 0.16f, 0.12f) * k, new Vector3(0, 0.22f, 0) * k);
            MeshRenderer.Add(face, Shape.Box, kind.Visor, new Vector3(0.28f, 0.07f, 0.05f) * k, new Vector3(0, 0.02f, 0.16f) * k).Emissive = true;
        }
    }

    /// <summary>Hips to torso to head, legs at the hips, arms at the shoulders: ball joints with cone and twist limits.</summary>
    static void Joints(SceneObject root, Ragdoll rag, float k, float w, SceneObject hips, SceneObject torso, SceneObject head,
        SceneObject legL, SceneObject legR, SceneObject armL, SceneObject armR)
    {
        var t = root.Transform;
        // Takes a point in the root's unscaled measures and returns it in world space, so root
        // position and rotation are included.
        Vector3 At(float x, float y) => t.TransformPoint(new Vector3(x, y, 0) * k);
        var up = t.TransformDirection(Vector3.UnitY);
        Rigidbody B(SceneObject o) => o.GetComponent<Rigidbody>()!;
        foreach (var o in new[] { hips, torso, head, legL, legR, armL, armR }) rag.AddBone(B(o));
        // At 1.1 the top of the hips (0.95 + 0.15) meets the bottom of the torso (1.35 - 0.25).
        // Move this height along with those bones.
        rag.AddBallJoint(B(torso), B(hips), At(0, 1.1f), up, 30, -25, 25);
        rag.AddBallJoint(B(head), B(torso), At(0, 1.62f), up, 40, -45, 45);
        // Limbs hang from their joints, so their axis points down; 0.86 lies just above the leg
        // collider's top at 0.85.
        rag.AddBallJoint(B(legL), B(hips), At(-0.14f * w, 0.86f), -up, 60, -20, 20);
        rag.AddBallJoint(B(legR), B(hips), At(0.14f * w, 0.86f), -up, 60, -20, 20);
        rag.AddBallJoint(B(armL), B(torso), At(-0.4f * w, 1.63f), -up, 80, -40, 40);
        rag.AddBallJoint(B(armR), B(torso), At(0.4f * w, 1.63f), -up, 80, -40, 40);
    }

    /// <summary>A ragdoll part: kinematic while animated, its collider off until death.</summary>
    static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition, Vector3 size, float massShare)
    {
        var bone = parent.CreateChild(name);
        bone.Transform.LocalPosition = localPosition;
        var rb = bone.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The seven shares add up to 1, so a body weighs 80 in either build; raise one share and
        // another must drop to keep that.
        rb.Mass = 80f * massShare;
        rb.AngularDrag = 2f;
        var box = bone.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = false;
        return bone;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha: a red of 0.5 becomes 0.3.
    /// </summary>
    static Rgba Dark(Rgba c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
}
