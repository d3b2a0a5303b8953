using System.Globalization;
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The death card's line on what killed the hero and how long the match lasted, read from the last hit taken.</summary>
public static class DeathCause
{
    /// <summary>What dealt <paramref name="last"/>, in the card's words: who fired, threw or set it off, and through what.</summary>
    public static string Describe(HitSource last)
    {
        var by = last.By;
        var through = last.Through;
        bool prop = through != null && through.GetComponent<Throwable>() != null;
        string who = Who(by);
        if (last.Kind == HitKind.Blast && prop)
            return by == null ? "CAUGHT IN A BARREL BLAST" : by.Tag == GameTags.Player ? "CAUGHT IN A BARREL BLAST YOU SET OFF" : "CAUGHT IN A BARREL BLAST SET OFF BY " + who;
        if (by != null && by.Tag == GameTags.Tank) return "HIT BY A TANK ROCKET";
        if (by != null && by.Tag == GameTags.Player) return last.Kind == HitKind.Blast ? "CAUGHT IN YOUR OWN ROCKET'S BLAST" : "HIT BY YOUR OWN SHOT";
        return last.Kind switch
        {
            HitKind.Bullet when by != null => "SHOT BY " + who,
            HitKind.Blast when by != null => "CAUGHT IN A BLAST FROM " + who,
            HitKind.Thrown or HitKind.ThrownGun when by != null => "STRUCK BY SOMETHING " + who + " THREW",
            HitKind.Blast => "CAUGHT IN A BLAST",
            _ => "KILLED IN ACTION",
        };
    }

    /// <summary>The card's two lines: the cause; then where it came from on screen when known, and the time survived in whole game seconds.</summary>
    public static string Line(HitSource last, string direction, double survivedSeconds)
        => Describe(last) + "\n" + (direction.Length > 0 ? direction + " " : "") + "AFTER "
           + Math.Max(0, (int)survivedSeconds).ToString(CultureInfo.InvariantCulture) + " S";

    /// <summary>
    /// Where <paramref name="from"/> lay from the hero as the player saw it: seen along the camera's flat
    /// <paramref name="viewForward"/>, "FROM AHEAD" is up the screen, "FROM BEHIND" down it. Empty when the source sat on
    /// the hero (nothing to point at).
    /// </summary>
    public static string Direction(Vector3 hero, Vector3 from, Vector3 viewForward)
    {
        var to = new Vector3(from.X - hero.X, 0, from.Z - hero.Z);
        var ahead = new Vector3(viewForward.X, 0, viewForward.Z);
        if (to.LengthSquared() < 0.01f || ahead.LengthSquared() < 1e-6f) return "";
        to = Vector3.Normalize(to);
        ahead = Vector3.Normalize(ahead);
        float along = Vector3.Dot(to, ahead);
        // Right of the view is forward turned clockwise seen from above.
        float side = Vector3.Dot(to, new Vector3(ahead.Z, 0, -ahead.X));
        if (MathF.Abs(along) >= MathF.Abs(side)) return along > 0 ? "FROM AHEAD" : "FROM BEHIND";
        return side > 0 ? "FROM THE RIGHT" : "FROM THE LEFT";
    }

    static string Who(SceneObject? by)
    {
        if (by == null) return "";
        if (by.Tag == GameTags.Tank) return "A TANK";
        if (by.Tag == GameTags.Player) return "YOU";
        return by.Name == SoldierKinds.Heavy.TemplateName ? "A HEAVY" : "A RIFLEMAN";
    }
}
