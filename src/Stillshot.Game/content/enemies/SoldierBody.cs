using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>A soldier's bones and look: low-poly shapes in hostile reds, on kinematic bones whose colliders wait for the ragdoll.</summary>
public static class SoldierBody
{
    // Above the numbers the engine's own ragdolls draw from, so the two never meet.
    static int nextGroup = 1 << 24;

    public static void Build(SceneObject root, SoldierKind kind, float k)
    {
        // One collision group per body: touching bones never push each other apart.
        int group = Interlocked.Increment(ref nextGroup);
        bool heavy = kind.Build == SoldierBuild.Heavy;
        float w = heavy ? 1.3f : 1f;
        var hips = Bone(root, SoldierBones.Hips, new Vector3(0, 0.95f, 0) * k, new Vector3(0.5f * w, 0.3f, 0.3f) * k, 0.14f, group);
        var torso = Bone(hips, SoldierBones.Torso, new Vector3(0, 0.4f, 0) * k, new Vector3(0.55f * w, 0.5f, 0.34f * w) * k, 0.3f, group);
        var head = Bone(torso, SoldierBones.Head, new Vector3(0, 0.5f, 0) * k, new Vector3(0.3f, 0.3f, 0.3f) * k, 0.08f, group);
        var legL = Bone(hips, SoldierBones.LegL, new Vector3(-0.14f * w, -0.5f, 0) * k, new Vector3(0.2f * w, 0.8f, 0.22f) * k, 0.16f, group);
        var legR = Bone(hips, SoldierBones.LegR, new Vector3(0.14f * w, -0.5f, 0) * k, new Vector3(0.2f * w, 0.8f, 0.22f) * k, 0.16f, group);
        var armL = Bone(torso, SoldierBones.ArmL, new Vector3(-0.4f * w, 0f, 0) * k, new Vector3(0.15f * w, 0.6f, 0.17f) * k, 0.08f, group);
        var armR = Bone(torso, SoldierBones.ArmR, new Vector3(0.4f * w, 0f, 0) * k, new Vector3(0.15f * w, 0.6f, 0.17f) * k, 0.08f, group);

        var limb = new Vector3(0.2f * w, 0.85f, 0.2f * w) * k;
        var arm = new Vector3(0.17f * w, 0.62f, 0.17f * w) * k;
        MeshRenderer.Add(legL, Shape.Capsule, kind.Armour, limb);
        MeshRenderer.Add(legR, Shape.Capsule, kind.Armour, limb);
        MeshRenderer.Add(armL, Shape.Capsule, kind.Suit, arm);
        MeshRenderer.Add(armR, Shape.Capsule, kind.Suit, arm);
        if (heavy)
        {
            MeshRenderer.Add(hips, Shape.Box, kind.Suit, new Vector3(0.62f, 0.32f, 0.38f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Suit, new Vector3(0.78f, 0.62f, 0.48f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.6f, 0.14f, 0.06f) * k, new Vector3(0, 0.12f, 0.25f) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.3f, 0.18f, 0.42f) * k, new Vector3(-0.46f, 0.28f, 0) * k);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.3f, 0.18f, 0.42f) * k, new Vector3(0.46f, 0.28f, 0) * k);
            MeshRenderer.Add(head, Shape.Box, Dark(kind.Suit), new Vector3(0.38f, 0.34f, 0.38f) * k);
            MeshRenderer.Add(head, Shape.Box, kind.Visor, new Vector3(0.3f, 0.07f, 0.05f) * k, new Vector3(0, 0.02f, 0.2f) * k).Emissive = true;
        }
        else
        {
            MeshRenderer.Add(hips, Shape.Box, kind.Armour, new Vector3(0.46f, 0.26f, 0.28f) * k);
            MeshRenderer.Add(torso, Shape.Pyramid, kind.Suit, new Vector3(0.6f, 0.64f, 0.36f) * k, new Vector3(0, 0.02f, 0) * k)
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            MeshRenderer.Add(torso, Shape.Box, kind.Armour, new Vector3(0.4f, 0.28f, 0.12f) * k, new Vector3(0, 0.06f, 0.16f) * k);
            MeshRenderer.Add(head, Shape.LowSphere, kind.Armour, new Vector3(0.34f, 0.34f, 0.34f) * k);
            MeshRenderer.Add(head, Shape.Cone, kind.Suit, new Vector3(0.12f, 0.16f, 0.12f) * k, new Vector3(0, 0.22f, 0) * k);
            MeshRenderer.Add(head, Shape.Box, kind.Visor, new Vector3(0.28f, 0.07f, 0.05f) * k, new Vector3(0, 0.02f, 0.16f) * k).Emissive = true;
        }
    }

    /// <summary>A ragdoll part: kinematic while animated, its collider off until death.</summary>
    static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition, Vector3 size, float massShare, int group)
    {
        var bone = parent.CreateChild(name);
        bone.Transform.LocalPosition = localPosition;
        var rb = bone.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 80f * massShare;
        rb.AngularDrag = 2f;
        rb.CollisionGroup = group;
        var box = bone.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = false;
        return bone;
    }

    static Rgba Dark(Rgba c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);
}
