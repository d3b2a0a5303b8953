/*
 * Assembles the enemy tank as a tree of scene objects under one root. Fill puts the driving,
 * turret and AI components on the root, then calls Body, Turret and HealthBar, which create the
 * children and hand back what those components refer to: the hull object, the turret with its
 * launcher, and the health label. Body has to run before Turret, because the turret's position is
 * read from an anchor made on the body. Forward is +Z throughout, and the heights of the parts are
 * measured from the root's floor level.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The enemy tank: a low-poly hull on treads in hostile reds with a turret of twin rocket pods, a reload beacon,
/// and a health bar over it. The root (tagged "Tank") carries the kinematic body, the navigation agent, the
/// controller, the hull and the turret settings; the hull body carries the engine's hum.
/// </summary>
public static class TankTemplates
{
    public const string Name = "EnemyTank";

    // Drive, armour and fire numbers; tuned so a tank is a slow, dangerous target that a moving hero can dodge.
    public const float Speed = 2.2f;
    public const float RotationSpeed = 5f;
    public const float Armor = 20f;
    public const float Health = 240f;
    public const float TurretRotationSpeed = 3f;
    /// <summary>
    /// Feeds both the turret's range and the reach of the shot warning, so the two stay equal when
    /// this number changes.
    /// </summary>
    public const float WeaponRange = 12f;
    public const float ShootDelay = 10f;
    /// <summary>Game seconds into a match before its tanks roll in: the opening is the soldiers' alone.</summary>
    public const float JoinAfterSeconds = 40f;
    public const float RocketSpeed = 8f;
    public const float RocketDamage = 40f;
    public const float RocketPenetration = 30f;
    public const float ReloadingTime = 6f;
    public const float ReloadAfterShots = 1f;

    public static readonly Rgba HullRed = Rgba.FromBytes(160, 30, 32);
    public static readonly Rgba TurretRed = Rgba.FromBytes(118, 20, 26);
    static readonly Rgba Tread = Rgba.FromBytes(34, 31, 32);
    static readonly Rgba Wheel = Rgba.FromBytes(70, 66, 64);
    static readonly Rgba Hazard = Rgba.FromBytes(236, 176, 20);
    static readonly Rgba PodMouth = Rgba.FromBytes(18, 16, 16);
    static readonly Rgba Beacon = Rgba.FromBytes(255, 170, 20);

    /// <summary>
    /// Static fields are initialised in textual order, so the colours above are already set when
    /// this template is constructed. Keep it below them, since Fill reads them.
    /// </summary>
    public static readonly Template Tank = new(Name, Fill);

    /// <summary>Builds a tank into <paramref name="root"/>.</summary>
    public static void Fill(SceneObject root)
    {
        root.Tag = GameTags.Tank;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces do not drive the tank; its movement is left to
        // the components added below.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 4000f;
        var agent = root.AddComponent<NavAgent>();
        agent.Acceleration = 4f;

        // Made before the AI, the marker and the health bar because they all hold a reference to
        // this one instance. Its own Body, TurretLocation and HealthText can only be set further
        // down, once those objects exist.
        var hull = root.AddComponent<TankButtom>();
        hull.Speed = Speed;
        hull.rotationspeed = RotationSpeed;
        hull.Armor = Armor;
        hull.Health = Health;
        hull.ExplosionEffect = TankEffects.WreckExplosion;
        var upper = root.AddComponent<TankUpper>();
        upper.TurretRotationSpeed = TurretRotationSpeed;
        upper.WeaponRange = WeaponRange;
        var ai = root.AddComponent<AITank>();
        // The AI works through direct references to the two halves and the agent, so all three
        // must have been added by now.
        ai.ButtomProp = hull;
        ai.UpperProp = upper;
        ai.NavAI = agent;
        ai.ShootDelay = ShootDelay;
        ai.Targeting_Height = 1f;

        var body = Body(root);
        hull.Body = body;
        var anchor = body.CreateChild("TurretLocation");
        anchor.Transform.LocalPosition = new Vector3(0, 1.0f, -0.15f);
        hull.TurretLocation = anchor;

        // The turret hangs from the root, not from the body, so turning one does not turn the
        // other. It reuses the anchor's local position as its own, which puts both at the same
        // place, (0, 1.0, -0.15), only because Body leaves its object at the root's origin. Moving
        // the body object would part them.
        var turret = Turret(root, anchor.Transform.LocalPosition, out var launcher);
        upper.Turret = turret;
        upper.Primary = launcher;
        launcher.CannonOwner = turret;
        launcher.BodyHolder = root;

        // Starts shown: the first step puts it out and starts the countdown to the first salvo.
        var beacon = turret.CreateChild("ReloadBeacon");
        // A child of the turret, so the beacon turns with it. The lamp sits at the beacon's origin
        // and the post is centred 0.2 lower, which places it underneath.
        beacon.Transform.LocalPosition = new Vector3(0.45f, 0.95f, -0.55f);
        MeshRenderer.Add(beacon, Shape.Cylinder, Tread, new Vector3(0.05f, 0.4f, 0.05f), new Vector3(0, -0.2f, 0));
        var lamp = MeshRenderer.Add(beacon, Shape.LowSphere, Beacon, new Vector3(0.22f, 0.22f, 0.22f));
        lamp.Emissive = true;
        lamp.CastShadows = false;
        upper.Notification = beacon;

        // The link runs both ways: the bar holds the hull it reports on, and the hull gets the
        // label returned here.
        hull.HealthText = HealthBar(root, hull);
        // A flat white ring over the turret: a tank, whatever its paint.
        KindMarker.Add(root, Shape.Cylinder, new Vector3(1.2f, 0.08f, 1.2f), 2.4f, Quaternion.Identity).Tank = hull;
        var warn = ShotTelegraph.Fit(root, withMark: true, new Rgba(1f, 0.45f, 0.1f, 0.8f));
        // Same constant as the turret's range, so the warning covers the distance the weapon does.
        warn.Reach = WeaponRange;
        warn.GlintLarge = 1.1f;
    }

    static SceneObject Body(SceneObject root)
    {
        var body = root.CreateChild("Body");
        var box = body.AddComponent<BoxCollider>();
        // Centred at half its height, the collider stands on the floor and ends at 1.0, exactly
        // where the turret's collider begins. Changing its height means moving the turret anchor
        // too.
        box.Size = new Vector3(2.3f, 1.0f, 3.3f);
        box.Center = new Vector3(0, 0.5f, 0);
        var hum = body.AddComponent<AudioSource>();
        // The first tank to ask makes the Lazy synthesize the clip; later tanks share that same
        // one.
        hum.Clip = TankSounds.EngineHum.Value;
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.Volume = 0.7f;

        MeshRenderer.Add(body, Shape.Box, HullRed, new Vector3(1.7f, 0.55f, 2.9f), new Vector3(0, 0.72f, 0));
        // A sloped glacis plate and an engine deck at the back.
        MeshRenderer.Add(body, Shape.Box, HullRed, new Vector3(1.7f, 0.5f, 0.6f), new Vector3(0, 0.62f, 1.55f))
            .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f);
        MeshRenderer.Add(body, Shape.Box, TurretRed, new Vector3(1.3f, 0.12f, 0.8f), new Vector3(0, 1.02f, -1.0f));
        MeshRenderer.Add(body, Shape.Box, Hazard, new Vector3(1.72f, 0.1f, 0.08f), new Vector3(0, 0.82f, -1.46f));
        // Steps by 2, so side takes only -1 and 1: one pass for each tread, with the sign
        // mirroring the x offsets.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 1.0f;
            MeshRenderer.Add(body, Shape.Box, Tread, new Vector3(0.5f, 0.6f, 3.3f), new Vector3(x, 0.32f, 0));
            MeshRenderer.Add(body, Shape.Box, TurretRed, new Vector3(0.6f, 0.08f, 3.3f), new Vector3(x, 0.66f, 0));
            for (int w = 0; w < 4; w++)
            {
                // The turn of a quarter circle about Z lays the cylinder's axis along X, as an
                // axle lies. Wheel centres are at x = 1.27 either side, just past the tread's
                // outer face at 1.0 + 0.25 = 1.25, so they show. Along the hull they fall at z =
                // -1.15, -0.38, 0.39 and 1.16.
                MeshRenderer.Add(body, Shape.Cylinder, Wheel, new Vector3(0.44f, 0.08f, 0.44f), new Vector3(x + side * 0.27f, 0.3f, -1.15f + w * 0.77f))
                    .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
        }
        return body;
    }

    static SceneObject Turret(SceneObject root, Vector3 at, out WeaponScript launcher)
    {
        var turret = root.CreateChild("Turret");
        turret.Transform.LocalPosition = at;
        var box = turret.AddComponent<BoxCollider>();
        // Reaches 0.1 beyond the main turret box on each side, at both ends and on top, and starts
        // at the turret's origin.
        box.Size = new Vector3(1.5f, 0.6f, 1.7f);
        box.Center = new Vector3(0, 0.3f, 0);
        MeshRenderer.Add(turret, Shape.Box, TurretRed, new Vector3(1.3f, 0.5f, 1.5f), new Vector3(0, 0.25f, 0));
        MeshRenderer.Add(turret, Shape.Pyramid, TurretRed, new Vector3(1.0f, 0.25f, 1.1f), new Vector3(0, 0.62f, -0.1f));
        MeshRenderer.Add(turret, Shape.Box, Hazard, new Vector3(0.5f, 0.06f, 0.3f), new Vector3(0, 0.52f, 0.55f));

        // An object without a mesh that only carries the weapon script; the visible pods are its
        // siblings under the turret.
        var weapon = turret.CreateChild("Launcher");
        weapon.Transform.LocalPosition = new Vector3(0, 0.35f, 0.2f);
        launcher = weapon.AddComponent<WeaponScript>();
        launcher.Ballistic = TankEffects.Rocket;
        launcher.BallisticSpeed = RocketSpeed;
        launcher.Type = TypeofWeapon.Missile;
        launcher.ReloadingTime = ReloadingTime;
        launcher.ReloadAfterShots = ReloadAfterShots;
        launcher.Damage = RocketDamage;
        launcher.Penetration = RocketPenetration;
        launcher.MuzzleFlash = TankEffects.LaunchFlash;

        var points = new WeaponProperties[2];
        for (int i = 0; i < points.Length; i++)
        {
            float x = i == 0 ? -0.62f : 0.62f;
            var pod = turret.CreateChild(i == 0 ? "PodLeft" : "PodRight");
            pod.Transform.LocalPosition = new Vector3(x, 0.35f, 0.35f);
            MeshRenderer.Add(pod, Shape.Box, Tread, new Vector3(0.34f, 0.34f, 1.25f));
            // The pod is 1.25 long, so its front face is at 0.625; the dark disc at 0.63 lies just
            // ahead of it and is not swallowed by the box.
            MeshRenderer.Add(pod, Shape.Cylinder, PodMouth, new Vector3(0.24f, 0.04f, 0.24f), new Vector3(0, 0, 0.63f))
                .LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var mouth = pod.CreateChild("LaunchPoint");
            // In turret space this is z = 0.35 + 0.8 = 1.15, ahead of both the pod's face at 0.975
            // and the front of the turret's collider at 0.85. A rocket therefore starts clear of
            // the tank's own shape; keep that gap when resizing either.
            mouth.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
            points[i] = new WeaponProperties { LaunchLocation = mouth.Transform };
        }
        launcher.LaunchLocations = points;
        return turret;
    }

    /// <summary>A frame with a red fill and the hull's health over it, kept above the tank on screen.</summary>
    static UiLabel HealthBar(SceneObject root, TankButtom hull)
    {
        var holder = root.CreateChild("HealthBar");
        var anchor = holder.CreateChild("BarAnchor");
        anchor.Transform.LocalPosition = new Vector3(0, 2.3f, 0);

        var frame = holder.CreateChild("HealthBarFrame");
        var frameRect = frame.AddComponent<UiRect>();
        frameRect.Place(Vector2.Zero, Vector2.Zero, new Vector2(104, 22), new Vector2(0.5f, 1f));
        // Under every menu and the controls, and never in the way of a click.
        frameRect.SortOrder = -10;
        frameRect.RaycastTarget = false;
        var back = frame.AddComponent<UiPanel>();
        back.Color = new Rgba(0.06f, 0.05f, 0.06f, 0.75f);
        back.Roundness = 0.3f;

        var fill = frame.CreateChild("HealthBarFill");
        var fillRect = fill.AddComponent<UiRect>();
        // A fill of 96 by 14 in a frame of 104 by 22 leaves a border of 4 on all sides, which is
        // also the 4 of the left offset.
        fillRect.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(96, 14));
        fillRect.RaycastTarget = false;
        fill.AddComponent<UiPanel>().Color = Rgba.FromBytes(220, 40, 36);

        var text = frame.CreateChild("TankHealthText");
        var textRect = text.AddComponent<UiRect>();
        textRect.Fill();
        textRect.RaycastTarget = false;
        var label = text.AddComponent<UiLabel>();
        label.FontSize = 16;
        label.Color = Rgba.White;

        var bar = holder.AddComponent<TankHealthBar>();
        bar.Hull = hull;
        bar.Anchor = anchor.Transform;
        bar.Frame = frameRect;
        bar.Fill = fillRect;
        // Has to equal the width given to the fill's rect above; change the two together.
        bar.FullWidth = 96f;
        return label;
    }
}
