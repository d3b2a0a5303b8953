using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>How a launcher trigger fires.</summary>
public enum TypeofWeapon
{
    /// <summary>A trigger does nothing and is not counted.</summary>
    Melee = 0,
    /// <summary>A salvo: one projectile per launch point, 0.3 s of game time apart, each with a muzzle flash.</summary>
    Missile = 1,
    /// <summary>A volley: one projectile per launch point, all at once, without muzzle flashes.</summary>
    Gun = 2,
}

/// <summary>One launch point of a launcher: a projectile leaves at its position and rotation.</summary>
public sealed class WeaponProperties
{
    public Transform? LaunchLocation;
}

/// <summary>
/// A tank turret's launcher. Every trigger sends out one fresh projectile per launch point, as a volley or a salvo,
/// and after a set number of triggers it reloads for a while, ignoring triggers. It keeps no pool: each projectile
/// is a new copy of its template, and spent ones are removed once they have ended their flight.
/// </summary>
public class WeaponScript : Behaviour
{
    const float SalvoInterval = 0.3f;

    public Template? Ballistic;
    public float BallisticSpeed = 30;
    public WeaponProperties[] LaunchLocations = Array.Empty<WeaponProperties>();
    public TypeofWeapon Type = TypeofWeapon.Gun;
    public float ReloadingTime;
    public float ReloadAfterShots = 20;
    public SceneObject? CannonOwner;
    public SceneObject? BodyHolder;
    public float Damage;
    public float Penetration;
    public Template? MuzzleFlash;
    public bool IsReloading;
    float cntReload;
    float cntShots;

    // Projectiles still in the scene; a spent one stays inactive, so it is removed on the frame after it ends.
    readonly List<SceneObject> launched = new(16);
    bool warnedNoBallistic;
    bool warnedNoBullet;

    /// <summary>Triggers since the last reload.</summary>
    public float ShotsSinceReload => cntShots;
    /// <summary>Seconds of frame time spent in the current reload.</summary>
    public float ReloadElapsed => cntReload;
    /// <summary>Projectiles of this launcher still in the scene (in flight, or spent and about to be removed).</summary>
    public int LaunchedCount => launched.Count;

    /// <summary>Fires once unless the launcher is a melee one or reloading; every trigger that fires counts toward the reload.</summary>
    public void TriggerWeapon()
    {
        if ((Type != TypeofWeapon.Missile && Type != TypeofWeapon.Gun) || IsReloading) return;
        if (Type == TypeofWeapon.Gun)
        {
            for (int i = 0; i < LaunchLocations.Length; i++) Launch(LaunchLocations[i], false);
        }
        else if (salvoRun.IsRunning) StartSequence(LaunchSeq());
        else salvoRun = StartSequence((salvo ??= new SalvoRoutine(this)).Restart());

        cntShots++;
        if (cntShots >= ReloadAfterShots)
        {
            IsReloading = true;
            cntShots = 0;
        }
    }

    /// <summary>A salvo: the launch points in order, the first at once and each next one 0.3 s of game time later.</summary>
    public IEnumerator<Wait> LaunchSeq()
    {
        for (int i = 0; i < LaunchLocations.Length; i++)
        {
            if (i > 0) yield return Wait.For(SalvoInterval);
            Launch(LaunchLocations[i], true);
        }
    }

    // Every salvo walks the same routine, restarted, instead of an iterator a trigger; one triggered while the last
    // still runs gets its own, as before.
    SalvoRoutine? salvo;
    SequenceHandle salvoRun;

    sealed class SalvoRoutine(WeaponScript weapon) : IEnumerator<Wait>
    {
        int next;
        public SalvoRoutine Restart()
        {
            next = 0;
            return this;
        }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;
        public bool MoveNext()
        {
            var points = weapon.LaunchLocations;
            if (next >= points.Length) return false;
            weapon.Launch(points[next++], true);
            if (next >= points.Length) return false;
            Current = Wait.For(SalvoInterval);
            return true;
        }
        public void Reset() => next = 0;
        public void Dispose() { }
    }

    void Launch(WeaponProperties? point, bool salvo)
    {
        var at = point?.LaunchLocation;
        if (at == null || at.SceneObject.IsDestroyed) return;
        if (Ballistic == null)
        {
            if (!warnedNoBallistic) Engine.Log.Warn($"launcher '{SceneObject.Name}' has no projectile template; it fires nothing");
            warnedNoBallistic = true;
            return;
        }
        var position = at.Position;
        var rotation = at.Rotation;
        var copy = Instantiate(Ballistic, position, rotation);
        SoundCaptions.Of(Engine)?.Post(Engine, SoundCaptions.TankFires);
        var bullet = copy.GetComponent<BulletScript>();
        if (bullet != null)
        {
            bullet.CannonOwner = CannonOwner;
            bullet.BodyHolder = BodyHolder;
            bullet.Damage = Damage;
            bullet.PenetrationPower = Penetration;
        }
        if (salvo && MuzzleFlash != null) Instantiate(MuzzleFlash, position, rotation);
        if (bullet != null && CannonOwner != null && BodyHolder != null)
        {
            bullet.BulletSpeed = BallisticSpeed;
            launched.Add(copy);
        }
        else
        {
            if (bullet == null && !warnedNoBullet) Engine.Log.Warn($"launcher '{SceneObject.Name}': projectile '{Ballistic.Name}' carries no bullet; copies are removed");
            warnedNoBullet |= bullet == null;
            Engine.Destroy(copy);
        }
    }

    protected override void OnFrame()
    {
        if (IsReloading)
        {
            cntReload += Time.DeltaTime;
            if (cntReload >= ReloadingTime)
            {
                cntReload = 0;
                IsReloading = false;
            }
        }
        RemoveSpent();
    }

    void RemoveSpent()
    {
        for (int i = launched.Count - 1; i >= 0; i--)
        {
            var p = launched[i];
            if (p.IsDestroyed) { launched.RemoveAt(i); continue; }
            if (p.ActiveSelf) continue;
            Engine.Destroy(p);
            launched.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        // Flights last a second at most, so whatever is left when the turret goes is spent or about to be.
        for (int i = 0; i < launched.Count; i++)
            if (!launched[i].IsDestroyed) Engine.Destroy(launched[i]);
        launched.Clear();
    }
}
