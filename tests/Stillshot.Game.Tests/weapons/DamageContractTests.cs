/*
 * Fires guns in a PlayFixture scene and checks what reaches their targets: the damage, the kind of
 * hit, and a HitSource naming both the owner behind the shot and the object that struck. The tests
 * build a scene, run at least one frame, fire once and then advance game time so the round can
 * arrive. Dummy keeps a list of its hits, while the hero and the soldier are judged by health and
 * last recorded hit.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests.Weapons;

public class DamageContractTests
{
    /// <summary>A kind of target the weapons have never heard of: it only implements the damage contract.</summary>
    sealed class Dummy : Behaviour, IDamageable
    {
        public float Health = 500;
        public readonly List<Hit> Hits = new();
        float IDamageable.Health => Health;
        public bool Armoured { get; set; }
        public Template? BloodEffect => null;
        public HitSource LastHit { get; private set; }
        public void TakeHit(in Hit hit)
        {
            Hits.Add(hit);
            LastHit = hit.Source;
            // Clamped at zero, so a hit larger than the health left cannot make it negative: 30
            // left minus 50 gives 0.
            Health = MathF.Max(0, Health - hit.Damage);
        }
        public void Stun() { }
    }

    static Dummy PutDummy(PlayFixture f, Vector3 at, bool armoured)
    {
        var o = f.Engine.CreateObject("Dummy");
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 3, 1);
        var d = o.AddComponent<Dummy>();
        d.Armoured = armoured;
        return d;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_new_kind_of_target_is_hurt_by_rounds_and_blasts_through_the_contract_alone(bool blast, bool armoured)
    {
        var f = new PlayFixture();
        var target = PutDummy(f, new Vector3(0, 1, 6), armoured);
        // At speed 20 the 6 units to the target take about 0.3 s, well inside the 0.8 s run below.
        var gun = f.Shooter(blast ? GunTemplates.Launcher : GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ, g => g.BulletSpeed = 20);
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        // Taken straight after the shot, while the round is in flight, because its object and
        // penetration are compared with the recorded hits later.
        var round = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.8);

        Assert.NotEmpty(target.Hits);
        var first = target.Hits[0];
        Assert.Equal(gun.GunOwner, first.Source.By);
        Assert.Equal(round.SceneObject, first.Source.Through);
        // A blast case may record other hits besides the explosion, so one matching entry is
        // enough; a plain round must land exactly once with the gun's full damage.
        if (blast) Assert.Contains(target.Hits, h => h.Explosion && h.Source.Kind == HitKind.Blast && h.Damage > 0);
        else
        {
            Assert.Single(target.Hits);
            Assert.Equal(HitKind.Bullet, first.Source.Kind);
            Assert.Equal(gun.Damage, first.Damage);
        }
        // Armour is struck once by a round and once by its blast, a round's penetration carried along.
        if (armoured) Assert.All(target.Hits, h => Assert.Equal(round.PenetrationPower, h.ArmourPenetration));
    }

    [Fact]
    public void The_hero_knows_who_shot_it()
    {
        var f = new PlayFixture();
        var hero = f.Player(null, new Vector3(0, 0, 8));
        hero.LiveForEver = false;
        var gun = f.Shooter(GunTemplates.Pistol, Vector3.Zero, Vector3.UnitZ, name: "Rifleman");
        f.Host.Frame();
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        var round = PlayFixture.FirstInFlight(gun)!;
        f.RunGameSeconds(0.5);

        Assert.True(hero.Health < 100);
        Assert.Equal(new HitSource(HitKind.Bullet, gun.GunOwner, round.SceneObject), f.Status.LastHit);
    }

    [Fact]
    public void A_barrel_blast_names_who_set_off_the_first_barrel_of_its_chain()
    {
        var f = new PlayFixture();
        var first = f.Engine.Instantiate(PropTemplates.Barrel, new Vector3(0, 0.55f, 6), Quaternion.Identity).GetComponent<Throwable>()!;
        var second = f.Engine.Instantiate(PropTemplates.Barrel, new Vector3(2.5f, 0.55f, 6), Quaternion.Identity).GetComponent<Throwable>()!;
        // The soldier stands 2 units to the side of the second barrel but 4.5 from the first, and
        // his last hit must come through the second.
        var soldier = f.Soldier(new Vector3(4.5f, 0, 6));
        var gun = f.Shooter(GunTemplates.Pistol, new Vector3(0, -0.6f, 0), Vector3.UnitZ, name: "Hero");
        f.Host.Frames(5);
        Assert.True(gun.FireWeapon(false, gun.Pointer!));
        f.RunGameSeconds(0.8);

        Assert.True(first.Hasexplode && second.Hasexplode);
        // The shot flies along z towards the first barrel. The second stands 2.5 units aside, so
        // the shooter's name has to be handed on through the first blast.
        Assert.Equal(gun.GunOwner, first.SetOffBy);
        Assert.Equal(gun.GunOwner, second.SetOffBy);
        Assert.Equal(0, soldier.Health);
        Assert.Equal(new HitSource(HitKind.Blast, gun.GunOwner, second.SceneObject), soldier.LastHit);
    }
}
