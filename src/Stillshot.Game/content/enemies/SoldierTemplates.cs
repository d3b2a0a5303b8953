using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Builds the enemy soldier templates: a kinematic body on the "Targetable" layer tagged "Character" with its own
/// capsule, a navigation agent, a clip player, a voice, a ragdoll of kinematic bones, a placeholder gun and hand anchors.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>Friction-heavy, bounce-free surface for a falling body, so the dead lie where they drop.</summary>
    public static readonly PhysicMaterial DeadBody = new() { Friction = 0.9f, Bounciness = 0f };

    static readonly Lazy<Template> BloodTemplate = new(() => new Template("SoldierBlood", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        var e = root.AddComponent<Effect>();
        e.Kind = EffectKind.Droplets;
        e.Color = Rgba.FromBytes(150, 10, 14);
        e.Size = 0.8f;
        e.Lifetime = 0.6f;
        e.ParticleCount = 14;
    }));

    /// <summary>The effect weapons copy where they hit a soldier.</summary>
    public static Template Blood => BloodTemplate.Value;

    /// <summary>One template per kind, in <see cref="SoldierKinds.All"/> order, armed from the game's gun templates.</summary>
    public static Template[] BuildAll(ILog? log = null) => BuildAll(GunTemplates.ByName, log);

    static readonly Lazy<Template[]> GameTemplates = new(() =>
    {
        var templates = new Template[SoldierKinds.All.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = Build(SoldierKinds.All[i], GunTemplates.ByName, null, pooled: true);
        return templates;
    });

    /// <summary>
    /// The game's soldier templates, one per kind in <see cref="SoldierKinds.All"/> order, made once: their copies are
    /// pooled and made at load, so a match start takes them back instead of making them. The spawner never destroys a
    /// copy, so none is parked again: a reload makes a fresh set at its load, and a match never meets a used one.
    /// </summary>
    public static Template[] Game => GameTemplates.Value;

    /// <summary>One template per kind, in <see cref="SoldierKinds.All"/> order; guns are looked up by template name.</summary>
    public static Template[] BuildAll(Func<string, Template?> gunByName, ILog? log = null)
    {
        var templates = new Template[SoldierKinds.All.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = Build(SoldierKinds.All[i], gunByName, log);
        return templates;
    }

    /// <summary>The template of one kind. Gun names that find no template are logged and left out.</summary>
    public static Template Build(SoldierKind kind, Func<string, Template?> gunByName, ILog? log = null, bool pooled = false)
    {
        var guns = new List<Template>();
        foreach (var name in kind.Guns)
        {
            var gun = gunByName(name);
            if (gun != null) guns.Add(gun);
            else log?.Warn($"soldier '{kind.TemplateName}': no gun template named '{name}'");
        }
        var gunList = guns.ToArray();
        if (!pooled) return new Template(kind.TemplateName, root => Fill(root, kind, gunList));
        return new Template(kind.TemplateName, root => Fill(root, kind, gunList)) { PoolSize = GameMainManager.CopiesPerKind };
    }

    static void Fill(SceneObject root, SoldierKind kind, Template[] guns)
    {
        float h = kind.Height;
        float k = h / 1.8f;
        root.Tag = GameTags.Character;
        root.Layer = GameLayers.Targetable;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 100f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = h;
        capsule.Radius = kind.Radius;
        capsule.Center = new Vector3(0, h * 0.5f, 0);
        var agent = root.AddComponent<NavAgent>();
        agent.Acceleration = 12f;
        root.AddComponent<ClipPlayer>();
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.Volume = 0.8f;
        voice.Bus = AudioBus.Voices;

        var ai = root.AddComponent<AIShooter>();
        ai.NavAI = agent;
        ai.Health = kind.Health;
        ai.movespeed = kind.MoveSpeed;
        ai.RotationSpeed = kind.RotationSpeed;
        ai.WeaponRange = kind.WeaponRange;
        ai.RetreatRange = kind.RetreatRange;
        ai.GunList = guns;
        ai.Mat = DeadBody;
        ai.BloodEffect = Blood;
        ai.Targeting_Height = 1f;
        bool heavy = kind.Build == SoldierBuild.Heavy;
        ai.HitAnimation = heavy
            ? new[] { EnemyClips.Flinch.Value }
            : new[] { EnemyClips.StaggerBack.Value, EnemyClips.TwistDouble.Value };
        ai.HurtAudio = heavy ? EnemySounds.HeavyHurt.Value : EnemySounds.RiflemanHurt.Value;
        ai.DeathAudio = heavy ? EnemySounds.HeavyDeath.Value : EnemySounds.RiflemanDeath.Value;

        SoldierBody.Build(root, kind, k);
        // Heavies a cube, riflemen a diamond: the kind reads without its colour.
        var marker = heavy
            ? KindMarker.Add(root, Shape.Box, new Vector3(0.34f), h + 0.55f, Quaternion.Identity)
            : KindMarker.Add(root, Shape.Box, new Vector3(0.3f), h + 0.55f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
        marker.Soldier = ai;

        var hand = root.CreateChild("GunLocation");
        hand.Transform.LocalPosition = new Vector3(0.24f, 1.2f, 0.42f) * k;
        ai.GunLocation = hand.Transform;
        var centre = root.CreateChild("CenterPoint");
        centre.Transform.LocalPosition = new Vector3(0, 1.2f, 0) * k;
        ai.CenterPoint = centre.Transform;

        // Replaced by a real gun on the first frame; inactive so it never runs.
        var placeholder = hand.CreateChild("PlaceholderGun");
        placeholder.Tag = GameTags.Weapon;
        placeholder.SetActive(false);
        ai.gunmode = placeholder.AddComponent<GunScript>();

        ShotTelegraph.Fit(root, withMark: false, new Rgba(1f, 0.22f, 0.12f, 0.7f)).Reach = kind.WeaponRange + 1f;
    }
}
