/*
 * Damage alters a shipped map's text, TryParse runs on it as a task with a time limit, and Play
 * builds and runs whatever is accepted. Outcomes are only counted and noted along the way, then
 * judged at the end, so one bad copy does not hide the others. All copies draw on one seeded
 * Random, so a given copy comes out the same only when the ones before it are made in the same
 * order.
 */
using System.Text;
using Stillshot.Platform;
using Xunit.Abstractions;

namespace Stillshot.Game.Tests;

/// <summary>
/// Damaged copies of every shipped map: each is refused in one line or, when it still passes the checks, builds,
/// bakes its navigation and runs a moment of physics without a fault. None may throw out of the loader or hang it.
/// </summary>
public sealed class MapFuzzTests
{
    const int CopiesPerMap = 300;
    /// <summary>
    /// These go into the file as raw JSON: the entries with inner quotes become strings where a
    /// number belongs, and the bare NaN is not JSON at all.
    /// </summary>
    static readonly string[] Numbers = { "NaN", "\"NaN\"", "1e30", "-1e30", "1e400", "-0", "99999999999", "0", "-1", "0.0001", "1000000", "\"\"" };
    static readonly string[] Texts = { "\"\"", "\"../../x\"", "\"\\u0000\"", "\"" + new string('W', 300) + "\"", "null", "[]", "{}", "true" };

    readonly ITestOutputHelper output;

    public MapFuzzTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task Damaged_copies_of_the_shipped_maps_are_refused_or_play_and_never_crash_or_hang()
    {
        var random = new Random(23);
        int tried = 0, refused = 0, built = 0, crashes = 0, hangs = 0;
        var faults = new List<string>();
        foreach (var map in ContentData.Maps)
        {
            string original = MapFiles.Write(map);
            for (int copy = 0; copy < CopiesPerMap; copy++)
            {
                string text = Damage(original, random);
                tried++;
                MapFile? parsed = null;
                string fault = "";
                bool ok = false;
                // The three results are captured variables declared inside the loop, so a parse
                // that ends after its time limit cannot overwrite those of a later copy.
                var parse = Task.Run(() => ok = MapFiles.TryParse(text, out parsed, out fault));
                // WhenAny returns whichever task ends first and does not throw when the parse has
                // failed. Getting the delay back means the parse was still running after 20
                // seconds.
                if (await Task.WhenAny(parse, Task.Delay(TimeSpan.FromSeconds(20))) != parse)
                {
                    hangs++;
                    faults.Add($"{map.Name} copy {copy}: hang");
                    continue;
                }
                // An exception thrown in the task arrives wrapped, so the inner one is what gets
                // reported.
                if (parse.Exception is AggregateException thrown)
                {
                    crashes++;
                    faults.Add($"{map.Name} copy {copy}: {thrown.InnerException?.GetType().Name}: {thrown.InnerException?.Message}");
                    continue;
                }
                // Refusal is a good outcome, but only with a reason that is not empty and fits on
                // one line.
                if (!ok)
                {
                    refused++;
                    if (fault.Length == 0 || fault.Contains('\n')) faults.Add($"{map.Name} copy {copy}: refused without one line");
                    continue;
                }
                try
                {
                    // A failed assertion inside Play is an exception too, so it is caught below
                    // and counted as a crash.
                    Play(parsed!);
                    built++;
                }
                catch (Exception e)
                {
                    crashes++;
                    faults.Add($"{map.Name} copy {copy} built: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // Written before the assertions, so the totals are there when the test fails.
        output.WriteLine($"map fuzz: {tried} damaged files, {refused} refused, {built} still valid and played, {crashes} crashes, {hangs} hangs");
        Assert.Equal(ContentData.Maps.Length * CopiesPerMap, tried);
        Assert.Empty(faults);
    }

    /// <summary>Builds the map in an engine of its own, bakes its navigation and runs half a second.</summary>
    static void Play(MapFile map)
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new Engine(new VirtualClock(new DateTime(2026, 1, 1)), new AppServices(log), log));
        var root = MapBuilder.Build(host.Engine, map);
        RespawnMachineBuilder.Fit(root.GetComponent<MapDetails>()!.RespawnMachine!, SoldierTemplates.BuildAll(), map);
        root.SetActive(true);
        // Baked after the root is switched on, so that navigation is made from the map in its
        // active state.
        host.Engine.Navigation.Bake(root);
        host.Frames(40);
        // Zero resets means physics never had to recover from a NaN or infinite value, which a
        // loader that lets such numbers through could cause.
        Assert.Equal(0, host.Engine.Physics.NonFiniteResets);
    }

    static string Damage(string text, Random r)
    {
        var s = new StringBuilder(text);
        // Next(3) gives 0 to 2, so one to three changes. The loop ends early once two characters
        // or fewer are left, as a cut near the start can bring about.
        int changes = 1 + r.Next(3);
        for (int c = 0; c < changes && s.Length > 2; c++)
        {
            int at = r.Next(s.Length);
            switch (r.Next(7))
            {
                // Takes digits only, so the sign and decimal point stay: hitting the 12 in -12.5
                // can give -1e30.5, which is no longer a number.
                case 0: ReplaceToken(s, at, Numbers[r.Next(Numbers.Length)], char.IsDigit); break;
                case 1: ReplaceToken(s, at, Texts[r.Next(Texts.Length)], ch => ch != '"' && ch != '\n'); break;
                case 2: s[at] = (char)r.Next(32, 127); break;
                case 3: s.Length = at; break;
                case 4: s.Remove(at, Math.Min(s.Length - at, 1 + r.Next(40))); break;
                case 5:
                    {
                        // The length is held to what remains after the starting point; the piece
                        // is then inserted at an unrelated place, which can repeat members or
                        // break the nesting.
                        int len = Math.Min(s.Length - at, 1 + r.Next(400));
                        s.Insert(r.Next(s.Length), s.ToString(at, len));
                        break;
                    }
                default: s.Insert(at, r.Next(2) == 0 ? "\"extra\": 1, " : "{\"kind\": \"Barrel\", \"x\": 1e30, \"z\": 0}, "); break;
            }
        }
        return s.ToString();
    }

    /// <summary>Replaces the run of characters around <paramref name="at"/> that <paramref name="inside"/> accepts.</summary>
    static void ReplaceToken(StringBuilder s, int at, string with, Func<char, bool> inside)
    {
        // The run covers start up to but not including end. If neither neighbouring text nor the
        // character hit is accepted, both stay at the given position and the new text is simply
        // inserted there.
        int start = at, end = at;
        while (start > 0 && inside(s[start - 1])) start--;
        while (end < s.Length && inside(s[end])) end++;
        s.Remove(start, end - start).Insert(start, with);
    }
}
