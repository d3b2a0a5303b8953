/*
 * Follows a soldier from its first hit through death to its reuse: damage, kill count, ragdoll,
 * dropped gun, disappearance and revival. Tests call HealthAI directly with a damage and an
 * explosion flag, then advance time and look at the body. AssertRagdoll is the shared check for
 * the two states a body can be in.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SoldierDamageTests
{
    /// <summary>
    /// The states are opposites. Alive, the root collider and the agent are on, while the limbs are
    /// kinematic with their colliders off; limp, each of these flips. The root's own rigidbody
    /// stays kinematic in both. Weapon parts are skipped, since the gun has a body of its own that
    /// is set free when it drops.
    /// </summary>
    static void AssertRagdoll(AIShooter ai, bool on)
    {
        var own = ai.GetComponent<Rigidbody>()!;
        Assert.True(own.IsKinematic);
        foreach (var b in ai.SceneObject.GetComponentsInChildren<Rigidbody>())
            if (b != own && b.SceneObject.Tag != GameTags.Weapon) Assert.Equal(!on, b.IsKinematic);
        foreach (var c in ai.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.SceneObject.Tag == GameTags.Weapon) continue;
            Assert.Equal(c.SceneObject == ai.SceneObject ? !on : on, c.Enabled);
        }
        Assert.Equal(!on, ai.NavAI!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damage_equal_to_health_kills_with_exactly_one_kill(bool explosion)
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        float start = ai.Health;
        if (explosion) ai.HealthAI(ai.Health, true);
        else
        {
            // Bullets, as the bullet calls it: only while the soldier lives, with its own damage.
            float damage = start / 4;
            // Four hits of a quarter each use up the health, and the living check stops the other
            // six passes.
            for (int i = 0; i < 10; i++)
                if (ai.Health > 0) ai.HealthAI(damage, false);
        }
        Assert.Equal(0f, ai.Health);
        Assert.Equal(1, f.Status.Kills);
        Assert.Equal(explosion, ai.DiedOnExplosion);
        AssertRagdoll(ai, on: true);
        // Later frames must not count the same death again.
        f.Frames(10);
        Assert.Equal(1, f.Status.Kills);
        Assert.Equal(0f, ai.Health);
    }

    [Fact]
    public void A_thrown_guns_zero_damage_hit_sounds_hurts_nothing_and_stuns()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Heavy, Vector3.Zero);
        var voice = ai.GetComponent<AudioSource>()!;
        Assert.False(voice.IsPlaying);
        ai.HealthAI(0, false);
        Assert.True(voice.IsPlaying);
        Assert.Equal(ai.StartingHealth, ai.Health);
        Assert.Equal(0, f.Status.Kills);
        AssertRagdoll(ai, on: false);
        if (ai.Health > 0) ai.TriggerStun();
        Assert.True(ai.Stunned);
    }

    [Fact]
    public void Death_during_a_stun_ends_the_stun_on_the_next_frame_and_ragdolls_at_once()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        ai.TriggerStun();
        f.Frames(2);
        Assert.True(ai.Stunned);
        ai.HealthAI(ai.Health, false);
        AssertRagdoll(ai, on: true);
        // A clip still playing would go on posing bones that physics now moves.
        Assert.False(ai.GetComponent<ClipPlayer>()!.IsPlaying());
        f.Frames(1);
        Assert.False(ai.Stunned);
    }

    [Fact]
    public void Three_seconds_after_death_the_soldier_is_gone_and_its_gun_lies_where_it_fell()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, new Vector3(3, 0, 3), 90);
        // Kept here because the soldier lets go of its gunmode when it disappears.
        var gun = ai.gunmode!;
        ai.HealthAI(ai.Health, false);
        Assert.Null(gun.Transform.Parent);
        Assert.True(gun.Drop);
        Assert.False(gun.GetComponent<Rigidbody>()!.IsKinematic);

        // The two runs bracket the three seconds: still there at 2.9, gone by 3.1.
        f.Host.RunFor(2.9);
        Assert.True(ai.SceneObject.ActiveSelf);
        f.Host.RunFor(0.2);
        Assert.False(ai.SceneObject.ActiveSelf);
        Assert.Null(ai.gunmode);
        Assert.False(gun.SceneObject.IsDestroyed);
        Assert.True(gun.SceneObject.ActiveInHierarchy);
        var lying = gun.Transform.Position;
        // Only X and Z are compared; the height has its own range below.
        Assert.True(Vector2.Distance(new Vector2(lying.X, lying.Z), new Vector2(3, 3)) < 1.5f, $"gun at {lying}");
        Assert.InRange(lying.Y, -0.05f, 0.5f);
        f.Frames(20);
        Assert.True(Vector3.Distance(lying, gun.Transform.Position) < 0.05f);
    }

    [Fact]
    public void A_reused_soldier_starts_with_full_health_a_new_gun_and_its_body_stood_up()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        var torso = ai.Transform.FindDeep(SoldierBones.Torso)!;
        var torsoRest = torso.LocalPosition;
        var firstGun = ai.gunmode!;
        ai.HealthAI(ai.Health + 5, false);
        f.Host.RunFor(3.2);
        Assert.False(ai.SceneObject.ActiveSelf);
        // The fall has to have moved the torso, or finding it at rest after the revival would
        // prove nothing.
        Assert.NotEqual(torsoRest, torso.LocalPosition);

        // Moved while inactive and only then switched on, so that everything done on activation
        // sees the new place.
        ai.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.Identity);
        ai.SceneObject.SetActive(true);
        Assert.Equal(ai.StartingHealth, ai.Health);
        Assert.NotNull(ai.gunmode);
        Assert.NotSame(firstGun, ai.gunmode);
        Assert.False(ai.gunmode!.Drop);
        Assert.Same(ai.SceneObject, ai.gunmode.GunOwner);
        Assert.Same(ai.GunLocation!.Parent, ai.gunmode.Transform.Parent);
        Assert.Same(ai.gunmode.Pointer, ai.GunPoint);
        Assert.Equal(torsoRest, torso.LocalPosition);
        AssertRagdoll(ai, on: false);
        Assert.False(firstGun.SceneObject.IsDestroyed);

        f.MovePlayer(new Vector3(10, 0, 5), ai);
        Assert.True(f.Host.RunUntil(() => EnemyFixture.Shots(ai) > 0, 2));
        // This is the one kill from the first life: revival neither clears it nor adds another.
        Assert.Equal(1, f.Status.Kills);
    }
}
