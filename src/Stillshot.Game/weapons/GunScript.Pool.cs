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

    // A reload can open the gate early, so shots' waits may overlap; four cover every overlap seen in play.
    const int FireGates = 4;
    readonly ReusableWait?[] gates = new ReusableWait?[FireGates];
    readonly SequenceHandle[] gateHandles = new SequenceHandle[FireGates];

    /// <summary>
    /// Starts <see cref="RateofFire_Count"/>'s wait as one of the routines the gun keeps and restarts, instead of an
    /// iterator per shot (the most common allocation of a fight); with every one still waiting it falls back to a
    /// fresh iterator.
    /// </summary>
    void StartFireGate()
    {
        for (int i = 0; i < FireGates; i++)
        {
            if (gateHandles[i].IsRunning) continue;
            EnumROF = gateHandles[i] = StartSequence((gates[i] ??= NewFireGate()).Restart());
            return;
        }
        EnumROF = StartSequence(RateofFire_Count());
    }

    ReusableWait NewFireGate() => new(CloseFireGate, Wait.ForReal(RateOfFire), OpenFireGate);

    void MakeRoutines()
    {
        for (int i = 0; i < FireGates; i++) gates[i] ??= NewFireGate();
        reloadA ??= new ReloadRun(this);
        reloadB ??= new ReloadRun(this);
    }
    void CloseFireGate() => AllowToFire = false;
    void OpenFireGate()
    {
        AllowToFire = true;
        StopSequence(EnumROF);
    }

    ReloadRun? reloadA, reloadB;

    /// <summary>
    /// Starts <see cref="ReloadCount_Count"/> as one of two routines the gun keeps and restarts (a reload asked for
    /// while one runs overlaps it, as before); a third at once falls back to a fresh iterator.
    /// </summary>
    public SequenceHandle StartReload()
    {
        var r = reloadA ??= new ReloadRun(this);
        if (!r.IsFree) r = reloadB ??= new ReloadRun(this);
        if (!r.IsFree) return StartSequence(ReloadCount_Count());
        r.Restart();
        return r.Handle = StartSequence(r);
    }

    // ReloadCount_Count as a restartable state machine; keep the two in step.
    sealed class ReloadRun(GunScript gun) : IEnumerator<Wait>
    {
        int step;

        public SequenceHandle Handle;
        public bool IsFree => !Handle.IsRunning;
        public void Restart() => step = 0;
        public Wait Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var g = gun;
            switch (step)
            {
                case 0:
                    if (g.TotalAmmo >= 1 && g.ammocount < g.AmmoClip)
                    {
                        g.AllowToFire = false;
                        g.IsRealoding = true;
                        g.Audio?.PlayOneShot(g.ReloadSounds);
                        g.CaptionReload();
                        Current = Wait.Frame;
                        step = 1;
                        return true;
                    }
                    break;
                case 1:
                    if (g.Audio != null && g.Audio.IsPlaying) return true;
                    int n = g.AmmoClip - g.ammocount;
                    g.ammocount = g.AmmoClip;
                    g.TotalAmmo -= n;
                    if (g.TotalAmmo <= 0) g.TotalAmmo = 0;
                    if (g.bypassBullet)
                    {
                        g.TotalAmmo = g.TotalAmmoHolder;
                        g.ammocount = g.AmmoClip;
                    }
                    g.AllowToFire = true;
                    g.WarheadDisable(true);
                    break;
                default:
                    return false;
            }
            step = 2;
            g.IsRealoding = false;
            g.StopSequence(g.EnumReload);
            return false;
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }
}
