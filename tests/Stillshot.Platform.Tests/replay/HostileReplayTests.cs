using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform.Tests;

/// <summary>
/// Replay files made to hurt: every one is refused with one line before anything is allocated for what it claims,
/// written or stepped. A replay is data from anyone (players share them), never paths or sizes to trust.
/// </summary>
public sealed class HostileReplayTests
{
    static readonly long Clock = new DateTime(2026, 3, 1, 10, 0, 0).Ticks;

    /// <summary>The fields of a replay body, each open to a lie; the defaults make a sound one-frame replay.</summary>
    sealed record Body
    {
        public string Build = "test";
        public long ClockStart = Clock;
        public string Values = "";
        public (string Name, string Text)[] StartFiles = [("a.json", "{}")];
        public (string Name, string Text)[] FinalFiles = [];
        public int FrameCount = 1;
        public double RealSeconds = 0.0125;
        public int FocusStart = 0, FocusEnd = -1, Score;
        public int? MarkerCountClaim;
        public int? FramesLengthClaim;
        public byte[] Frames = FrameOps(w => { w.Write((byte)3); w.Write(0.0125f); w.Write7BitEncodedInt64(0); });

        public byte[] ToBytes()
        {
            var ms = new MemoryStream();
            using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Build);
                w.Write(7);
                w.Write(ClockStart);
                w.Write(Values);
                w.Write(Values);
                foreach (var files in new[] { StartFiles, FinalFiles })
                {
                    w.Write(files.Length);
                    foreach (var (name, text) in files) { w.Write(name); w.Write(text); }
                }
                for (int i = 0; i < 4; i++) w.Write(1u + (uint)i);
                w.Write(FrameCount);
                w.Write(RealSeconds);
                w.Write(RealSeconds);
                w.Write(FocusStart);
                w.Write(FocusEnd);
                w.Write(Score);
                w.Write(MarkerCountClaim ?? 0);
                w.Write(0); // the time-scale track
                w.Write(FramesLengthClaim ?? Frames.Length);
                w.Write(Frames);
            }
            return Pack(ms.ToArray());
        }
    }

    static byte[] FrameOps(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    static void OneFrame(BinaryWriter w)
    {
        w.Write((byte)3);
        w.Write(0.0125f);
        w.Write7BitEncodedInt64(0);
    }

    /// <summary>A file around <paramref name="body"/>, header, checksum and all, claiming <paramref name="lengthClaim"/> when given.</summary>
    static byte[] Pack(byte[] body, int? lengthClaim = null)
    {
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write("SSRP"u8);
            w.Write(ReplayFile.FormatVersion);
            w.Write(lengthClaim ?? body.Length);
            w.Write(System.IO.Hashing.Crc32.HashToUInt32(body));
            w.Write((int)packed.Length);
            w.Write(packed.ToArray());
        }
        return file.ToArray();
    }

    public static TheoryData<string, Func<byte[]>, string> Hostile => new()
    {
        { "the clock at the end of time", () => (new Body { ClockStart = long.MaxValue }).ToBytes(), "clock" },
        { "the clock before the calendar", () => (new Body { ClockStart = 0 }).ToBytes(), "clock" },
        { "a frame that runs the clock out of range", () => (new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(0.0125f); w.Write7BitEncodedInt64(ReplayOps.ZigZag(long.MaxValue / 4)); }) }).ToBytes(), "clock" },
        { "a frame whose delta is not a number", () => (new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(float.NaN); w.Write7BitEncodedInt64(0); }) }).ToBytes(), "delta" },
        { "a negative frame delta", () => (new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(-1f); w.Write7BitEncodedInt64(0); }) }).ToBytes(), "delta" },
        { "a first frame without a clock", () => (new Body { Frames = [ReplayOps.FrameSame] }).ToBytes(), "clock" },
        { "an unknown code", () => (new Body { Frames = FrameOps(w => { w.Write((byte)0xEE); OneFrame(w); }) }).ToBytes(), "unknown code" },
        { "an input name of a megabyte", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write(new string('x', 1 << 20)); OneFrame(w); }) }).ToBytes(), "name" },
        { "ten thousand input names", () => (new Body { Frames = FrameOps(w => { for (int i = 0; i < 10_000; i++) { w.Write(ReplayOps.Name); w.Write("n" + i); } OneFrame(w); }) }).ToBytes(), "too many" },
        { "an axis by a name never given", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Axis); w.Write7BitEncodedInt(3); w.Write(1f); OneFrame(w); }) }).ToBytes(), "axis" },
        { "an axis at infinity", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write("Horizontal"); w.Write(ReplayOps.Axis); w.Write7BitEncodedInt(0); w.Write(float.PositiveInfinity); OneFrame(w); }) }).ToBytes(), "axis" },
        { "a touch in slot 200", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Touch); w.Write((byte)200); w.Write(true); w.Write(1f); w.Write(1f); OneFrame(w); }) }).ToBytes(), "touch" },
        { "a screen of NaN by NaN", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Screen); w.Write(float.NaN); w.Write(float.NaN); OneFrame(w); }) }).ToBytes(), "screen" },
        { "a press inside a frame before any frame", () => (new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write("Go"); w.Write(ReplayOps.PressInside); w.Write7BitEncodedInt(0); OneFrame(w); }) }).ToBytes(), "press" },
        { "more frames claimed than held", () => (new Body { FrameCount = 100_000_000 }).ToBytes(), "frames" },
        { "a stretch past its frames", () => (new Body { FocusEnd = 50 }).ToBytes(), "stretch" },
        { "a negative score", () => (new Body { Score = -5 }).ToBytes(), "score" },
        { "a length of NaN seconds", () => (new Body { RealSeconds = double.NaN }).ToBytes(), "seconds" },
        { "a build string of ten kilobytes", () => (new Body { Build = new string('b', 10_000) }).ToBytes(), "parse" },
        { "a start file of two megabytes", () => (new Body { StartFiles = [("a.json", new string('s', 2 << 20))] }).ToBytes(), "parse" },
        { "forty start files", () => (new Body { StartFiles = [.. Enumerable.Range(0, 40).Select(i => ($"f{i}.json", ""))] }).ToBytes(), "parse" },
        { "a start file named twice", () => (new Body { StartFiles = [("a.json", "1"), ("a.json", "2")] }).ToBytes(), "parse" },
        { "a start file that climbs out", () => (new Body { StartFiles = [("../../escaped.json", "x")] }).ToBytes(), "../../escaped.json" },
        { "a start file by an absolute path", () => (new Body { StartFiles = [("/tmp/escaped.json", "x")] }).ToBytes(), "/tmp/escaped.json" },
        { "a start file in a subfolder", () => (new Body { StartFiles = [("sub/escaped.json", "x")] }).ToBytes(), "sub/escaped.json" },
        { "a start file named ..", () => (new Body { StartFiles = [("..", "x")] }).ToBytes(), "\"..\"" },
        { "an end file that climbs out", () => (new Body { FinalFiles = [("../x", "x")] }).ToBytes(), "../x" },
        { "a start file name that forges a log line", () => (new Body { StartFiles = [("a\nerror: forged", "x")] }).ToBytes(), "a?error: forged" },
        { "a billion marks claimed", () => (new Body { MarkerCountClaim = 1_000_000_000 }).ToBytes(), "parse" },
        { "frame data claimed past the body", () => (new Body { FramesLengthClaim = int.MaxValue }).ToBytes(), "parse" },
        { "a body claimed at the cap, a few bytes held", () => Pack((new Body()).ToBytes(), ReplayFile.MaxBodyLength), "unpack" },
        { "a body claimed past the cap", () => Pack([1, 2, 3], int.MaxValue), "length field" },
        { "data past the claimed length", () => Pack([.. new byte[4096]], 100), "more than" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_in_one_line_without_allocating_what_it_claims(string what, Func<byte[]> make, string expected)
    {
        var bytes = make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = ReplayFile.FromBytes(bytes, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(r == null, $"{what}: accepted");
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error!);
        Assert.True(allocated < 8 * bytes.Length + (4 << 20), $"{what}: {allocated} bytes allocated for a {bytes.Length}-byte file");
    }

    [Fact]
    public void The_sound_body_of_the_table_is_accepted()
    {
        var r = ReplayFile.FromBytes(new Body().ToBytes(), out var error);
        Assert.Null(error);
        Assert.Equal(1, r!.FrameCount);
    }

    [Fact]
    public void A_playback_writes_start_files_only_by_the_games_own_names_and_nothing_outside_its_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), "stillshot-hostile-" + Guid.NewGuid().ToString("N"));
        string inner = Path.Combine(root, "a", "b");
        try
        {
            foreach (var name in new[] { "../../escaped.json", Path.Combine(root, "escaped.json"), "other.json" })
            {
                var replay = new Replay { ClockStartTicks = Clock };
                replay.StartFiles[name] = "planted";
                var app = new AppServices { DataFolder = inner };
                var e = Assert.Throws<InvalidDataException>(() => ReplayPlayer.Prepare(replay, app, ["a.json"]));
                Assert.Contains("start file", e.Message);
                Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
            }
            var good = new Replay { ClockStartTicks = Clock };
            good.StartFiles["a.json"] = "{}";
            ReplayPlayer.Prepare(good, new AppServices { DataFolder = inner }, ["a.json"]);
            Assert.Equal("{}", File.ReadAllText(Path.Combine(inner, "a.json")));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task A_non_file_is_refused_at_once_without_reading_it(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "stillshot-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = what.StartsWith('/') ? what : Path.Combine(dir, what);
            if (what == "fifo") System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
            if (what == "folder") Directory.CreateDirectory(path);
            var load = Task.Run(() => ReplayFile.Load(path, out var error) == null ? error : "accepted");
            // Waiting would hang the test for ever on the code that read pipes; ten seconds say "still reading".
            var result = await load.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.StartsWith("cannot read the replay", result);
        }
        finally { Directory.Delete(dir, true); }
    }
}
