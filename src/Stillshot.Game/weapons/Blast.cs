using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// What every explosion does to whatever it can hurt, whatever set it off: bullets and throwables share these rules
/// and differ only in how they push and in what else they touch.
/// </summary>
public static class Blast
{
    /// <summary>
    /// Applies an explosion to <paramref name="root"/>, reached through its collider <paramref name="touched"/>. A
    /// living body is dealt its whole remaining health as an explosion, bleeds where <paramref name="touched"/> is,
    /// and is pushed by <paramref name="push"/> with <paramref name="killPush"/> if the blow killed it; a body already
    /// dead is left alone, so a body reached through several colliders is struck once. Living armour is offered its
    /// whole remaining health once per blast, softened by <paramref name="armourPenetration"/> percent;
    /// <paramref name="struck"/> holds the armoured roots this blast has already struck (the caller clears it for each
    /// blast).
    /// </summary>
    /// <param name="source">The exploding component; handed back to <paramref name="push"/> and used to copy the blood.</param>
    /// <param name="touched">The collider of the root the blast reached.</param>
    /// <param name="root">The object struck.</param>
    /// <param name="killPush">The push given to a body the blow killed.</param>
    /// <param name="armourPenetration">The blast's armour penetration, in percent.</param>
    /// <param name="struck">The armoured roots this blast has struck so far.</param>
    /// <param name="push">The source's own push; a static lambda or method group, so a call allocates nothing.</param>
    /// <param name="cause">Who set the blast off and what burst, handed to what it hurts.</param>
    /// <returns>Whether the root can be hurt, alive or not; when false the caller's own cases follow.</returns>
    public static bool Strike<TSource>(TSource source, Collider touched, SceneObject root, float killPush,
        Action<TSource, SceneObject, float> push, float armourPenetration, List<SceneObject> struck, in HitSource cause)
        where TSource : Component
    {
        var target = root.GetComponent<IDamageable>();
        if (target == null) return false;
        if (target.Armoured)
        {
            if (target.Health > 0 && !struck.Contains(root))
            {
                struck.Add(root);
                target.TakeHit(new Hit(target.Health, cause, Explosion: true, ArmourPenetration: armourPenetration));
            }
            return true;
        }
        if (target.Health > 0)
        {
            target.TakeHit(new Hit(target.Health, cause, Explosion: true, From: source.Transform.Position));
            var blood = target.BloodEffect;
            if (blood != null) source.Instantiate(blood, touched.Transform.Position, touched.Transform.Rotation);
            if (target.Health <= 0) push(source, root, killPush);
        }
        return true;
    }

    /// <summary>Armour penetration, in percent, of a blast that carries none of its own (a throwable's).</summary>
    public const float DefaultPenetration = 10f;
}
