/*
 * Fires guns at soldiers and checks whose health drops. The fixture has no player, so nobody has a
 * target to chase and the soldiers stay in line. The first test hangs a gun on a bare object, the
 * second uses a soldier's own, and both let the bullet finish its flight before reading health.
 */
using System.Numerics;

namespace Stillshot.Game.Tests;

public sealed class SoldierBulletTests
{
    [Fact]
    public void A_bullet_piercing_three_stops_in_the_third_living_soldier_and_passes_the_dead_one_uncounted()
    {
        var f = new EnemyFixture(withPlayer: false);
        var line = new AIShooter[5];
        // The soldiers stand at z = 3, 6, 9, 12 and 15, facing the shooter. With index 1 dead, the
        // three counted hits fall on 0, 2 and 3, and 4 stays whole.
        for (int i = 0; i < line.Length; i++) line[i] = f.Soldier(f.Rifleman, new Vector3(0, 0, 3 + 3 * i), 180);
        var shooter = f.Engine.CreateObject("Shooter");
        var gunObject = f.Engine.Instantiate(TestGuns.Gun);
        gunObject.Transform.SetParent(shooter.Transform);
        gunObject.Transform.LocalPosition = new Vector3(0, 1.2f, 0.5f);
        var gun = gunObject.GetComponent<GunScript>()!;
        gun.GunOwner = shooter;
        gun.PassThrouhg = 3;
        f.Frames(1);

        var dead = line[1];
        dead.HealthAI(dead.Health, false);
        float full = line[0].StartingHealth;
        Assert.True(gun.FireWeapon(false, shooter.Transform));
        f.Frames(40);

        Assert.Equal(full - gun.Damage, line[0].Health);
        Assert.Equal(0f, dead.Health);
        Assert.Equal(full - gun.Damage, line[2].Health);
        Assert.Equal(full - gun.Damage, line[3].Health);
        Assert.Equal(full, line[4].Health);
        Assert.All(gun.BulletPool, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_soldiers_bullet_hurts_another_soldier_but_never_its_shooter()
    {
        var f = new EnemyFixture(withPlayer: false);
        var shooter = f.Soldier(f.Rifleman, Vector3.Zero);
        var other = f.Soldier(f.Heavy, new Vector3(0.24f, 0, 5), 180);
        shooter.FireWeapon();
        f.Frames(20);
        Assert.Equal(other.StartingHealth - shooter.gunmode!.Damage, other.Health);
        Assert.Equal(shooter.StartingHealth, shooter.Health);
    }
}
