using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// Seeing soldiers, aiming the pointer at them, firing, reloading, and finding a loose gun when its own runs dry.
public sealed partial class PlayerBot
{
    const float EyeHeight = 1.3f;
    const float ChestHeight = 1.0f;
    const float MaxFireRange = 28f;
    const float FireAngleDegrees = 4f;
    const float GunSearchRadius = 26f;
    const float PickUpDistance = 1.2f;
    // A newcomer: a reaction of about 0.3 s and an aim that wanders a few degrees either side of the target.
    const float NoviceReactionMin = 0.25f;
    const float NoviceReactionMax = 0.4f;
    const float NoviceAimErrorDegrees = 7f;
    const double NoviceAimHoldSeconds = 0.4;
    float aimWobble;
    double nextWobble;

    readonly List<RaycastHit> hits = new(32);
    readonly List<Collider> nearby = new(128);

    GameMainManager? spawner;
    SceneObject? spawnerMachine;
    AIShooter? target;
    bool targetVisible;
    double targetSeenAt;
    double nextReloadPress;
    double nextGunSearch;
    double nextSwitchPress;
    GunScript? wantedGun;
    long aimStep = -1;
    AIShooter? aimTarget;
    float aimError = float.PositiveInfinity;
    Vector3 aimDirection;

    /// <summary>Times the bot pressed fire with a target in its sights.</summary>
    public int TriggerPulls { get; private set; }

    void ForgetFight()
    {
        target = null;
        targetVisible = false;
        wantedGun = null;
        spawner = null;
        nextGunSearch = 0;
    }

    void Play()
    {
        if (Newcomer)
        {
            PlayAsPerson();
            return;
        }
        var heroObject = controller!.Character!;
        var pos = heroObject.Transform.Position;
        double now = engine.Time.RealSeconds;
        var gun = controller.GunScript;

        ChooseTarget(heroObject, pos, now);
        Aim(heroObject.Transform, pos, gun);
        if (targetVisible && Ready(gun) && now >= targetSeenAt) Fire();
        Reload(gun, now);

        if (Dry(gun)) SeekGun(pos, now, gun);
        else wantedGun = null;
        if (wantedGun == null) Manoeuvre(pos, now);
    }

    /// <summary>The nearest living soldier in line of sight; failing that, the nearest living one (to pre-aim at).</summary>
    void ChooseTarget(SceneObject heroObject, Vector3 pos, double now)
    {
        var pool = Spawner()?.Pool;
        AIShooter? seen = null, any = null;
        float seenD = float.PositiveInfinity, anyD = float.PositiveInfinity;
        if (pool != null)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                var o = pool[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                var ai = o.GetComponent<AIShooter>();
                if (ai == null || !(ai.Health > 0)) continue;
                float d = FlatDistance(pos, o.Transform.Position);
                if (d < anyD) { anyD = d; any = ai; }
                if (d < seenD && d <= MaxFireRange && Visible(heroObject, pos, ai)) { seenD = d; seen = ai; }
            }
        }
        var next = seen ?? any;
        bool visible = seen != null;
        // A target that just came into view takes a moment to react to.
        if (visible && (next != target || !targetVisible))
            targetSeenAt = now + (Novice ? random.Range(NoviceReactionMin, NoviceReactionMax) : random.Range(0.12f, 0.35f));
        target = next;
        targetVisible = visible;
    }

    /// <summary>Whether a ray from the hero's eyes to the soldier's chest meets that soldier before anything else.</summary>
    bool Visible(SceneObject heroObject, Vector3 pos, AIShooter ai)
    {
        var origin = pos + new Vector3(0, EyeHeight, 0);
        var to = ai.Transform.Position + new Vector3(0, ChestHeight, 0);
        return FirstSeen(heroObject, origin, to, ai.SceneObject);
    }

    /// <summary>Whether a ray from <paramref name="origin"/> to <paramref name="to"/> meets <paramref name="root"/> before anything else.</summary>
    bool FirstSeen(SceneObject heroObject, Vector3 origin, Vector3 to, SceneObject root)
    {
        var dir = to - origin;
        float len = dir.Length();
        if (len < 1e-3f) return true;
        int n = engine.Physics.RaycastAll(origin, dir, hits, len + 0.6f);
        bool result = false;
        for (int i = 0; i < n; i++)
        {
            var hit = hits[i].SceneObject;
            // The hero's own body and gun, and small things like guns and bullets, do not block the view.
            if (hit.Root == heroObject || hit.Tag == GameTags.Weapon || hit.Tag == GameTags.Ammo) continue;
            result = hit.Root == root;
            break;
        }
        hits.Clear();
        return result;
    }

    /// <summary>
    /// Points the pointer so the next shot flies at the target's feet, led by its walk; with no target, along the way
    /// the hero goes. The gun does not shoot quite where the hero faces: the shot takes parts of the aim point's,
    /// the hand's and the muzzle's rotations, so how far off it goes depends on the facing, and for some facings it
    /// even swings the other way. So after every physics step the bot works out, from where those parts sit on the
    /// body now, the facing whose shot meets the target, as a person learns where their gun really throws.
    /// </summary>
    void Aim(Transform hero, Vector3 pos, GunScript? gun)
    {
        Vector3 direction;
        float distance;
        if (target != null)
        {
            var at = target.Transform.Position;
            float speed = gun != null && gun.BulletSpeed > 1f ? gun.BulletSpeed : 30f;
            float t = MathF.Min(FlatDistance(pos, at) / speed, 1f);
            var v = target.NavAI != null ? target.NavAI.Velocity : Vector3.Zero;
            var led = at + new Vector3(v.X, 0, v.Z) * t;
            distance = MathF.Max(FlatDistance(pos, led), 2f);
            var wanted = Flat(led - pos);
            if (Novice) wanted = Wobble(wanted, engine.Time.RealSeconds);
            long steps = engine.Time.PhysicsStepCount;
            if (steps != aimStep || aimTarget != target)
            {
                aimStep = steps;
                aimTarget = target;
                SolveAim(hero, gun, wanted);
            }
            direction = aimDirection;
        }
        else if (heading.LengthSquared() > 0.01f)
        {
            direction = heading;
            distance = 4f;
            aimError = float.PositiveInfinity;
        }
        else return;
        var point = pos + direction * distance;
        var cam = controller!.PlayCam;
        if (cam == null || !cam.IsActiveAndEnabled) return;
        // The hero turns toward where the pointer's ray meets the floor.
        var screen = cam.WorldToScreenPoint(new Vector3(point.X, 0, point.Z));
        if (screen.Z <= cam.Near) return;
        var pixel = new Vector2(screen.X, screen.Y);
        engine.Input.PointerPosition = pixel;
        engine.Input.PointerCanvasPosition = CanvasMapping.For(engine.ScreenSize).ToCanvas(pixel);
    }

    /// <summary>
    /// Sets <see cref="aimDirection"/> to the facing whose shot flies nearest to <paramref name="wanted"/> (coarse
    /// sweep, then a fine one), and <see cref="aimError"/> to how far off a shot fired with the facing the hero has now
    /// would go, since the next step fires before it turns.
    /// </summary>
    void SolveAim(Transform hero, GunScript? gun, Vector3 wanted)
    {
        var aimPoint = controller!.CenterPoint_Gun;
        var hand = controller.GunLocation;
        var muzzle = gun?.Pointer;
        var facing = Flat(hero.Forward);
        if (aimPoint == null || hand == null || muzzle == null)
        {
            aimDirection = wanted;
            aimError = SignedYaw(facing, wanted);
            return;
        }
        var toBody = Quaternion.Inverse(hero.Rotation);
        var aimLocal = toBody * aimPoint.Rotation;
        var handLocal = toBody * hand.Transform.Rotation;
        var muzzleLocal = toBody * muzzle.Rotation;
        aimError = MathF.Abs(SignedYaw(Shot(hero.Rotation, aimLocal, handLocal, muzzleLocal), wanted));

        float bestYaw = 0, bestMiss = float.PositiveInfinity;
        for (int k = 0; k < 72; k++) Try(k * 5f);
        float coarse = bestYaw;
        for (int k = -4; k <= 4; k++) Try(coarse + k);
        aimDirection = new Vector3(MathF.Sin(bestYaw * MathUtil.Deg2Rad), 0, MathF.Cos(bestYaw * MathUtil.Deg2Rad));

        void Try(float yaw)
        {
            var face = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));
            // The facing exactly as the hero gets it from the pointer.
            var body = MathUtil.LookRotation(face, Vector3.UnitY);
            float miss = MathF.Abs(SignedYaw(Shot(body, aimLocal, handLocal, muzzleLocal), wanted));
            if (miss < bestMiss) { bestMiss = miss; bestYaw = yaw; }
        }
    }

    /// <summary>
    /// The flat line of a shot fired with the body turned to <paramref name="body"/>: the gun's aim point takes the
    /// hand's w as the shot goes off, and the bullet takes the aim point's x, y, z with the muzzle's w.
    /// </summary>
    static Vector3 Shot(Quaternion body, Quaternion aimLocal, Quaternion handLocal, Quaternion muzzleLocal)
    {
        var a = Quaternion.Normalize(body * aimLocal);
        var h = Quaternion.Normalize(body * handLocal);
        var m = Quaternion.Normalize(body * muzzleLocal);
        var mixed = Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, h.W));
        var flight = Quaternion.Normalize(new Quaternion(mixed.X, mixed.Y, mixed.Z, m.W));
        var forward = Vector3.Transform(Vector3.UnitZ, flight);
        forward.Y = 0;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    /// <summary>The turn about the vertical axis, in radians, that takes flat direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    static float SignedYaw(Vector3 from, Vector3 to)
    {
        float cross = from.Z * to.X - from.X * to.Z;
        return MathF.Atan2(cross, Vector3.Dot(from, to));
    }

    /// <summary>The wanted direction turned by the newcomer's present aim error, which drifts to a new value now and then.</summary>
    Vector3 Wobble(Vector3 wanted, double now)
    {
        if (now >= nextWobble)
        {
            nextWobble = now + NoviceAimHoldSeconds;
            aimWobble = random.Range(-NoviceAimErrorDegrees, NoviceAimErrorDegrees) * MathUtil.Deg2Rad;
        }
        float c = MathF.Cos(aimWobble), s = MathF.Sin(aimWobble);
        return new Vector3(wanted.X * c + wanted.Z * s, 0, -wanted.X * s + wanted.Z * c);
    }

    static bool Ready(GunScript? gun) => gun != null && !gun.IsDestroyed && gun.AllowToFire && gun.ammocount > 0 && !gun.IsRealoding;

    static bool Dry(GunScript? gun) => gun == null || gun.IsDestroyed || (gun.ammocount <= 0 && gun.TotalAmmo <= 0 && !gun.IsRealoding);

    /// <summary>Fires once the predicted shot lines up with the target.</summary>
    void Fire()
    {
        if (!(MathF.Abs(aimError) <= FireAngleDegrees * MathUtil.Deg2Rad)) return;
        engine.Input.PressButton(ButtonNames.PrimaryWeapon);
        TriggerPulls++;
    }

    /// <summary>Reloads a dry clip at once, and a half-empty one while nobody is in sight.</summary>
    void Reload(GunScript? gun, double now)
    {
        if (gun == null || gun.IsDestroyed || gun.IsRealoding || gun.TotalAmmo <= 0 || now < nextReloadPress) return;
        bool empty = gun.ammocount <= 0;
        bool quiet = !targetVisible && gun.ammocount < gun.AmmoClip / 2;
        if (!empty && !quiet) return;
        engine.Input.PressButton(ButtonNames.Reload);
        nextReloadPress = now + (empty ? 0.5 : 2.5);
    }

    /// <summary>Walks to the nearest loose gun that still holds rounds and picks it up with the switch button.</summary>
    /// <summary>Walks to the nearest loose gun that still holds rounds and picks it up with the switch button.</summary>
    void SeekGun(Vector3 pos, double now, GunScript? gun)
    {
        if (wantedGun != null && (wantedGun.IsDestroyed || !wantedGun.Drop || !wantedGun.SceneObject.ActiveInHierarchy || wantedGun == gun))
            wantedGun = null;
        if (wantedGun == null && now >= nextGunSearch)
        {
            nextGunSearch = now + 0.5;
            wantedGun = NearestLooseGun(pos);
            if (wantedGun != null) PlanTo(pos, wantedGun.Transform.Position);
        }
        if (wantedGun == null) return;
        var at = wantedGun.Transform.Position;
        if (FlatDistance(pos, at) <= PickUpDistance)
        {
            Steer(Vector3.Zero);
            heading = Vector3.Zero;
            if (now >= nextSwitchPress)
            {
                engine.Input.PressButton(ButtonNames.SwitchWeapon);
                nextSwitchPress = now + 0.3;
            }
            return;
        }
        FollowPath(pos, now, at);
    }

    GunScript? NearestLooseGun(Vector3 pos)
    {
        engine.Physics.OverlapSphere(pos, GunSearchRadius, nearby);
        GunScript? best = null;
        float bestD = float.PositiveInfinity;
        var hero = controller!.Character;
        for (int i = 0; i < nearby.Count; i++)
        {
            var g = nearby[i].SceneObject.GetComponent<GunScript>();
            if (g == null || !g.Drop || g.GunOwner == hero || g.ammocount + g.TotalAmmo <= 0) continue;
            float d = FlatDistance(pos, g.Transform.Position);
            if (d < bestD) { bestD = d; best = g; }
        }
        nearby.Clear();
        return best;
    }

    GameMainManager? Spawner()
    {
        if (spawner != null && !spawner.IsDestroyed) return spawner;
        spawner = spawnerMachine != null && !spawnerMachine.IsDestroyed ? spawnerMachine.GetComponent<GameMainManager>() : null;
        return spawner;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
