/*
 * Builds replay files byte by byte with wrong values planted in chosen fields, and checks how
 * ReplayFile and ReplayPlayer turn them down. Body holds the field values and writes them in
 * either layout: one deflated body through Pack, or head, frame and end blocks through Block and
 * BlockFile. Hostile pairs each builder with a fragment of the expected error, and a theory loads
 * the result while measuring allocation. A sound body goes through the same builders and must
 * load, which shows that the refusals come from the planted values. The remaining tests cover the
 * names a playback may write and paths that are not regular files.
 */
using System.IO.Compression;
using System.Text;

namespace Stillshot.Platform.Tests;

/// <summary>
/// Replay files made to hurt: every one is refused with one line before anything is allocated for what it claims,
/// written or stepped. A replay is data from anyone (players share them), never paths or sizes to trust.
/// </summary>
public sealed class HostileReplayTests
{
    /// <summary>
    /// A fixed, ordinary time, so the default body passes the clock check on any day the tests run.
    /// The clock cases replace it with long.MaxValue, which is past the last tick DateTime can
    /// hold, and with 0.
    /// </summary>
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
        /// <summary>
        /// Null writes the true count, which is 0 because no marker is ever written here; a claim
        /// therefore promises marks the file does not hold.
        /// </summary>
        public int? MarkerCountClaim;
        /// <summary>
        /// Null writes the true length. The old layout puts the claim in front of its single run of
        /// frame bytes; the block layout repeats it in the header of each frame block.
        /// </summary>
        public int? FramesLengthClaim;
        public float TimeScaleAtStart = 1f;
        /// <summary>
        /// One frame in six bytes: code 3, a four-byte delta and a one-byte clock change of 0. It
        /// must agree with FrameCount, or the default body would itself be refused for its frame
        /// count.
        /// </summary>
        public byte[] Frames = FrameOps(w => { w.Write((byte)3); w.Write(0.0125f); w.Write7BitEncodedInt64(0); });

        /// <summary>The file in the old layout (one body) or the block layout written now.</summary>
        public byte[] ToBytes(int version = ReplayFile.FormatVersion) => version == 1 ? Pack(VersionOneBody(), version: 1) : Blocks();

        /// <summary>
        /// Fields carry no tags, so their order and widths are the format. The end files and counts
        /// stand before the frames here, while the block layout moves them to its last block.
        /// </summary>
        byte[] VersionOneBody() => FrameOps(w =>
        {
            w.Write(Build);
            w.Write(7);
            w.Write(ClockStart);
            w.Write(Values);
            w.Write(Values);
            WriteFiles(w, StartFiles);
            WriteFiles(w, FinalFiles);
            for (int i = 0; i < 4; i++) w.Write(1u + (uint)i);
            WriteCounts(w);
            w.Write(MarkerCountClaim ?? 0);
            w.Write(0); // the time-scale track
            w.Write(FramesLengthClaim ?? Frames.Length);
            w.Write(Frames);
        });

        /// <summary>
        /// Splits the same fields over a head (kind 1), frames (kind 2) and an end (kind 3). What
        /// is known only when a recording stops, such as counts and end files, goes in the end
        /// block.
        /// </summary>
        byte[] Blocks()
        {
            var head = FrameOps(w =>
            {
                w.Write(Build);
                w.Write(7);
                w.Write(ClockStart);
                w.Write(Values);
                w.Write(Values);
                WriteFiles(w, StartFiles);
                for (int i = 0; i < 8; i++) w.Write(1u + (uint)i);
                w.Write(0); w.Write(0L);
                for (int i = 0; i < 4; i++) w.Write(0.0);
                // Only this layout stores the time scale, so the case that sets it to NaN is built
                // for blocks alone.
                w.Write(TimeScaleAtStart); w.Write(0.02f); w.Write(0f); w.Write(0f);
            });
            var end = FrameOps(w =>
            {
                WriteCounts(w);
                w.Write(MarkerCountClaim ?? 0);
                w.Write(0); // the time-scale track
                WriteFiles(w, FinalFiles);
            });
            // Frames in blocks of the writer's size, as a long recording has them.
            var blocks = new List<byte[]> { Block(1, head) };
            // The cut ignores where one operation ends and the next begins, so a reader has to
            // carry on across blocks. The megabyte input name makes 1,048,586 frame bytes: four
            // full blocks and a fifth of 10 bytes.
            for (int at = 0; at < Frames.Length; at += 256 * 1024)
                blocks.Add(Block(2, Frames[at..Math.Min(Frames.Length, at + 256 * 1024)], rawClaim: FramesLengthClaim));
            blocks.Add(Block(3, end));
            return BlockFile([.. blocks]);
        }

        /// <summary>
        /// Shared by both layouts, so a wrong count, stretch or score is planted the same way in
        /// each. RealSeconds fills two fields, and a NaN there lands in both.
        /// </summary>
        void WriteCounts(BinaryWriter w)
        {
            w.Write(FrameCount);
            w.Write(RealSeconds);
            w.Write(RealSeconds);
            w.Write(FocusStart);
            w.Write(FocusEnd);
            w.Write(Score);
        }

        /// <summary>
        /// A four-byte count, then name and text pairs, each string with its own length prefix.
        /// Names go in unchecked, so climbing paths and duplicates reach the reader as given.
        /// </summary>
        static void WriteFiles(BinaryWriter w, (string Name, string Text)[] files)
        {
            w.Write(files.Length);
            foreach (var (name, text) in files) { w.Write(name); w.Write(text); }
        }
    }

    /// <summary>A block of the block layout: kind, lengths and checksum (each claim open to a lie), then the deflated bytes.</summary>
    static byte[] Block(byte kind, byte[] raw, int? rawClaim = null, int? packedClaim = null, uint? crc = null)
    {
        var packed = new MemoryStream();
        // The deflater writes its last bytes only when disposed, so this must finish before the
        // packed length is read. Leaving the stream open matters too, as Length throws on a closed
        // MemoryStream.
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return FrameOps(w =>
        {
            w.Write(kind);
            w.Write(rawClaim ?? raw.Length);
            // Taken over the unpacked bytes actually held, even when a length is false, so a
            // length case does not also carry a wrong checksum.
            w.Write(crc ?? System.IO.Hashing.Crc32.HashToUInt32(raw));
            w.Write(packedClaim ?? (int)packed.Length);
            w.Write(packed.ToArray());
        });
    }

    static byte[] BlockFile(params byte[][] blocks) => FrameOps(w =>
    {
        // A u8 literal is written as four bare bytes; a string would get a length prefix. With the
        // two-byte version the file header is 6 bytes, the offset Head starts from.
        w.Write("SSRP"u8);
        w.Write((ushort)2);
        foreach (var b in blocks) w.Write(b);
    });

    /// <summary>
    /// Cuts the first block out of a sound file: skips the 6-byte file header, then takes as many
    /// bytes as that block's own header says it spans. Cases use it to get past the head and fail
    /// on what follows.
    /// </summary>
    static byte[] Head() => new Body().ToBytes()[6..][..BlockLength(new Body().ToBytes(), 6)];

    /// <summary>
    /// The block header is 13 bytes: kind 1, raw length 4, checksum 4 and packed length 4. The
    /// packed length thus sits 9 bytes in, and adding it gives the whole block.
    /// </summary>
    static int BlockLength(byte[] file, int at) => 13 + BitConverter.ToInt32(file, at + 9);

    /// <summary>
    /// Collects whatever the callback writes; bodies, blocks and whole files are built with it as
    /// well as frame operations. The writer is disposed before the copy is taken, so nothing is
    /// left unflushed.
    /// </summary>
    static byte[] FrameOps(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    /// <summary>
    /// The same sound frame as the Body default. Cases put it after a planted operation so that the
    /// stream still holds the frame that FrameCount claims.
    /// </summary>
    static void OneFrame(BinaryWriter w)
    {
        w.Write((byte)3);
        w.Write(0.0125f);
        w.Write7BitEncodedInt64(0);
    }

    /// <summary>An old-layout file around <paramref name="body"/>, header, checksum and all, claiming <paramref name="lengthClaim"/> when given.</summary>
    static byte[] Pack(byte[] body, int? lengthClaim = null, ushort version = 1)
    {
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            w.Write("SSRP"u8);
            // Only the number changes, not the layout, which is how a file can claim version 99.
            w.Write(version);
            w.Write(lengthClaim ?? body.Length);
            w.Write(System.IO.Hashing.Crc32.HashToUInt32(body));
            w.Write((int)packed.Length);
            w.Write(packed.ToArray());
        }
        // The writer has closed the stream by now, but ToArray still works on a closed
        // MemoryStream.
        return file.ToArray();
    }

    /// <summary>Lies told in the fields of a body: each is tried in both layouts.</summary>
    static readonly (string What, Func<Body> Make, string Expected)[] Bodies =
    [
        ("the clock at the end of time", () => new Body { ClockStart = long.MaxValue }, "clock"),
        ("the clock before the calendar", () => new Body { ClockStart = 0 }, "clock"),
        ("a frame that runs the clock out of range", () => new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(0.0125f); w.Write7BitEncodedInt64(ReplayOps.ZigZag(long.MaxValue / 4)); }) }, "clock"),
        ("a frame whose delta is not a number", () => new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(float.NaN); w.Write7BitEncodedInt64(0); }) }, "delta"),
        ("a negative frame delta", () => new Body { Frames = FrameOps(w => { w.Write((byte)3); w.Write(-1f); w.Write7BitEncodedInt64(0); }) }, "delta"),
        ("a first frame without a clock", () => new Body { Frames = [ReplayOps.FrameSame] }, "clock"),
        ("a frame without a clock after starting over", () => new Body { Frames = FrameOps(w => { OneFrame(w); w.Write(ReplayOps.StartOver); w.Write(ReplayOps.FrameSame); }), FrameCount = 2 }, "clock"),
        ("a name used after starting over", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write("Go"); OneFrame(w); w.Write(ReplayOps.StartOver); w.Write(ReplayOps.PressBefore); w.Write7BitEncodedInt(0); OneFrame(w); }), FrameCount = 2 }, "press"),
        ("an unknown code", () => new Body { Frames = FrameOps(w => { w.Write((byte)0xEE); OneFrame(w); }) }, "unknown code"),
        ("an input name of a megabyte", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write(new string('x', 1 << 20)); OneFrame(w); }) }, "name"),
        ("ten thousand input names", () => new Body { Frames = FrameOps(w => { for (int i = 0; i < 10_000; i++) { w.Write(ReplayOps.Name); w.Write("n" + i); } OneFrame(w); }) }, "too many"),
        ("an axis by a name never given", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Axis); w.Write7BitEncodedInt(3); w.Write(1f); OneFrame(w); }) }, "axis"),
        ("an axis at infinity", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write("Horizontal"); w.Write(ReplayOps.Axis); w.Write7BitEncodedInt(0); w.Write(float.PositiveInfinity); OneFrame(w); }) }, "axis"),
        ("a touch in slot 200", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Touch); w.Write((byte)200); w.Write(true); w.Write(1f); w.Write(1f); OneFrame(w); }) }, "touch"),
        ("a screen of NaN by NaN", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Screen); w.Write(float.NaN); w.Write(float.NaN); OneFrame(w); }) }, "screen"),
        ("a press inside a frame before any frame", () => new Body { Frames = FrameOps(w => { w.Write(ReplayOps.Name); w.Write("Go"); w.Write(ReplayOps.PressInside); w.Write7BitEncodedInt(0); OneFrame(w); }) }, "press"),
        ("more frames claimed than held", () => new Body { FrameCount = 100_000_000 }, "frames"),
        ("a stretch past its frames", () => new Body { FocusEnd = 50 }, "stretch"),
        ("a negative score", () => new Body { Score = -5 }, "score"),
        ("a length of NaN seconds", () => new Body { RealSeconds = double.NaN }, "seconds"),
        ("a build string of ten kilobytes", () => new Body { Build = new string('b', 10_000) }, "parse"),
        ("a start file of two megabytes", () => new Body { StartFiles = [("a.json", new string('s', 2 << 20))] }, "parse"),
        ("forty start files", () => new Body { StartFiles = [.. Enumerable.Range(0, 40).Select(i => ($"f{i}.json", ""))] }, "parse"),
        ("a start file named twice", () => new Body { StartFiles = [("a.json", "1"), ("a.json", "2")] }, "parse"),
        ("a start file that climbs out", () => new Body { StartFiles = [("../../escaped.json", "x")] }, "../../escaped.json"),
        ("a start file by an absolute path", () => new Body { StartFiles = [("/tmp/escaped.json", "x")] }, "/tmp/escaped.json"),
        ("a start file in a subfolder", () => new Body { StartFiles = [("sub/escaped.json", "x")] }, "sub/escaped.json"),
        ("a start file named ..", () => new Body { StartFiles = [("..", "x")] }, "\"..\""),
        ("an end file that climbs out", () => new Body { FinalFiles = [("../x", "x")] }, "../x"),
        ("a start file name that forges a log line", () => new Body { StartFiles = [("a\nerror: forged", "x")] }, "a?error: forged"),
        ("a billion marks claimed", () => new Body { MarkerCountClaim = 1_000_000_000 }, "parse"),
    ];

    public static TheoryData<string, Func<byte[]>, string> Hostile
    {
        get
        {
            var data = new TheoryData<string, Func<byte[]>, string>();
            // Each field lie becomes two rows, one per layout, with the same expected text. The
            // rows hold functions, so a file is built when its test runs and not while the table
            // is listed.
            foreach (var (what, make, expected) in Bodies)
            {
                data.Add(what, () => make().ToBytes(), expected);
                data.Add(what + " (old layout)", () => make().ToBytes(1), expected);
            }
            // The old layout's own claims.
            data.Add("frame data claimed past the body (old layout)", () => new Body { FramesLengthClaim = int.MaxValue }.ToBytes(1), "parse");
            // A claim exactly at the cap gets past the length check, so the refusal has to come
            // from unpacking, when far fewer bytes come out than were claimed.
            data.Add("a body claimed at the cap, a few bytes held (old layout)", () => Pack(new Body().ToBytes(1), ReplayFile.MaxBodyLength), "unpack");
            data.Add("a body claimed past the cap (old layout)", () => Pack([1, 2, 3], int.MaxValue), "length field");
            // The opposite lie: 4096 zeros deflate to very little but unpack to more than the 100
            // bytes claimed, so unpacking must stop at the claim.
            data.Add("data past the claimed length (old layout)", () => Pack([.. new byte[4096]], 100), "more than");
            // The block layout's.
            data.Add("a frame block claimed past the block bound", () => new Body { FramesLengthClaim = 2 << 20 }.ToBytes(), "length field");
            data.Add("a block claimed at the body's cap, a few bytes held", () => BlockFile(Block(1, [1, 2, 3], rawClaim: ReplayFile.MaxBodyLength)), "unpack");
            data.Add("a block claimed past the cap", () => BlockFile(Block(1, [1, 2, 3], rawClaim: int.MaxValue)), "length field");
            data.Add("a negative block length", () => BlockFile(Block(1, [1, 2, 3], rawClaim: -1)), "length field");
            data.Add("data past a block's claimed length", () => BlockFile(Block(1, new byte[4096], rawClaim: 100)), "more than");
            data.Add("a block packed past the file's end", () => BlockFile(Block(1, new byte[64], packedClaim: 1 << 20)), "truncated");
            // The sound head comes first, leaving the kind as the only thing wrong.
            data.Add("a block of an unknown kind", () => BlockFile(Head(), Block(9, [1])), "unknown kind");
            data.Add("frames before the head", () => BlockFile(Block(2, [3, 0, 0, 0, 0, 0])), "out of order");
            data.Add("two heads", () => BlockFile(Head(), Head()), "out of order");
            data.Add("no end", () => BlockFile(Head(), Block(2, [3, 0, 0, 0, 0, 0])), "end is missing");
            // Twenty bytes hold the 13-byte block header and only 7 packed bytes, fewer than the
            // header says follow.
            data.Add("a head cut short", () => BlockFile(Head()[..20]), "truncated");
            data.Add("data after the end", () => [.. new Body().ToBytes(), .. Block(2, [1])], "after its end");
            data.Add("a block's checksum wrong", () => BlockFile(Block(1, [1, 2, 3], crc: 12345)), "checksum");
            data.Add("impossible clocks at the start", () => new Body { TimeScaleAtStart = float.NaN }.ToBytes(), "clocks");
            data.Add("a version from the future", () => Pack([1], version: 99), "format version 99");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_in_one_line_without_allocating_what_it_claims(string what, Func<byte[]> make, string expected)
    {
        // Built before the counter is read, so the cost of making the file is not charged to the
        // reader.
        var bytes = make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = ReplayFile.FromBytes(bytes, out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(r == null, $"{what}: accepted");
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error!);
        // The allowance is eight times the file plus 4 MiB: a 100-byte file may cost 4,195,104
        // bytes. Reserving the int.MaxValue bytes some files claim would go far past it.
        Assert.True(allocated < 8 * bytes.Length + (4 << 20), $"{what}: {allocated} bytes allocated for a {bytes.Length}-byte file");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_sound_body_of_the_table_is_accepted_in_either_layout(int version)
    {
        // If the builders drifted from the format, the hostile rows could be refused for the wrong
        // reason; this load would then fail and tell.
        var r = ReplayFile.FromBytes(new Body().ToBytes(version), out var error);
        Assert.Null(error);
        Assert.Equal(1, r!.FrameCount);
        Assert.Equal("test", r.Build);
    }

    [Fact]
    public void A_playback_writes_start_files_only_by_the_games_own_names_and_nothing_outside_its_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), "stillshot-hostile-" + Guid.NewGuid().ToString("N"));
        // Two levels below root, so "../../escaped.json" would land in root itself, where the
        // listing below can see it.
        string inner = Path.Combine(root, "a", "b");
        try
        {
            foreach (var name in new[] { "../../escaped.json", Path.Combine(root, "escaped.json"), "other.json" })
            {
                // The names are set on the Replay directly and do not pass through ReplayFile, so
                // it is Prepare's own check that is tested. "other.json" stays inside the folder
                // and must still be refused, as it is not among the names handed to Prepare.
                var replay = new Replay { ClockStartTicks = Clock };
                replay.StartFiles[name] = "planted";
                var app = new AppServices { DataFolder = inner };
                var e = Assert.Throws<InvalidDataException>(() => ReplayPlayer.Prepare(replay, app, ["a.json"]));
                Assert.Contains("start file", e.Message);
                // The test does not create root itself, and the listing throws on a missing
                // folder, so it relies on the folder existing by this point.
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
        // Elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "stillshot-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = what.StartsWith('/') ? what : Path.Combine(dir, what);
            // Opening a pipe to read blocks until someone opens it to write, and nobody does here,
            // so a plain open would never return.
            if (what == "fifo") System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
            if (what == "folder") Directory.CreateDirectory(path);
            // Runs on another thread so that a blocked load can be timed out. An accepted path
            // yields "accepted", which fails the prefix check below just as a wrong error would.
            var load = Task.Run(() => ReplayFile.Load(path, out var error) == null ? error : "accepted");
            // Waiting would hang the test for ever on the code that read pipes; ten seconds say "still reading".
            var result = await load.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.StartsWith("cannot read the replay", result);
        }
        finally { Directory.Delete(dir, true); }
    }
}
