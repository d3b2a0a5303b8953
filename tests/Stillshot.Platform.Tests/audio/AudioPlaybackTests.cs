/*
 * Tests when sounds start, advance and end as seen from AudioSource, with no device set. Source
 * builds a host with one speaker, each test sets it up and plays something, and host.RunFor then
 * moves real time forward. Positions are checked against simple sums of elapsed time multiplied by
 * pitch. The voice and source counts of the engine's audio show that ended, deactivated or
 * destroyed sounds are really let go.
 */
namespace Stillshot.Platform.Tests;

public class AudioPlaybackTests
{
    // 1/80 s frames; a check just before and just after the expected end leaves a frame of slack either side.
    const double Slack = 0.05;

    /// <summary>
    /// Each call makes a new host, so voice and source counts start from this one speaker.
    /// </summary>
    static (HeadlessHost host, AudioSource source) Source()
    {
        var host = new HeadlessHost();
        var source = host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        return (host, source);
    }

    /// <summary>
    /// The expected time is length divided by pitch: 2 s at pitch 0.08 gives 2 / 0.08 = 25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 1.0)]
    [InlineData(1f, 0.5, 2.0)]
    [InlineData(0.5f, 2.0, 0.25)]
    [InlineData(2f, 0.08, 25.0)]
    public void A_clip_plays_for_its_length_over_the_pitch_in_real_time(float length, double pitch, double expectedSeconds)
    {
        var (host, source) = Source();
        host.Engine.Time.TimeScale = 0.08f; // game time does not matter to sound positions
        source.Clip = AudioClip.Silence("c", length);
        source.Pitch = (float)pitch;
        source.Play();

        host.RunFor(expectedSeconds - Slack);
        Assert.True(source.IsPlaying);
        // The first run stops 0.05 s short of the end and this one goes 0.05 s past it, so the end
        // must fall within that window of 0.1 s.
        host.RunFor(2 * Slack);
        Assert.False(source.IsPlaying);
        // A clip that has ended goes back to position 0 and does not stay at its length.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pitch_changes_take_effect_from_the_next_frame_and_zero_freezes_the_position()
    {
        var (host, source) = Source();
        source.Clip = AudioClip.Silence("c", 1f);
        source.Play();
        host.RunFor(0.25);
        Assert.Equal(0.25f, source.Time, 3);

        source.Pitch = 0f;
        // At pitch 0 five seconds add nothing to the position, yet the source still counts as
        // playing, so a frozen sound is not taken for an ended one.
        host.RunFor(5);
        Assert.Equal(0.25f, source.Time, 3);
        Assert.True(source.IsPlaying);

        source.Pitch = 3f;
        host.RunFor(0.25);
        Assert.False(source.IsPlaying); // 0.25 + 0.75 reaches the end
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        var (host, source) = Source();
        source.Clip = AudioClip.Silence("c", 0.5f);
        source.Loop = true;
        source.Play();

        // 3.125 s is six rounds of 0.5 s plus 0.125 s, and exactly 250 frames of 1/80 s, so no
        // part of a frame blurs the expected position.
        host.RunFor(3.125);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.125f, source.Time, 3);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_count_as_playing()
    {
        var (host, source) = Source();
        var shot = AudioClip.Silence("shot", 0.5f);
        source.PlayOneShot(shot);
        host.RunFor(0.25);
        // The first shot has 0.25 s left here, so both voices sound at once and neither replaces
        // the other.
        source.PlayOneShot(shot);
        Assert.Equal(2, host.Engine.Audio.PlayingVoiceCount);

        host.RunFor(0.3); // the first ended, the second has 0.2 s left
        Assert.Equal(1, host.Engine.Audio.PlayingVoiceCount);
        Assert.True(source.IsPlaying);
        // IsPlaying includes one-shots, but IsPlayingClip looks at the main clip alone, which was
        // not started here.
        Assert.False(source.IsPlayingClip);

        host.RunFor(0.25);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_or_destroying_a_source_stops_it_and_an_inactive_source_ignores_play()
    {
        var (host, source) = Source();
        source.Clip = AudioClip.Silence("c", 5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioClip.Silence("s", 5f));
        host.Frame();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // An inactive source ignores this call, so the voice count stays at 0 and nothing waits to
        // begin on reactivation.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.PlayingVoiceCount);

        source.SceneObject.SetActive(true);
        source.Play();
        host.Frame();
        host.Engine.Destroy(source.SceneObject);
        // The checks come after a further frame, so the test does not demand that Destroy has
        // taken effect at once.
        host.Frame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.SourceCount);
    }
}
