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
        SceneObject.Tag = WeaponTag;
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
}
