/*
 * Turns the entries of ContentData.Heroes into templates whose callback assembles one hero from
 * its entry. Fill runs first and in a set order: physics body and stats, then the bones, then
 * Joints, Look and Outfit, which find the limbs by name under the hips and torso that Fill has
 * just made. Bone offsets are local to the parent bone, whereas joint anchors are written in the
 * root's space and converted to world space. The array keeps the order of ContentData.Heroes, so
 * one index serves both.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Builds the hero templates: a body tagged "Player" with its details, a simple ragdoll and its own look.</summary>
public static class HeroTemplates
{
    /// <summary>
    /// The capsule's centre is half of this, 0.9, so it spans 0 to 1.8 and the root's origin lies
    /// at the hero's feet.
    /// </summary>
    const float Height = 1.8f;

    public static Template[] BuildAll()
    {
        var templates = new Template[ContentData.Heroes.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = Build(ContentData.Heroes[i]);
        return templates;
    }

    static Template Build(HeroEntry hero)
    {
        // The lambda captures the variable, not its value, and the variable is filled only when
        // the constructor returns. The callback must therefore run after construction, or Fill
        // would receive null for the portrait.
        Template? self = null;
        self = new Template("Hero" + hero.Id, root => Fill(root, hero, self!));
        return self;
    }

    static void Fill(SceneObject root, HeroEntry hero, Template self)
    {
        root.Tag = GameTags.Player;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        // Contacts push the standing capsule about but cannot tip it over.
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = Height;
        // A heavy hero is 0.9 across instead of 0.7, to go with its wider torso box and shoulder
        // plates.
        capsule.Radius = hero.Build == HeroBuild.Heavy ? 0.45f : 0.35f;
        capsule.Center = new Vector3(0, Height * 0.5f, 0);
        var slowTimeHum = root.AddComponent<AudioSource>();
        slowTimeHum.Clip = GameSounds.SlowTimeHum;
        slowTimeHum.Loop = true;
        slowTimeHum.Volume = 0.25f;
        // On the music bus the hum follows the music's level, not that of the effects.
        slowTimeHum.Bus = AudioBus.Music;
        root.AddComponent<ClipPlayer>();
        // Palm canopies, rocks and containers hide the hero from the high camera; its outline shows through them.
        root.AddComponent<SeeThrough>();
        root.AddComponent<StatusChecker>().BloodEffect = WeaponEffects.BloodBurst;

        var details = root.AddComponent<CharacterDetails>();
        details.ID = hero.Id;
        details.Name = hero.Name;
        details.DefaultGun = hero.DefaultGun;
        // The default gun is kept both as a name and as the template found by that name, so code
        // that changes one must change the other.
        details.DefaultWeapon = GunTemplates.ByName(hero.DefaultGun);
        details.Health = hero.Health;
        details.movespeed = hero.Speed;
        details.Cost = hero.Cost;
        details.IsDefault = hero.IsDefault;
        details.Portrait = Sprite.PortraitOf(self, new Rgba(0.16f, 0.18f, 0.24f));

        // Offsets add up along the chain: the hips sit at 0.95, the torso at 0.95 + 0.4 = 1.35 and
        // the head at 1.85 above the feet. The anchors in Joints are worked out from these heights
        // and box sizes, so moving or resizing a bone means moving its anchor too.
        var hips = Bone(root, "Hips", new Vector3(0, 0.95f, 0), new Vector3(0.5f, 0.3f, 0.3f));
        var torso = Bone(hips, "Torso", new Vector3(0, 0.4f, 0), new Vector3(0.55f, 0.5f, 0.32f));
        var head = Bone(torso, "Head", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Bone(hips, "LegL", new Vector3(-0.14f, -0.5f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        Bone(hips, "LegR", new Vector3(0.14f, -0.5f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        Bone(torso, "ArmL", new Vector3(-0.38f, 0f, 0), new Vector3(0.14f, 0.6f, 0.16f));
        var armR = Bone(torso, "ArmR", new Vector3(0.38f, 0f, 0), new Vector3(0.14f, 0.6f, 0.16f));
        Joints(root, hips, torso, head);
        Look(hero, hips, torso, head);
        Outfit(root, hero, hips, torso, head);

        // Hangs from the right arm, so a held gun moves with it; in the unposed body it lies at
        // (0.38, 1.15, 0.3) from the root.
        var gun = armR.CreateChild("GunLocation");
        gun.Transform.LocalPosition = new Vector3(0, -0.2f, 0.3f);
        details.GunLocation = gun;
        // A child of the root and not of a bone, so the aim point stays 1.3 above the feet while
        // the limbs move.
        var aim = root.CreateChild("Centerpoint");
        aim.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        details.Centerpoint = aim.Transform;
    }

    /// <summary>
    /// Joins the bones as the soldiers' are joined: without joints each bone fell on its own, and the drawn limbs
    /// stretched between bones lying metres apart. The ragdoll's group also keeps the hero's own capsule off its bones.
    /// </summary>
    static void Joints(SceneObject root, SceneObject hips, SceneObject torso, SceneObject head)
    {
        var rag = root.AddComponent<Ragdoll>();
        var t = root.Transform;
        // Anchors are given in the root's flat x-y plane and turned into world points, so they fit
        // wherever and however the hero is placed.
        Vector3 At(float x, float y) => t.TransformPoint(new Vector3(x, y, 0));
        var up = t.TransformDirection(Vector3.UnitY);
        Rigidbody B(SceneObject o) => o.GetComponent<Rigidbody>()!;
        SceneObject Part(SceneObject parent, string name) => parent.Transform.Find(name)!.SceneObject;
        var legL = Part(hips, "LegL");
        var legR = Part(hips, "LegR");
        var armL = Part(torso, "ArmL");
        var armR = Part(torso, "ArmR");
        foreach (var o in new[] { hips, torso, head, legL, legR, armL, armR }) rag.AddBone(B(o));
        // At 1.1 the top of the hips box (0.95 + 0.15) meets the bottom of the torso box (1.35 -
        // 0.25). The axis points from the joint into the joined bone: up for torso and head, down
        // for the limbs below.
        rag.AddBallJoint(B(torso), B(hips), At(0, 1.1f), up, 30, -25, 25);
        rag.AddBallJoint(B(head), B(torso), At(0, 1.6f), up, 40, -45, 45);
        // The x matches the leg's own offset, and 0.86 lies just above the top of its box, 0.45 +
        // 0.4 = 0.85.
        rag.AddBallJoint(B(legL), B(hips), At(-0.14f, 0.86f), -up, 60, -20, 20);
        rag.AddBallJoint(B(legR), B(hips), At(0.14f, 0.86f), -up, 60, -20, 20);
        // The shoulder lies just under the top of the arm's box, 1.35 + 0.3 = 1.65.
        rag.AddBallJoint(B(armL), B(torso), At(-0.38f, 1.63f), -up, 80, -40, 40);
        rag.AddBallJoint(B(armR), B(torso), At(0.38f, 1.63f), -up, 80, -40, 40);
    }

    /// <summary>A ragdoll part: kinematic while the body is animated, its collider off until the ragdoll takes over.</summary>
    static SceneObject Bone(SceneObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var bone = parent.CreateChild(name);
        bone.Transform.LocalPosition = localPosition;
        var rb = bone.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 5f;
        var box = bone.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = false;
        return bone;
    }

    /// <summary>
    /// A thin body drawn from the bones and a loose outfit that puts itself on it at the first frame, so both follow the
    /// animation and the ragdoll. Both list the bones in the same order; the outfit has none until it is put on.
    /// </summary>
    static void Outfit(SceneObject root, HeroEntry hero, SceneObject hips, SceneObject torso, SceneObject head)
    {
        var bodyObj = root.CreateChild("Body");
        var body = bodyObj.AddComponent<SkinnedMesh>();
        body.Bones.Add(hips.Transform);
        body.Bones.Add(torso.Transform);
        body.Bones.Add(head.Transform);
        // Limbs are found by the names given in Fill, and the null-forgiving mark checks nothing,
        // so a bone renamed there must be renamed here, in Joints and in Look.
        body.Bones.Add(hips.Transform.Find("LegL")!);
        body.Bones.Add(hips.Transform.Find("LegR")!);
        body.Bones.Add(torso.Transform.Find("ArmL")!);
        body.Bones.Add(torso.Transform.Find("ArmR")!);
        body.RootBone = hips.Transform;
        body.Radius = 0.05f;
        body.Color = new Rgba(0.78f, 0.62f, 0.5f);
        // Stands in for the bare body until the outfit replaces it.
        bodyObj.CreateChild("Undressed");

        var dress = root.CreateChild("Outfit").AddComponent<SkinnedMesh>();
        // Wider than the body's 0.05, so the cloth encloses the limbs it covers.
        dress.Radius = 0.075f;
        // A darker shade of the suit: a channel of 0.8 becomes 0.44, while the alpha is kept.
        dress.Color = new Rgba(hero.Suit.R * 0.55f, hero.Suit.G * 0.55f, hero.Suit.B * 0.55f, hero.Suit.A);
        var suit = root.AddComponent<SuitInStandAlone>();
        suit.Dress = dress;
        suit.Body = body;
    }

    /// <summary>
    /// Limbs are drawn alike for all builds; the switch shapes only hips, torso and head. Drawn
    /// sizes are separate from the bones' collider sizes, so a change here alters no collision.
    /// </summary>
    static void Look(HeroEntry hero, SceneObject hips, SceneObject torso, SceneObject head)
    {
        var legs = hips.Transform;
        MeshRenderer.Add(legs.Find("LegL")!.SceneObject, Shape.Capsule, hero.Armour, new Vector3(0.2f, 0.85f, 0.2f));
        MeshRenderer.Add(legs.Find("LegR")!.SceneObject, Shape.Capsule, hero.Armour, new Vector3(0.2f, 0.85f, 0.2f));
        MeshRenderer.Add(torso.Transform.Find("ArmL")!.SceneObject, Shape.Capsule, hero.Suit, new Vector3(0.16f, 0.62f, 0.16f));
        MeshRenderer.Add(torso.Transform.Find("ArmR")!.SceneObject, Shape.Capsule, hero.Suit, new Vector3(0.16f, 0.62f, 0.16f));
        switch (hero.Build)
        {
            case HeroBuild.Trooper:
                MeshRenderer.Add(hips, Shape.Box, hero.Armour, new Vector3(0.46f, 0.26f, 0.28f));
                MeshRenderer.Add(torso, Shape.Capsule, hero.Suit, new Vector3(0.56f, 0.62f, 0.34f));
                MeshRenderer.Add(torso, Shape.Box, hero.Armour, new Vector3(0.42f, 0.3f, 0.12f), new Vector3(0, 0.05f, 0.15f));
                MeshRenderer.Add(head, Shape.Sphere, hero.Armour, new Vector3(0.32f, 0.34f, 0.32f));
                // The visor's front face lies at 0.15 + 0.03 = 0.18, just beyond the helmet's
                // 0.16, so it is not buried in the sphere.
                MeshRenderer.Add(head, Shape.Box, hero.Visor, new Vector3(0.26f, 0.08f, 0.06f), new Vector3(0, 0.02f, 0.15f)).Emissive = true;
                break;
            case HeroBuild.Scout:
                MeshRenderer.Add(hips, Shape.Box, hero.Armour, new Vector3(0.4f, 0.22f, 0.24f));
                MeshRenderer.Add(torso, Shape.Capsule, hero.Suit, new Vector3(0.46f, 0.58f, 0.28f));
                // Spans -0.28 to -0.12 in depth, against a torso that ends at -0.14: it sits on
                // the back like a pack and overlaps slightly, leaving no gap.
                MeshRenderer.Add(torso, Shape.Box, hero.Armour, new Vector3(0.34f, 0.4f, 0.16f), new Vector3(0, 0.02f, -0.2f));
                MeshRenderer.Add(head, Shape.Cone, hero.Suit, new Vector3(0.34f, 0.4f, 0.34f), new Vector3(0, 0.06f, 0));
                MeshRenderer.Add(head, Shape.Box, hero.Visor, new Vector3(0.22f, 0.07f, 0.05f), new Vector3(0, 0f, 0.15f)).Emissive = true;
                break;
            // Takes the heavy build and also any value without a case of its own, so a new build
            // gets this look until it has one.
            default:
                MeshRenderer.Add(hips, Shape.Box, hero.Armour, new Vector3(0.56f, 0.3f, 0.34f));
                MeshRenderer.Add(torso, Shape.Box, hero.Suit, new Vector3(0.7f, 0.6f, 0.42f));
                MeshRenderer.Add(torso, Shape.Box, hero.Armour, new Vector3(0.26f, 0.16f, 0.36f), new Vector3(-0.42f, 0.26f, 0));
                MeshRenderer.Add(torso, Shape.Box, hero.Armour, new Vector3(0.26f, 0.16f, 0.36f), new Vector3(0.42f, 0.26f, 0));
                MeshRenderer.Add(head, Shape.Cylinder, hero.Armour, new Vector3(0.36f, 0.34f, 0.36f));
                MeshRenderer.Add(head, Shape.Box, hero.Visor, new Vector3(0.3f, 0.06f, 0.05f), new Vector3(0, 0.02f, 0.18f)).Emissive = true;
                break;
        }
    }
}
