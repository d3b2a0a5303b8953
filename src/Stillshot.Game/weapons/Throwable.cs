using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What kind of throwable an object is.</summary>
public enum ThrowableType
{
    grenade = 0,
    explosive = 1,
    sharpobject = 2,
    blockable = 3,
    destroyable = 4,
    Wall = 5,
}

/// <summary>
/// A map object the player can hurl, as far as bullets and the player controller need one: its kind, its flight
/// and explosion flags, the throw and the explosion entry point.
/// </summary>
public class Throwable : Behaviour
{
    public Template? effects;
    public float Damage = 30;
    public float ThrowForce = 30;
    public float Range = 2;
    public ThrowableType Type = ThrowableType.blockable;
    public bool IsThrown;
    public SceneObject? Thrower;
    public bool Hasexplode;

    /// <summary>Throws the object from <paramref name="WhoThrow"/> along its facing.</summary>
    public void ThrowMe(SceneObject WhoThrow)
    {
        if (Type == ThrowableType.Wall) return;
        Thrower = WhoThrow.Root;
        Transform.Position = WhoThrow.Transform.Position;
        var rig = GetComponent<Rigidbody>();
        if (rig != null)
        {
            rig.IsKinematic = false;
            rig.Velocity = WhoThrow.Transform.Forward * ThrowForce;
        }
        IsThrown = true;
    }

    /// <summary>Explodes once; later calls do nothing.</summary>
    public void ExplodeTrigger()
    {
        if (Hasexplode) return;
        Hasexplode = true;
        if (effects != null) Instantiate(effects, Transform.Position, Transform.Rotation);
    }
}
