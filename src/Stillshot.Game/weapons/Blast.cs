using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// What every explosion does to the living, whatever set it off: bullets and throwables share this rule and differ
/// only in how they push and in what else they touch.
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

    static void Bleed(Component source, Template? blood, Collider touched)
    {
        if (blood != null) source.Instantiate(blood, touched.Transform.Position, touched.Transform.Rotation);
    }
}
