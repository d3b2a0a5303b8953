/*
 * Checks how ClipPlayer picks, advances, blends onto rest poses and stops its clips, and what the
 * track types return when sampled. Player tests mostly build a Rig, add clips under names, play
 * one, run the host for some seconds and then read a bone's local pose or the playing state. Poses
 * are applied on top of the rest pose, so arm angles are measured from rest rather than from
 * identity. ClipPosesTests needs neither player nor host: it samples the tracks of a built clip at
 * chosen times.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class ClipPlayerTests
{
    // A body with an arm and a leg; the arm rests turned 10 degrees about y and 0.5 up, so rest poses matter.
    sealed class Rig
    {
        /// <summary>
        /// Frames of 0.01 make times such as 0.3 or 1.25 a whole number of steps, so angles and
        /// playing times can be checked closely.
        /// </summary>
        public readonly HeadlessHost Host = new(frameDelta: 0.01f);
        public readonly ClipPlayer Player;
        /// <summary>
        /// The arm hangs under the torso and the leg directly under the body, yet tracks name just
        /// the bone, so the player has to search deeper than its direct children.
        /// </summary>
        public readonly Transform Arm, Leg;

        public Rig()
        {
            var body = Host.Engine.CreateObject("body");
            var torso = body.CreateChild("torso");
            Arm = torso.CreateChild("Arm").Transform;
            Arm.LocalPosition = new Vector3(0, 0.5f, 0);
            Arm.LocalRotation = MathUtil.Euler(0, 10, 0);
            Leg = body.CreateChild("Leg").Transform;
            // Added last, so the bones and their rest poses already exist whenever the player
            // looks them up.
            Player = body.AddComponent<ClipPlayer>();
        }

        /// <summary>
        /// Must stay equal to the rotation given to Arm in the constructor, as the angle checks
        /// measure from it.
        /// </summary>
        public static Quaternion ArmRest => MathUtil.Euler(0, 10, 0);
    }

    // Arm turns about x from 0 to 90 degrees over one second.
    static AnimationClip Raise(string name, ClipWrapMode wrap, float length = 1f) =>
        new AnimationClip(name, length, wrap).Add(new KeyframeTrack("Arm").Key(0, Vector3.Zero).Key(length, new Vector3(90, 0, 0)));

    /// <summary>
    /// Holds one pose for its whole length and touches the leg alone, so the arm is left to
    /// whatever the player does with bones the clip does not pose.
    /// </summary>
    static AnimationClip Kick(string name) =>
        new AnimationClip(name, 1f, ClipWrapMode.Loop).Add(new HoldTrack("Leg", new Vector3(30, 0, 0), new Vector3(0, 0, 0.2f)));

    /// <summary>
    /// The pose is multiplied onto rest, so this gives the size of the clip's own turn: 45 halfway
    /// through Raise. It has no sign.
    /// </summary>
    static float ArmAngleFromRest(Rig rig) => MathUtil.Angle(rig.Arm.LocalRotation, Rig.ArmRest);

    /// <summary>
    /// With a length of 1, 0.5 is inside the clip, 1.2 is past its end, and 3.7 has gone round
    /// three times.
    /// </summary>
    [Theory]
    [InlineData(ClipWrapMode.Once, 0.5, true)]
    [InlineData(ClipWrapMode.Once, 1.2, false)]
    [InlineData(ClipWrapMode.Loop, 1.2, true)]
    [InlineData(ClipWrapMode.Loop, 3.7, true)]
    public void A_once_clip_stops_at_its_length_and_a_loop_clip_keeps_playing(ClipWrapMode wrap, double seconds, bool playing)
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", wrap), "Raise");
        Assert.True(rig.Player.Play("Raise"));
        rig.Host.RunFor(seconds);
        Assert.Equal(playing, rig.Player.IsPlaying("Raise"));
        Assert.Equal(playing, rig.Player.IsPlaying());
    }

    [Fact]
    public void A_finished_once_clip_holds_its_last_pose_and_a_loop_wraps_round()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Once", ClipWrapMode.Once), "Once");
        rig.Player.AddClip(Raise("Loop", ClipWrapMode.Loop), "Loop");
        rig.Player.Play("Once");
        rig.Host.RunFor(1.5);
        Assert.Equal(90f, ArmAngleFromRest(rig), 1);
        // The pose is on top of the rest rotation: the arm keeps its 10 degrees about y.
        var expected = Rig.ArmRest * MathUtil.Euler(90, 0, 0);
        // The order matters: rest times pose turns the arm about its own rested x axis, and the
        // reverse order would give a different rotation.
        Assert.True(MathUtil.Angle(rig.Arm.LocalRotation, expected) < 0.1f);

        rig.Player.Play("Loop");
        rig.Host.RunFor(1.25);
        // 1.25 seconds into a 1 second loop is 0.25, a quarter of 90 degrees.
        Assert.Equal(22.5f, ArmAngleFromRest(rig), 0);
    }

    [Fact]
    public void Play_replaces_the_playing_clip_and_returns_bones_only_it_posed_to_rest()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Loop), "Raise");
        rig.Player.AddClip(Kick("Kick"), "Kick");
        rig.Player.Play("Raise");
        rig.Host.RunFor(0.5);
        Assert.True(ArmAngleFromRest(rig) > 30);
        Assert.True(rig.Player.Play("Kick"));
        Assert.False(rig.Player.IsPlaying("Raise"));
        Assert.True(rig.Player.IsPlaying("Kick"));
        // The bones change when a frame runs, not inside Play, so one frame is needed before
        // reading them.
        rig.Host.Frame();
        Assert.True(ArmAngleFromRest(rig) < 0.01f);
        Assert.Equal(new Vector3(0, 0.5f, 0), rig.Arm.LocalPosition);
        // The leg rests at zero, so its position equals the clip's offset exactly.
        Assert.Equal(new Vector3(0, 0, 0.2f), rig.Leg.LocalPosition);
    }

    /// <summary>
    /// The clip's own name differs from the name it was added under, so a match shows that the
    /// added name counts. Other case, a prefix, a trailing space and the empty string must all
    /// miss.
    /// </summary>
    [Theory]
    [InlineData("RunForward", true)]
    [InlineData("runforward", false)]
    [InlineData("Run", false)]
    [InlineData("RunForward ", false)]
    [InlineData("", false)]
    public void IsPlaying_matches_the_added_name_exactly(string asked, bool expected)
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("clip's own name", ClipWrapMode.Loop), "RunForward");
        rig.Player.Play("RunForward");
        Assert.Equal(expected, rig.Player.IsPlaying(asked));
    }

    [Fact]
    public void Playing_an_unknown_name_changes_nothing()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Loop), "Raise");
        rig.Player.Play("Raise");
        rig.Host.RunFor(0.3);
        Assert.False(rig.Player.Play("Idle"));
        Assert.True(rig.Player.IsPlaying("Raise"));
        // Play returned false, and the earlier clip kept its time; a restart would have shown 0.
        Assert.Equal(0.3f, rig.Player.PlayingTime, 2);
    }

    [Fact]
    public void Playing_the_clip_that_plays_goes_on_without_restarting()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Loop), "Raise");
        rig.Player.Play("Raise");
        rig.Host.RunFor(0.4);
        rig.Player.Play("Raise");
        // No frame runs between the second Play and this check, so a restart would read 0 here.
        Assert.Equal(0.4f, rig.Player.PlayingTime, 2);
    }

    [Fact]
    public void A_disabled_player_freezes_the_pose_and_goes_on_when_enabled()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Loop, length: 2f), "Raise");
        rig.Player.Play("Raise");
        rig.Host.RunFor(0.5);
        var frozen = rig.Arm.LocalRotation;
        rig.Player.Enabled = false;
        rig.Host.RunFor(1);
        Assert.Equal(frozen, rig.Arm.LocalRotation);
        rig.Player.Enabled = true;
        rig.Host.RunFor(0.5);
        // Half a second before and half after the pause is 1 of 2 seconds, so 45 degrees. Had the
        // disabled second counted, the clip would have wrapped to its start.
        Assert.Equal(45f, ArmAngleFromRest(rig), 0);
    }

    [Fact]
    public void Stop_stops_every_clip_and_leaves_the_pose()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Loop), "Raise");
        rig.Player.Play("Raise");
        rig.Host.RunFor(0.5);
        var pose = rig.Arm.LocalRotation;
        rig.Player.Stop();
        rig.Host.RunFor(0.5);
        Assert.False(rig.Player.IsPlaying());
        // Stop differs from playing another clip: the bones stay where they were and do not go
        // back to rest.
        Assert.Equal(pose, rig.Arm.LocalRotation);
    }

    /// <summary>
    /// Five seconds of running at scale 0.08 is 0.4 seconds of game time. In unscaled time the 1
    /// second clip would have ended.
    /// </summary>
    [Fact]
    public void Clips_advance_in_game_time()
    {
        var rig = new Rig();
        rig.Player.AddClip(Raise("Raise", ClipWrapMode.Once), "Raise");
        rig.Player.Play("Raise");
        rig.Host.Engine.Time.TimeScale = 0.08f;
        rig.Host.RunFor(5);
        Assert.Equal(0.4f, rig.Player.PlayingTime, 2);
        Assert.True(rig.Player.IsPlaying("Raise"));
    }

    [Fact]
    public void The_clip_set_keeps_its_clips_when_the_default_is_cleared_and_adding_a_name_again_replaces()
    {
        var rig = new Rig();
        var idle = Kick("Idle");
        rig.Player.Clip = idle;
        // The same clip is both default and added, and must count once in the total of 2.
        rig.Player.AddClip(idle, "Idle");
        rig.Player.AddClip(Raise("RunForward", ClipWrapMode.Loop), "RunForward");
        Assert.Equal(2, rig.Player.ClipCount);
        rig.Player.Clip = null;
        Assert.Equal(2, rig.Player.ClipCount);
        // Play without a name uses the default clip, so with none set it fails even though clips
        // remain in the set.
        Assert.False(rig.Player.Play());
        var other = Raise("RunForward", ClipWrapMode.Once);
        rig.Player.AddClip(other, "RunForward");
        Assert.Equal(2, rig.Player.ClipCount);
        Assert.Same(other, rig.Player.GetClip("RunForward"));
        Assert.True(rig.Player.RemoveClip("Idle"));
        Assert.Null(rig.Player.GetClip("Idle"));
        Assert.Equal(1, rig.Player.ClipCount);
    }

    /// <summary>
    /// The clip is given as the default and never added, yet it is found under its own name. No
    /// frame runs, so it must start during Instantiate.
    /// </summary>
    [Fact]
    public void The_default_clip_plays_on_first_activation()
    {
        var host = new HeadlessHost();
        var t = new Template("walker", root =>
        {
            root.CreateChild("Leg");
            var p = root.AddComponent<ClipPlayer>();
            p.Clip = Kick("Walk");
        });
        var copy = host.Engine.Instantiate(t);
        Assert.True(copy.GetComponent<ClipPlayer>()!.IsPlaying("Walk"));
    }

    [Fact]
    public void Bad_input_is_logged_and_ignored_and_missing_bones_are_skipped()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new Engine(log: log));
        var body = host.Engine.CreateObject("body");
        var player = body.AddComponent<ClipPlayer>();
        player.AddClip(null!, "x");
        player.AddClip(Kick("k"), "");
        Assert.Equal(0, player.ClipCount);
        // One log line for the null clip and one for the empty name.
        Assert.Equal(2, log.Lines.Count);
        player.AddClip(Raise("Raise", ClipWrapMode.Loop), "Raise");
        // Play succeeds although the body has no Arm yet; the frames after it must run without
        // failing on the missing bone.
        Assert.True(player.Play("Raise"));
        host.Frames(10);
        // The arm appears later: the next play of another clip finds it.
        var arm = body.CreateChild("Arm").Transform;
        // A second name is needed because playing the clip already running goes on without
        // restarting, so it would not look for bones again.
        player.AddClip(Raise("Raise2", ClipWrapMode.Loop), "Raise2");
        player.Play("Raise2");
        host.Frames(30);
        Assert.True(MathUtil.Angle(arm.LocalRotation, Quaternion.Identity) > 1);
    }

    /// <summary>
    /// The phase is a share of the period: at 0.25 the swing is at 0.75 of its cycle, where a sine
    /// is -1, giving -40; at 0.75 it is a quarter into the next cycle, giving 40.
    /// </summary>
    [Fact]
    public void Procedural_tracks_swing_both_ways_and_kicks_return_to_rest()
    {
        var swing = new SwingTrack("Arm", Vector3.UnitX, amplitude: 40, period: 1, phase: 0.5f, bob: new Vector3(0, 0.1f, 0));
        swing.Sample(0.25f, out var r, out _);
        Assert.Equal(-40f, Signed(r), 2);
        swing.Sample(0.75f, out r, out _);
        Assert.Equal(40f, Signed(r), 2);
        var kick = new KickTrack("Arm", Vector3.UnitX, peak: 30, attack: 0.1f, release: 0.3f);
        kick.Sample(0.1f, out r, out _);
        Assert.Equal(30f, Signed(r), 2);
        kick.Sample(kick.Duration + 0.01f, out r, out _);
        Assert.Equal(0f, Signed(r), 2);

        // For a turn about x, X is the sine and W the cosine of half the angle, so this recovers
        // the angle with its sign. At -40 degrees, X is -0.342 and W 0.940.
        static float Signed(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * MathUtil.Rad2Deg;
    }
}

public class ClipPosesTests
{
    /// <summary>
    /// Gives the rotation and drops the offset; the index follows the order in which tracks were
    /// added to the clip.
    /// </summary>
    static Quaternion At(AnimationClip clip, int track, float t)
    {
        clip.Tracks[track].Sample(t, out var r, out _);
        return r;
    }

    /// <summary>
    /// At 0.15, a quarter of the 0.6 second stride, the left leg is at its full 35 and the right at
    /// -35. Both ends must match, or the legs would jump at each loop.
    /// </summary>
    [Fact]
    public void A_stride_swings_its_limbs_in_opposition_and_joins_up_at_the_loop()
    {
        var run = new AnimationClip("Run", 0.6f).Stride("LegL", "LegR", Vector3.UnitX, 35);
        Assert.True(MathUtil.Angle(At(run, 0, 0.15f), MathUtil.Euler(35, 0, 0)) < 0.01f);
        Assert.True(MathUtil.Angle(At(run, 1, 0.15f), MathUtil.Euler(-35, 0, 0)) < 0.01f);
        for (int k = 0; k < 2; k++) Assert.True(MathUtil.Angle(At(run, k, 0), At(run, k, 0.6f)) < 0.01f);
    }

    /// <summary>
    /// The kick peaks at 0.1 and must have faded by 0.5, since a Once clip holds its last pose and
    /// would leave the torso bent.
    /// </summary>
    [Fact]
    public void A_hit_kick_is_back_at_rest_by_the_end_of_its_clip()
    {
        var hit = new AnimationClip("Hit", 0.5f, ClipWrapMode.Once).Kick("Torso", Vector3.UnitX, -30, 0.1f, new Vector3(0, 0, -0.1f));
        Assert.True(MathUtil.Angle(At(hit, 0, 0.1f), MathUtil.Euler(-30, 0, 0)) < 0.01f);
        hit.Tracks[0].Sample(0.5f, out var r, out var off);
        Assert.True(MathUtil.Angle(r, Quaternion.Identity) < 0.01f);
        Assert.Equal(Vector3.Zero, off);
    }

    /// <summary>
    /// Two cycles fit in 0.8 seconds, so one takes 0.4: up at 0, down at 0.2, up again at 0.4 and
    /// at the end.
    /// </summary>
    [Fact]
    public void A_bob_rises_and_falls_twice_per_stride_and_joins_up()
    {
        var run = new AnimationClip("Run", 0.8f).Bob("Hips", new Vector3(0, 0.05f, 0));
        float Y(float t) { run.Tracks[0].Sample(t, out _, out var o); return o.Y; }
        Assert.Equal(0.05f, Y(0), 4);
        Assert.Equal(-0.05f, Y(0.2f), 4);
        Assert.Equal(0.05f, Y(0.4f), 4);
        Assert.Equal(Y(0), Y(0.8f), 4);
    }
}
