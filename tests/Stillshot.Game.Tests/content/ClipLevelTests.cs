/*
 * Measures the raw samples of each clip in SoundCatalog, one theory case per name, against limits
 * that depend on the clip's role. Clips hands out names and Find looks them up again in the same
 * catalog, so two clips sharing a name would both test the first. Two separate facts pin the
 * name-derived seeds and the reload lengths.
 */
using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// Ear-free checks of every synthesized clip: centred (no DC), silent at both ends of a one-shot (a short fade, no
/// click), a loop that meets itself at the seam, a peak under full scale, and a loudness (the loudest 50 ms, in
/// dBFS) in the range its role calls for.
/// </summary>
public class ClipLevelTests
{
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var (clip, _) in SoundCatalog.All()) d.Add(clip.Name);
        return d;
    }

    static (AudioClip Clip, ClipRole Role) Find(string name)
    {
        foreach (var e in SoundCatalog.All()) if (e.Clip.Name == name) return e;
        throw new ArgumentException(name);
    }

    /// <summary>
    /// The floor of 1e-9 turns silence into -180 dB instead of minus infinity. An amplitude of 0.5
    /// gives about -6 dB.
    /// </summary>
    static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

    /// <summary>
    /// Takes the highest RMS over 50 ms windows that overlap by half, so a burst across one
    /// window's edge falls well inside the next. At 44100 samples a second a window is 2205 samples
    /// and the step 1102. A clip shorter than one window reads as -180 dB.
    /// </summary>
    static double LoudestWindowDb(float[] s, int rate)
    {
        int w = rate / 20;
        double best = 0;
        for (int i = 0; i + w <= s.Length; i += w / 2)
        {
            double a = 0;
            for (int k = 0; k < w; k++) a += s[i + k] * (double)s[i + k];
            best = Math.Max(best, Math.Sqrt(a / w));
        }
        return Db(best);
    }

    /// <summary>
    /// A role without an entry here makes the lookup at the end of the theory throw, so a new role
    /// needs its range.
    /// </summary>
    static readonly Dictionary<ClipRole, (double Low, double High)> Loudness = new()
    {
        [ClipRole.Shot] = (-16, -6),
        [ClipRole.Hit] = (-16, -6),
        [ClipRole.Blast] = (-12, -4),
        [ClipRole.Reload] = (-24, -14),
        [ClipRole.Cry] = (-20, -8),
        [ClipRole.Loop] = (-20, -10),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_centred_unclipped_click_free_and_in_its_loudness_range(string name)
    {
        var (clip, role) = Find(name);
        var s = clip.Samples;
        int rate = clip.SampleRate;
        double mean = 0;
        float peak = 0;
        foreach (var v in s) { mean += v; peak = MathF.Max(peak, MathF.Abs(v)); }
        mean /= s.Length;

        Assert.True(Math.Abs(mean) <= 0.001, $"DC offset {mean:0.0000}");
        if (role == ClipRole.Loop)
        {
            Assert.InRange(Db(peak), -12, -3);
            Assert.True(Math.Abs(s[^1] - s[0]) <= 0.05f, $"the loop jumps {Math.Abs(s[^1] - s[0]):0.000} at its seam");
        }
        else
        {
            // In amplitude this is a peak between about 0.45 and 0.94, which leaves headroom below
            // full scale.
            Assert.InRange(Db(peak), -7, -0.5);
            Assert.True(MathF.Abs(s[0]) <= 0.01f && MathF.Abs(s[^1]) <= 0.01f, $"ends at {s[0]:0.000} and {s[^1]:0.000}");
            float head = 0, tail = 0;
            // The fade in is judged over a tenth of the time of the fade out, since a shot needs a
            // sharp attack: 22 samples against 220 at 44100 a second.
            for (int i = 0; i < rate / 2000; i++) head = MathF.Max(head, MathF.Abs(s[i]));
            for (int i = 0; i < rate / 200; i++) tail = MathF.Max(tail, MathF.Abs(s[^(i + 1)]));
            Assert.True(head <= 0.3f, $"the first 0.5 ms reach {head:0.000}: no fade in");
            Assert.True(tail <= 0.1f, $"the last 5 ms reach {tail:0.000}: no fade out");
        }
        var (low, high) = Loudness[role];
        Assert.InRange(LoudestWindowDb(s, rate), low, high);
    }

    [Fact]
    public void Seeds_from_names_are_the_same_in_every_process()
    {
        // Fixed values: a per-process string hash would fail this in most runs.
        Assert.Equal(ClipShaping.Seed("Hurt1"), ClipShaping.Seed("Hurt" + 1));
        // Pins the hash itself: changing how Seed works fails here even if it stays consistent
        // within a process.
        Assert.Equal(533879243, ClipShaping.Seed("Hurt1"));
        Assert.NotEqual(ClipShaping.Seed("Hurt1"), ClipShaping.Seed("Hurt2"));
    }

    [Fact]
    public void A_reload_sound_keeps_the_length_the_reload_waits_for()
    {
        Assert.Equal(1.0f, WeaponSounds.PistolReload.Length, 3);
        Assert.Equal(2.8f, WeaponSounds.LauncherReload.Length, 3);
    }
}
