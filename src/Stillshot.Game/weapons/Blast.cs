using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// What every explosion does to the living and to tanks, whatever set it off: bullets and throwables share these rules
/// and differ only in how they push and in what else they touch.
/// </summary>
public static class Blast
{
    /// <summary>
    /// Applies an explosion to <paramref name="root"/>, reached through its collider <paramref name="touched"/>. A
    /// living soldier or player is dealt its whole remaining health (a soldier's death counts as an explosion death),
    /// bleeds where <paramref name="touched"/> is, and is pushed by <paramref name="push"/> with
    /// <paramref name="killPush"/> if the blow killed it. A body already dead is left alone, so a body reached through
    /// several colliders is struck once.
    /// </summary>
    /// <param name="source">The exploding component; handed back to <paramref name="push"/> and used to copy the blood.</param>
    /// <param name="touched">The collider of the root the blast reached.</param>
    /// <param name="root">The object struck.</param>
    /// <param name="killPush">The push given to a body the blow killed.</param>
    /// <param name="push">The source's own push; a static lambda or method group, so a call allocates nothing.</param>
    /// <returns>Whether the root is a soldier or the player, alive or not; when false the caller's own cases follow.</returns>
    public static bool StrikeLiving<TSource>(TSource source, Collider touched, SceneObject root, float killPush,
        Action<TSource, SceneObject, float> push) where TSource : Component
    {
        var ai = root.GetComponent<AIShooter>();
        if (ai != null)
        {
            if (ai.Health > 0)
            {
                ai.HealthAI(ai.Health, true);
                Bleed(source, ai.BloodEffect, touched);
                if (ai.Health <= 0) push(source, root, killPush);
            }
            return true;
        }
        var player = root.GetComponent<StatusChecker>();
        if (player != null)
        {
            if (player.GetHealth() > 0)
            {
                player.HealthPlayer(player.GetHealth(), source.Transform.Position);
                Bleed(source, player.BloodEffect, touched);
                if (player.GetHealth() <= 0) push(source, root, killPush);
            }
            return true;
        }
        return false;
    }

    /// <summary>Armour penetration, in percent, of a blast that carries none of its own (a throwable's).</summary>
    public const float DefaultPenetration = 10f;

    /// <summary>
    /// Applies an explosion to a tank: the hull of <paramref name="root"/>, while it lives, is offered its whole
    /// remaining health once per blast, and its armour, softened by <paramref name="armourPenetration"/> percent,
    /// takes its share. <paramref name="struck"/> holds the roots this blast has already struck (the caller clears it
    /// for each blast), so a tank reached through several colliders is struck once.
    /// </summary>
    /// <returns>Whether the root is a tank, alive or not; when false the caller's own cases follow.</returns>
    public static bool StrikeHull(SceneObject root, float armourPenetration, List<SceneObject> struck)
    {
        var hull = HullOf(root);
        if (hull == null) return false;
        if (hull.Health > 0 && !struck.Contains(root))
        {
            struck.Add(root);
            hull.HealthDamage(hull.Health, armourPenetration);
        }
        return true;
    }

    /// <summary>The hull of a tank's root object, or null for anything else.</summary>
    public static TankButtom? HullOf(SceneObject root) => root.Tag == GameTags.Tank ? root.GetComponentInChildren<TankButtom>(true) : null;

    static void Bleed(Component source, Template? blood, Collider touched)
    {
        if (blood != null) source.Instantiate(blood, touched.Transform.Position, touched.Transform.Rotation);
    }
}
