using System.Globalization;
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

    /// <summary>The card's line: the cause and the time survived, in whole game seconds.</summary>
    public static string Line(HitSource last, double survivedSeconds)
        => Describe(last) + " AFTER " + Math.Max(0, (int)survivedSeconds).ToString(CultureInfo.InvariantCulture) + " S";

    static string Who(SceneObject? by)
    {
        if (by == null) return "";
        if (by.Tag == GameTags.Tank) return "A TANK";
        if (by.Tag == GameTags.Player) return "YOU";
        return by.Name == SoldierKinds.Heavy.TemplateName ? "A HEAVY" : "A RIFLEMAN";
    }
}
