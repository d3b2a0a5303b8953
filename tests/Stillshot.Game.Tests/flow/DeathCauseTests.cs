/*
 * Runs the two text builders of DeathCause directly, then drives a whole match to see their words
 * on the death card. The direct tests build bare scene objects in a headless host and pass them as
 * the shooter and the object of a HitSource, or pass three vectors for the direction. The match
 * test delivers a lethal hit through IDamageable, lets the death menu open, and reads the label
 * and the last MatchTimeline record. Tagged supplies the named and tagged objects for both kinds
 * of test.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>The death card says what killed the hero: who fired, threw or set it off, and through what.</summary>
public sealed class DeathCauseTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name the shooter and the object by enum
    /// and the test body turns them into scene objects.
    /// </summary>
    public enum By { Nobody, Rifleman, Heavy, Tank, Hero }
    public enum Through { Nothing, Round, Rocket, Barrel }

    /// <summary>
    /// Both tank rows expect the same words, so a direct rocket hit and its blast read alike. The
    /// Thrown row uses an explosive barrel yet expects no mention of a blast, so the kind of hit
    /// outranks what the object could do.
    /// </summary>
    [Theory]
    [InlineData(By.Rifleman, Through.Round, HitKind.Bullet, "SHOT BY A RIFLEMAN")]
    [InlineData(By.Heavy, Through.Round, HitKind.Bullet, "SHOT BY A HEAVY")]
    [InlineData(By.Tank, Through.Rocket, HitKind.Bullet, "HIT BY A TANK ROCKET")]
    [InlineData(By.Tank, Through.Rocket, HitKind.Blast, "HIT BY A TANK ROCKET")]
    [InlineData(By.Rifleman, Through.Barrel, HitKind.Blast, "CAUGHT IN A BARREL BLAST SET OFF BY A RIFLEMAN")]
    [InlineData(By.Tank, Through.Barrel, HitKind.Blast, "CAUGHT IN A BARREL BLAST SET OFF BY A TANK")]
    [InlineData(By.Hero, Through.Barrel, HitKind.Blast, "CAUGHT IN A BARREL BLAST YOU SET OFF")]
    [InlineData(By.Nobody, Through.Barrel, HitKind.Blast, "CAUGHT IN A BARREL BLAST")]
    [InlineData(By.Hero, Through.Rocket, HitKind.Blast, "CAUGHT IN YOUR OWN ROCKET'S BLAST")]
    [InlineData(By.Heavy, Through.Barrel, HitKind.Thrown, "STRUCK BY SOMETHING A HEAVY THREW")]
    [InlineData(By.Nobody, Through.Nothing, HitKind.Bullet, "KILLED IN ACTION")]
    public void The_card_names_the_killer_for_each_cause(By by, Through through, HitKind kind, string expected)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        SceneObject? who = by switch
        {
            By.Rifleman => Tagged(e, SoldierKinds.Rifleman.TemplateName, GameTags.Character),
            By.Heavy => Tagged(e, SoldierKinds.Heavy.TemplateName, GameTags.Character),
            By.Tank => Tagged(e, TankTemplates.Name, GameTags.Tank),
            By.Hero => Tagged(e, "Hero", GameTags.Player),
            _ => null,
        };
        SceneObject? what = through switch
        {
            Through.Round => Tagged(e, "PistolRound", GameTags.Ammo),
            Through.Rocket => Tagged(e, "TankRocket", GameTags.Ammo),
            Through.Barrel => Tagged(e, "Barrel3", GameTags.Throwable),
            _ => null,
        };
        // The barrel rows need the component as well as the tag. The null-forgiving mark holds
        // because Through.Barrel has just created the object.
        if (through == Through.Barrel) what!.AddComponent<Throwable>().Type = ThrowableType.explosive;
        Assert.Equal(expected, DeathCause.Describe(new HitSource(kind, who, what)));
    }

    /// <summary>
    /// The axis with the larger offset gives the word: (5, 1) is right although it is also slightly
    /// ahead. An offset of 0.01 is too short to name a side and gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, "FROM AHEAD")]
    [InlineData(0f, -5f, "FROM BEHIND")]
    [InlineData(5f, 1f, "FROM THE RIGHT")]
    [InlineData(-5f, -1f, "FROM THE LEFT")]
    [InlineData(0.01f, 0f, "")]
    public void TheDirectionIsTakenAsThePlayerSawIt(float x, float z, string expected)
    {
        // The camera looks along +z; the hero stands off the origin, so the direction is measured from the hero.
        var hero = new System.Numerics.Vector3(3, 0, -2);
        // The source is raised by 1.5 and the camera tilts down by 0.6, yet the rows depend on x
        // and z alone, so height must not sway the answer.
        var from = hero + new System.Numerics.Vector3(x, 1.5f, z);
        Assert.Equal(expected, DeathCause.Direction(hero, from, new System.Numerics.Vector3(0, -0.6f, 0.8f)));
    }

    [Fact]
    public void A_tank_blast_shows_on_the_card_with_the_time_survived_and_leaves_its_tick()
    {
        using var run = new GameRun(start: false);
        run.WriteSettings(d => d.IsFirst = false);
        run.Start();
        run.StartMatch();
        // Read before the three seconds run, so the difference taken after the hit is the time
        // survived.
        double start = run.Engine.Time.GameSeconds;
        run.Host.RunFor(3);
        var tank = Tagged(run.Engine, TankTemplates.Name, GameTags.Tank);
        var rocket = Tagged(run.Engine, "TankRocket", GameTags.Ammo);
        var status = run.HeroBody.GetComponent<StatusChecker>()!;
        var view = run.Controller.PlayCam!.Transform.Forward;
        // The camera's forward loses its height before it is subtracted, which puts the source on
        // the hero's level and behind as the player sees it.
        var behind = run.HeroBody.Transform.Position - new System.Numerics.Vector3(view.X, 0, view.Z) * 6f;
        ((IDamageable)status).TakeHit(new Hit(status.GetHealth(), new HitSource(HitKind.Blast, tank, rocket), Explosion: true, From: behind));
        status.GetHealth();
        // The cast drops the fraction, so 3.02 becomes 3. It is taken before the two seconds the
        // menu needs, which must not count as survival.
        int survived = (int)(run.Engine.Time.GameSeconds - start);
        run.Host.RunFor(2);
        Assert.True(run.IsActive("MenuDeath"));
        var label = run.Engine.Scenes.ActiveScene.Find("DeathCause")!.GetComponent<UiLabel>()!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal($"HIT BY A TANK ROCKET\nFROM BEHIND AFTER {survived} S", label.Text);
        // The blow that killed is a hit on the strip too, beside the death.
        var match = run.Engine.GetSystem<MatchTimeline>().Last!;
        // Other hits may have landed during the three seconds, so only a minimum is asked of the
        // hit marks, while a match has exactly one death.
        Assert.True(match.Count(MatchTimeline.HitMark) >= 1);
        Assert.Equal(1, match.Count(MatchTimeline.DeathMark));
    }

    static SceneObject Tagged(Engine e, string name, string tag)
    {
        var o = e.CreateObject(name);
        o.Tag = tag;
        return o;
    }
}
