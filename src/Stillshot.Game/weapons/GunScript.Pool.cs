using System.Collections;
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// Guns are pooled: a soldier's next life takes back a gun that was put away, bullets and all, instead of building
// a gun and its 31 bullets again. Taking one back leaves it as its template made it.
public partial class GunScript : IReusable
{
    void IReusable.OnReuse()
    {
        GunOwner = null;
        TotalAmmo = TotalAmmoHolder;
        ammocount = AmmoClip;
        AllowToFire = true;
        IsRealoding = false;
        IsThrown = false;
        Drop = false;
        DropCount = 0;
        removing = false;
        lastHit = null;
        bypassBullet = false;
        EnumReload = default;
        EnumROF = default;
        SceneObject.Tag = GameTags.Weapon;
        if (rig != null)
        {
            rig.Velocity = Vector3.Zero;
            rig.AngularVelocity = Vector3.Zero;
            rig.IsKinematic = true;
            rig.CollisionGroup = 0;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = true;
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = true;
        }
        if (halo != null) halo.Enabled = false;
        if (IsWarHead) Warhead?.SetActive(true);
    }

    FireGate? gateA, gateB;

    /// <summary>
    /// Starts <see cref="RateofFire_Count"/>'s wait as one of two routines the gun keeps and restarts, instead of an
    /// iterator per shot (the most common allocation of a fight). A reload can open the gate early, so a second
    /// shot's wait may overlap the first's; a third at once falls back to a fresh iterator.
    /// </summary>
    void StartFireGate()
    {
        var g = gateA ??= new FireGate(this);
        if (!g.IsFree) g = gateB ??= new FireGate(this);
        if (!g.IsFree)
        {
            EnumROF = StartSequence(RateofFire_Count());
            return;
        }
        g.Restart();
        EnumROF = g.Handle = StartSequence(g);
    }

    sealed class FireGate(GunScript gun) : IEnumerator<Wait>
    {
        int step;

        public SequenceHandle Handle;
        public bool IsFree => !Handle.IsRunning;
        public void Restart() => step = 0;
        public Wait Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    gun.AllowToFire = false;
                    Current = Wait.ForReal(gun.RateOfFire);
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    gun.AllowToFire = true;
                    gun.StopSequence(gun.EnumROF);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }
}
