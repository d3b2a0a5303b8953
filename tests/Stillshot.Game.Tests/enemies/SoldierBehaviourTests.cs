/*
 * Runs soldiers in an EnemyFixture and checks what they do on each step: shoot, turn, chase,
 * retreat, stand down or sit out a stun. A test places the soldiers, then the player, advances
 * frames and reads back the shot count, the agent's path and the transform. Most expected values
 * are computed from the soldier's own fields, such as WeaponRange, RetreatRange and RotationSpeed,
 * so a change of tuning moves the expectations with it. The allocation test at the end leads the
 * player in a circle around the arena and measures the heap use of the frames.
 */
using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

public sealed class SoldierBehaviourTests
{
    [Fact]
    public void A_soldier_exactly_at_weapon_range_attacks_and_does_not_chase()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        // Only Z differs between the two, so the distance comes out as WeaponRange exactly and the
        // test sits on the boundary itself, where equality has to count as in range.
        f.MovePlayer(new Vector3(0, 0, ai.WeaponRange), ai);
        Assert.Equal(ai.WeaponRange, ai.GetDistanceBetweenTarget());

        f.Frames(1);
        Assert.True(ai.Visible);
        Assert.Equal(1, EnemyFixture.Shots(ai));
        Assert.False(ai.NavAI!.HasPath);
        f.Frames(4);
        Assert.Equal(5, EnemyFixture.Shots(ai)); // no wait between shots: the gate reopens before the next step
        Assert.False(ai.NavAI.HasPath);
        Assert.Equal(Vector3.Zero, ai.Transform.Position);
    }

    [Fact]
    public void A_visible_player_off_the_facing_gets_two_turns_in_one_step_and_no_shot()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        // The test runs after the first turn: 12 degrees off leaves it still beyond 8.1 (dot product under 0.99).
        float angle = 12f * MathUtil.Deg2Rad;
        f.MovePlayer(new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 6f, ai);
        var look = MathUtil.LookRotation(f.Player.Transform.Position);
        // The two turns are replayed by hand. Both head for the same look rotation and the second
        // starts where the first ended, so 12 degrees shrink to 12(1 - t) and then to 12(1 - t)
        // squared. The player's position serves as the direction because the soldier stands at the
        // origin.
        float t = ai.RotationSpeed * EnemyFixture.Step;
        var once = Quaternion.Slerp(Quaternion.Identity, look, t);
        var twice = Quaternion.Slerp(once, look, t);

        f.Frames(1);
        Assert.True(ai.Visible);
        Assert.Equal(0, EnemyFixture.Shots(ai));
        Assert.True(MathUtil.Angle(twice, ai.Transform.Rotation) < 0.01f, $"off by {MathUtil.Angle(twice, ai.Transform.Rotation)} degrees");
        // Guards the comparison above: if t were tiny, one turn and two would both lie within its
        // tolerance and the test could not tell them apart.
        Assert.True(MathUtil.Angle(once, ai.Transform.Rotation) > 0.2f);

        // Once turned far enough it fires.
        Assert.True(f.Host.RunUntil(() => EnemyFixture.Shots(ai) > 0, 2));
    }

    [Fact]
    public void A_hidden_player_is_turned_to_but_never_shot()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        // The sight line from the origin to (3, 0, 6) crosses z = 3 at x = 1.5, well inside the
        // wall's width of 8.
        f.Wall(new Vector3(0, 1.5f, 3f), new Vector3(8, 3, 0.5f));
        f.MovePlayer(new Vector3(3, 0, 6), ai);
        // Starts at 6 / sqrt(45), about 0.89. It is checked against 0.99 at the end, to show that
        // the soldier really turned and was not aligned from the outset.
        float before = Vector3.Dot(Vector3.Normalize(f.Player.Transform.Position), ai.Transform.Forward);
        for (int i = 0; i < 150; i++)
        {
            f.Frames(1);
            // Checked on every frame: had the soldier caught sight of the player at some point,
            // the missing shots would no longer be explained by the wall.
            Assert.False(ai.Visible);
        }
        Assert.Equal(0, EnemyFixture.Shots(ai));
        Assert.True(Vector3.Dot(Vector3.Normalize(f.Player.Transform.Position), ai.Transform.Forward) > 0.99f);
        Assert.True(before < 0.99f);
    }

    [Fact]
    public void A_soldier_pressed_against_the_player_backs_off_and_then_shoots()
    {
        // Nose to nose the muzzle sits past the player's body and its ray never finds it: the soldier used to stand
        // there with a ready gun for good, turning and never firing, while the spawner counted it among the living.
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        f.MovePlayer(new Vector3(0, 0, 0.6f), ai);
        f.Frames(1);
        Assert.False(ai.Visible);
        Assert.True(ai.NavAI!.HasPath);
        // The destination is measured from the player, not from the soldier: backing off must lead
        // to a place about a retreat range clear of the player, with one unit of slack.
        Assert.True(Vector3.Distance(ai.NavAI.Destination, f.Player.Transform.Position) > ai.RetreatRange - 1);

        Assert.True(f.Host.RunUntil(() => EnemyFixture.Shots(ai) > 0, 10), $"never fired; {ai.GetDistanceBetweenTarget()} away");
    }

    [Fact]
    public void Fight_back_off_chases_and_aims_but_never_fires()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        ai.FightBack = false;
        // Six units out of range, so the chase has to happen before there is anything to aim at.
        f.Player.Transform.Position = new Vector3(0, 0, ai.WeaponRange + 6);
        f.Frames(1);
        Assert.True(ai.NavAI!.HasPath);
        Assert.True(f.Host.RunUntil(() => ai.GetDistanceBetweenTarget() <= ai.WeaponRange, 5));
        // A hundred steps of 0.02 s are two seconds in range, enough to finish the aim. After
        // that, only FightBack explains the silent gun.
        f.Frames(100);
        Assert.True(Vector3.Dot(Vector3.Normalize(f.Player.Transform.Position - ai.Transform.Position), ai.Transform.Forward) > 0.99f);
        Assert.Equal(0, EnemyFixture.Shots(ai));
    }

    [Fact]
    public void With_the_gun_not_ready_a_soldier_retreats_only_while_the_player_is_within_retreat_range()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        var agent = ai.NavAI!;
        // Closing the gun's gate by hand takes shooting out of play and leaves the movement rule
        // alone.
        ai.gunmode!.AllowToFire = false;
        f.Player.Transform.Position = new Vector3(0, 0, ai.RetreatRange - 2);

        // No real destination equals NaN, so the first pass of the loop needs no special case.
        var last = new Vector3(float.NaN);
        for (int i = 0; i < 5; i++)
        {
            // Read before the frame, because the step chooses its destination from where the
            // soldier stands and then moves it. The choice centres on from + away, the player's
            // position mirrored through the soldier: with the soldier at 0 and the player at z =
            // 4, that is z = -4.
            var from = ai.Transform.Position;
            f.Frames(1);
            Assert.True(agent.HasPath);
            Assert.False(agent.IsStopped);
            var away = from - f.Player.Transform.Position;
            Assert.True(Vector3.Distance(agent.Destination, from + away) <= ai.WeaponRange + 1e-3f);
            // The destination is chosen afresh on each step, not kept until it is reached.
            Assert.NotEqual(last, agent.Destination);
            last = agent.Destination;
        }
        Assert.Equal(0, EnemyFixture.Shots(ai));

        // Within weapon range but beyond retreat range: the retreat rule holds, yet nothing moves.
        EnemyFixture.Place(ai, Vector3.Zero);
        // The loop has driven the soldier away, so it goes back to the origin first; the player
        // then stands midway between the two ranges.
        f.Player.Transform.Position = new Vector3(0, 0, (ai.RetreatRange + ai.WeaponRange) / 2);
        f.Frames(5);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, ai.Transform.Position);
    }

    [Fact]
    public void After_the_players_death_far_soldiers_stand_down_and_near_ones_retreat()
    {
        var f = new EnemyFixture();
        var far = f.Soldier(f.Rifleman, new Vector3(-20, 0, 0));
        var near = f.Soldier(f.Rifleman, new Vector3(2, 0, 0));
        // From x = 20 the player is 40 and 18 units away from the two soldiers. Moved to the
        // origin before dying, it is 20 from the far one and 2 from the near one, which puts them
        // under different rules.
        f.Player.Transform.Position = new Vector3(20, 0, 0);
        f.Frames(3);
        Assert.True(far.NavAI!.HasPath);
        f.Player.Transform.Position = Vector3.Zero;
        f.Controller.LiveForEver = false;
        f.Status.HealthPlayer(1000);
        Assert.Equal(0f, f.Status.GetHealth());

        f.Frames(2);
        Assert.True(far.NavAI.IsStopped);
        Assert.Equal(Vector3.Zero, far.NavAI.Velocity);
        Assert.Equal(0, EnemyFixture.Shots(far) + EnemyFixture.Shots(near));
        Assert.True(near.NavAI!.HasPath);
        Assert.False(near.NavAI.IsStopped);
        // The looping run clip keeps playing: the idle pose never interrupts it.
        Assert.True(far.GetComponent<ClipPlayer>()!.IsPlaying(TestGuns.Run.Name));
    }

    [Fact]
    public void A_stun_during_a_chase_stops_the_soldier_but_it_keeps_turning_to_a_visible_player()
    {
        var f = new EnemyFixture();
        var ai = f.Soldier(f.Rifleman, Vector3.Zero);
        f.Player.Transform.Position = new Vector3(8, 0, 25);
        f.Frames(5);
        Assert.True(ai.NavAI!.HasPath);

        ai.TriggerStun();
        Assert.True(ai.Stunned);
        Assert.True(ai.NavAI.IsStopped);
        var anim = ai.GetComponent<ClipPlayer>()!;
        // The clip that was picked is remembered by name because its length is the expected length
        // of the stun.
        string clip = anim.PlayingName!;
        Assert.Contains(ai.HitAnimation, c => c.Name == clip);
        var at = ai.Transform.Position;
        float facing = Vector3.Dot(Vector3.Normalize(f.Player.Transform.Position - at), ai.Transform.Forward);

        int frames = 0;
        while (ai.Stunned)
        {
            // A restart here would end the stun at least three steps late, which the tolerance of
            // two steps below would catch.
            if (frames == 3) ai.TriggerStun(); // ignored: neither restarted nor extended
            f.Frames(1);
            frames++;
            Assert.True(frames < 200);
            // Asked again after the frame, since the stun may have ended within it and the soldier
            // may then move.
            if (ai.Stunned) Assert.Equal(at, ai.Transform.Position);
        }
        float length = anim.GetClip(clip)!.Length;
        Assert.InRange(frames * EnemyFixture.Step, length, length + 2 * EnemyFixture.Step);
        Assert.True(Vector3.Dot(Vector3.Normalize(f.Player.Transform.Position - at), ai.Transform.Forward) > facing);
        Assert.Equal(0, EnemyFixture.Shots(ai));

        f.Frames(3);
        Assert.False(ai.NavAI.IsStopped);
        Assert.NotEqual(at, ai.Transform.Position);
    }
}

public sealed class SoldierAllocationTests
{
    [Fact]
    public void Chasing_retreating_and_standing_down_soldiers_allocate_nothing_per_frame()
    {
        var f = new EnemyFixture();
        var soldiers = new List<AIShooter>();
        for (int i = 0; i < 6; i++)
        {
            var s = f.Soldier(i % 2 == 0 ? f.Rifleman : f.Heavy, new Vector3(-15 + 6 * i, 0, -15));
            s.FightBack = false; // shots copy a muzzle flash each: that cost belongs to the gun
            soldiers.Add(s);
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The angle follows the engine's frame count, so the player's circle goes on
                // without a jump from the warm-up into the measured run. A full turn takes about
                // 628 frames.
                float a = f.Engine.Time.FrameCount * 0.01f;
                f.Player.Transform.Position = new Vector3(MathF.Sin(a) * 8, 0, MathF.Cos(a) * 8);
                f.Frames(1);
            }
        }
        // Long enough for every soldier to have chased, retreated and stood down once, so their buffers have grown.
        Run(600);
        // The counter covers this thread alone, so tests running in parallel on others do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
