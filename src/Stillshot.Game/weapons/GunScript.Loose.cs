using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// The gun as a physical object: taken into a hand, let go, thrown. The halo shows while the gun lies loose.
public partial class GunScript
{
    /// <summary>Throws the gun away from its holder: physical again, loose, flying along the holder's facing.</summary>
    public void Throw(bool IsDestroy)
    {
        IsThrown = true;
        if (rig != null) rig.IsKinematic = false;
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = false;
        }
        Drop = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
        Transform.SetParent(null, true);
        if (GunOwner != null) Transform.Rotation = GunOwner.Transform.Rotation;
        if (IsDestroy)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        if (rig != null) rig.Velocity = (GunOwner?.Transform.Forward ?? Transform.Forward) * ThrowForce;
    }

    /// <summary>Lets the gun fall where it is; a dropped gun hits nobody.</summary>
    public void DropWeapon()
    {
        if (LaserLine != null)
        {
            LaserLine.Enabled = false;
            LaserLine.UseWorldSpace = false;
        }
        Transform.SetParent(null, true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
        Drop = true;
        if (rig != null)
        {
            rig.IsKinematic = false;
            rig.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Marks the gun as held: no longer loose, kinematic in the hand.</summary>
    public void EquipWeapon()
    {
        Drop = false;
        rig ??= GetComponent<Rigidbody>();
        if (rig != null) rig.IsKinematic = true;
    }

    /// <summary>Seconds the gun has lain loose, counted in physics-step lengths.</summary>
    public float LooseSeconds => DropCount;

    void HaloCheck()
    {
        if (halo != null && halo.Enabled != Drop) halo.Enabled = Drop;
    }
}
