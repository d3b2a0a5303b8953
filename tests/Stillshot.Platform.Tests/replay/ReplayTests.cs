/*
 * Drives an engine with seeded, made-up input while a ReplayRecorder listens as its Tap, then
 * plays the recording into a second engine and compares what a Reader behaviour accumulated in
 * both. Record builds the standard run and Play sets up the second engine with the start time and
 * seed stored in the replay; the Device is left out there, so the input can only come from the
 * recording. Further tests spoil, save, freeze, fill up and pace recordings, and check that video
 * results come back. The recorder has to be attached before the first frame, and Reader.Slow has
 * to match on both sides.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>Recording a run and playing it into a fresh engine: the same end state, refusals of bad files, pacing.</summary>
public sealed class ReplayTests
{
    /// <summary>Folds everything the game can read (axes, presses, pointer, touches, clock, shared random) into one state.</summary>
    sealed class Reader : Behaviour
    {
        /// <summary>
        /// Summed from axis times step length, so a single differing axis value or step shifts the
        /// end position.
        /// </summary>
        public Vector3 Position;
        public int Downs, Ups, Touches;
        /// <summary>
        /// Order-sensitive: the old value is multiplied by 31 before a step's reading is added, so
        /// the same readings in another order give another number. Overflow of the long simply
        /// wraps, which is harmless for an equality check.
        /// </summary>
        public long Mix;
        public float Slow = 1f;
        protected internal override void OnPhysicsStep()
        {
            var input = Engine.Input;
            Position += new Vector3(input.GetAxis("Horizontal"), 0, input.GetAxis("Vertical")) * Engine.Time.DeltaTime;
            if (input.GetButtonDown("Fire")) Downs++;
            if (input.GetButtonUp("Fire")) Ups++;
            if (input.GetTouch(1, out var t)) Touches += (int)t.X;
            // Drawing from the shared random also moves its sequence on, so one step too many or
            // too few in the playback changes the draws that follow, not just this one.
            Mix = Mix * 31 + Engine.Clock.Millisecond() + Engine.Random.Range(0, 1000) + (int)input.PointerCanvasPosition.X;
            // The scale is set from inside a step, so a new Slow value reaches the engine only
            // once a physics step has run.
            Engine.Time.TimeScale = Slow;
        }
    }

    /// <summary>A device with a mind of its own: changes something most frames, sometimes in the frame (as a bot does).</summary>
    sealed class Device(int seed) : IFrameSystem
    {
        /// <summary>
        /// Seeded, so two recordings made with the same seed and frame count get identical input.
        /// That is what lets the streamed run be compared with the one held in memory.
        /// </summary>
        readonly Random random = new(seed);
        public void Feed(InputState input)
        {
            input.SetAxis("Horizontal", (float)random.NextDouble() * 2 - 1);
            // Next(3) - 1 gives -1, 0 or 1. In about three frames of four the axis isn't touched
            // and keeps its last value, so the recording also has to carry values that don't
            // change.
            if (random.Next(4) == 0) input.SetAxis("Vertical", random.Next(3) - 1);
            input.SetButton("Fire", random.Next(3) == 0);
            if (random.Next(10) == 0) input.PressButton("Fire");
            input.PointerCanvasPosition = new Vector2(random.Next(1280), random.Next(720));
            input.SetTouch(1, random.Next(2) == 0, new Vector2(random.Next(100), 5));
        }
        public void OnFrame(Engine engine)
        {
            // Runs inside RunFrame, after Feed has already set the same axis. A recording that
            // only looked at input before the frame would miss this 0.25 and the positions would
            // drift apart.
            if (random.Next(5) == 0) engine.Input.SetAxis("Horizontal", 0.25f);
        }
    }

    /// <summary>
    /// Seeds the shared random before the Reader exists, so nothing the Reader does can draw from
    /// an unseeded sequence. Recording and playback both start here, which gives them the same
    /// objects and random state.
    /// </summary>
    static (Engine Engine, Reader Reader) Fresh(IWallClock clock, int seed)
    {
        var engine = new Engine(clock);
        engine.Random.InitState(seed);
        var reader = engine.CreateObject("Reader").AddComponent<Reader>();
        return (engine, reader);
    }

    static Replay Record(int frames, float slow, out Reader reader, out Engine engine) => Record(frames, slow, null, out reader, out engine);

    /// <summary>The recording fixture's run; streamed to <paramref name="streamTo"/> (and read back from it) when given.</summary>
    static Replay Record(int frames, float slow, MemoryStream? streamTo, out Reader reader, out Engine engine)
    {
        // A fixed start time, not the machine's clock, because Mix takes in the clock's
        // milliseconds.
        var clock = new FrameClock(new DateTime(2026, 3, 1, 10, 0, 0));
        (engine, reader) = Fresh(clock, 7);
        reader.Slow = slow;
        // The 7 repeats the seed given to Fresh. It travels in the replay, and Play seeds the
        // second engine from it, so the two numbers must stay equal.
        var recorder = new ReplayRecorder(engine, 7, "values", new Dictionary<string, string> { ["a.json"] = "{}" });
        // A write failure is reported through the callback; throwing there makes the test fail
        // with the reason instead of ending with a short stream.
        if (streamTo != null) recorder.StreamTo(streamTo, why => throw new Xunit.Sdk.XunitException(why));
        engine.Tap = recorder;
        var device = new Device(3);
        engine.AddSystem(device);
        // A generator separate from the device's, so frame lengths and input don't disturb each
        // other's sequences.
        var deltas = new Random(5);
        for (int i = 0; i < frames; i++)
        {
            device.Feed(engine.Input);
            // Frame lengths vary on purpose: frames 0, 7, 14 and so on last 33.3 ms, the others
            // between 12.5 and 16.5 ms. Frames thus hold differing numbers of physics steps.
            float dt = i % 7 == 0 ? 1 / 30f : 1 / 80f + (float)deltas.NextDouble() * 0.004f;
            // Adds 0 to 2 stray ticks, so the wall clock isn't quite the sum of the frame lengths.
            // A playback that rebuilt the clock from the deltas alone would not match.
            clock.Now = clock.Now.AddTicks((long)(dt * TimeSpan.TicksPerSecond) + deltas.Next(3));
            engine.RunFrame(dt);
        }
        var final = new Dictionary<string, string> { ["a.json"] = "{\"end\":1}" };
        if (streamTo == null) return recorder.Snapshot(engine, final);
        long before = streamTo.Length;
        Assert.True(recorder.EndStream(engine, final));
        // Written as it went: only the last block and the end wait for the end.
        Assert.InRange(streamTo.Length - before, 1, ReplayFileWriter.FrameBlockBytes);
        // A lambda can't capture an out parameter, so the engine is copied to a local first.
        var e = engine;
        // Once the stream has been ended, the recorder refuses to freeze.
        Assert.Throws<InvalidOperationException>(() => recorder.Freeze(e, final));
        var r = ReplayFile.FromBytes(streamTo.ToArray(), out var error);
        Assert.True(r != null, error);
        return r;
    }

    /// <summary>
    /// Makes the same seeded run twice, once held in memory and once streamed, and compares them
    /// field by field. The held one also goes through bytes first, so both sides have been read
    /// back by the same reader.
    /// </summary>
    [Fact]
    public void A_streamed_recording_goes_out_in_bounded_blocks_and_reads_back_as_the_recording_held_in_memory()
    {
        var held = ReplayFile.FromBytes(ReplayFile.ToBytes(Record(120_000, 0.5f, out var recorded, out _)), out _)!;
        var output = new MemoryStream();
        var streamed = Record(120_000, 0.5f, output, out var streamedReader, out _);

        Assert.Equal(held.Frames, streamed.Frames);
        Assert.Equal(held.FrameCount, streamed.FrameCount);
        Assert.Equal(held.RealSeconds, streamed.RealSeconds);
        Assert.Equal(held.TimeScaleTrack, streamed.TimeScaleTrack);
        Assert.Equal(held.FinalFiles, streamed.FinalFiles);
        Assert.Equal(recorded.Mix, streamedReader.Mix);
        var bytes = output.ToArray();
        int frameBlocks = 0;
        // Walks the blocks from offset 6, just past the file's opening bytes. In a block, byte 0
        // is its kind, the int at 1 is the size checked below, and the int at 9 is how far its
        // content reaches past the header. With 500 there, the next block starts BlockHeaderLength
        // + 500 bytes on.
        for (int at = 6; at < bytes.Length; at += ReplayFileWriter.BlockHeaderLength + BitConverter.ToInt32(bytes, at + 9))
        {
            if (bytes[at] != ReplayFileWriter.FramesBlock) continue;
            frameBlocks++;
            Assert.InRange(BitConverter.ToInt32(bytes, at + 1), 1, ReplayFileWriter.FrameBlockBytes);
        }
        // One or two blocks would fit the size limit yet say little about splitting, so the run
        // must be long enough to fill at least three.
        Assert.True(frameBlocks >= 3, $"{held.Frames.Length} frame bytes in {frameBlocks} blocks");
    }

    /// <summary>
    /// Builds the playback side from what the replay carries: start time and seed. Slow is left at
    /// 1, so a caller whose recording used another value must set it before the first Step, or the
    /// Reader will write the wrong time scale.
    /// </summary>
    static (Reader Reader, ReplayPlayer Player, Engine Engine) Play(Replay replay)
    {
        var clock = new FrameClock(new DateTime(replay.ClockStartTicks));
        var (engine, reader) = Fresh(clock, replay.Seed);
        reader.Slow = 1f;
        var player = new ReplayPlayer(replay, engine, clock);
        return (reader, player, engine);
    }

    [Fact]
    public void A_playback_through_the_file_ends_in_the_recorded_state_exactly()
    {
        var replay = Record(1500, 0.5f, out var recorded, out _);
        var loaded = ReplayFile.FromBytes(ReplayFile.ToBytes(replay), out var error);
        Assert.Null(error);
        var (reader, player, engine) = Play(loaded!);
        reader.Slow = 0.5f;
        // Step returns false when there is nothing more to play, and the loop alone can't tell a
        // finished run from a broken one. Hence the checks on Fault and on the frame number that
        // follow.
        while (player.Step()) { }
        Assert.Null(player.Fault);
        Assert.Equal(1500, player.Frame);
        Assert.Equal(recorded.Position, reader.Position);
        Assert.Equal(recorded.Downs, reader.Downs);
        Assert.Equal(recorded.Ups, reader.Ups);
        Assert.Equal(recorded.Touches, reader.Touches);
        Assert.Equal(recorded.Mix, reader.Mix);
        // Guards the comparisons above: if the device hardly pressed anything, equal counts would
        // prove little.
        Assert.True(recorded.Downs > 50 && recorded.Ups > 50, "the fixture should press and release often");
        // Compared without tolerance, so the playback has to feed the very same frame lengths;
        // rounded ones would add up differently.
        Assert.Equal(replay.RealSeconds, engine.Time.RealSeconds);
        Assert.Equal("{}", loaded!.StartFiles["a.json"]);
        Assert.Equal("{\"end\":1}", loaded.FinalFiles["a.json"]);
        Assert.Equal("values", loaded.StartValues);
    }

    /// <summary>
    /// Packs a frozen recording directly with ToFileBytes and compares the loaded result with the
    /// replay that Take returns. The three arguments come back as FocusStart, FocusEnd and Score,
    /// so their order matters.
    /// </summary>
    [Fact]
    public void A_frozen_recording_packs_straight_into_the_same_file_as_its_replay()
    {
        var clock = new FrameClock(new DateTime(2026, 3, 1, 10, 0, 0));
        var (engine, _) = Fresh(clock, 7);
        var recorder = new ReplayRecorder(engine, 7, "values", new Dictionary<string, string> { ["a.json"] = "{}" });
        engine.Tap = recorder;
        var device = new Device(3);
        engine.AddSystem(device);
        for (int i = 0; i < 3000; i++)
        {
            device.Feed(engine.Input);
            // Exactly 125,000 ticks, or 12.5 ms, so clock and frame length agree here.
            clock.Now = clock.Now.AddTicks(TimeSpan.TicksPerSecond / 80);
            engine.RunFrame(1 / 80f);
        }
        var frozen = recorder.Freeze(engine, new Dictionary<string, string> { ["a.json"] = "{\"end\":1}" });
        var loaded = ReplayFile.FromBytes(frozen.ToFileBytes(1200, 2900, 17), out var error);
        Assert.Null(error);
        var whole = frozen.Take();
        Assert.Equal(whole.Frames, loaded!.Frames);
        Assert.Equal((1200, 2900, 17), (loaded.FocusStart, loaded.FocusEnd, loaded.Score));
        Assert.Equal(whole.FrameCount, loaded.FrameCount);
        Assert.Equal("{\"end\":1}", loaded.FinalFiles["a.json"]);
    }

    [Fact]
    public void A_recording_that_fills_up_stops_once_and_its_file_still_reads_and_plays_to_the_cut()
    {
        var clock = new FrameClock(new DateTime(2026, 3, 1, 10, 0, 0));
        var (engine, reader) = Fresh(clock, 7);
        var recorder = new ReplayRecorder(engine, 7, "values", new Dictionary<string, string> { ["a.json"] = "{}" });
        // The real bound is the reader's 256 MiB; the same stop a few thousand frames in.
        recorder.MaxBodyBytes = 2L * AppFiles.MaxFileBytes + 64 * 1024 + 64 * 1024 + 60_000;
        int filled = 0;
        long mixAtCut = 0;
        // Takes the Reader's state at the moment of the cut. The engine runs on afterwards, so
        // reading Mix after the loop would give a value the recording doesn't reach.
        recorder.Filled += () => { filled++; mixAtCut = reader.Mix; };
        engine.Tap = recorder;
        var device = new Device(3);
        engine.AddSystem(device);
        for (int i = 0; i < 20_000; i++)
        {
            device.Feed(engine.Input);
            clock.Now = clock.Now.AddTicks(TimeSpan.TicksPerSecond / 80);
            engine.RunFrame(1 / 80f);
        }
        Assert.Equal(1, filled);
        Assert.True(recorder.Full);
        Assert.InRange(recorder.FrameCount, 1000, 19_000);
        // The snapshot is made long after the cut, with the engine thousands of frames ahead, and
        // must still hold only the frames up to it.
        var replay = ReplayFile.FromBytes(ReplayFile.ToBytes(recorder.Snapshot(engine, new Dictionary<string, string>())), out var error);
        Assert.Null(error);
        Assert.True(replay!.Frames.Length <= recorder.MaxBodyBytes);
        // Both Readers keep Slow at 1 here, so nothing has to be set before playing.
        var (played, player, _) = Play(replay);
        while (player.Step()) { }
        Assert.Null(player.Fault);
        Assert.Equal(recorder.FrameCount, player.Frame);
        Assert.Equal(mixAtCut, played.Mix);
    }

    /// <summary>
    /// A row holds a label, a function that spoils a good file, and words the error must contain.
    /// The functions return a new array and leave their input alone. Offset 4 carries the version;
    /// offset 11 is five bytes into the first block, between the two sizes read in the block walk
    /// above.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "cut after the header", b => b[..20], "truncated" },
        { "cut in half", b => b[..(b.Length / 2)], "truncated" },
        { "cut inside the header", b => b[..9], "truncated" },
        { "a byte of the data flipped", b => Flip(b, b.Length / 2), "damaged" },
        { "a checksum byte flipped", b => Flip(b, 11), "damaged" },
        { "a byte near the end flipped", b => Flip(b, b.Length - 3), "damaged" },
        { "bytes added at the end", b => [.. b, 1, 2, 3], "damaged" },
        { "another format version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "version 9" },
        { "not a replay at all", _ => "{\"hello\":1}"u8.ToArray(), "not a Stillshot replay" },
        { "an empty file", _ => [], "not a Stillshot replay" },
    };

    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a non-zero value is certain to change the byte: 0x00 becomes 0x5A and 0x5A
        // becomes 0x00. Writing a fixed value could happen to match what was there.
        c[at] ^= 0x5A;
        return c;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_saying_why(string what, Func<byte[], byte[]> spoil, string expected)
    {
        var good = ReplayFile.ToBytes(Record(400, 1f, out _, out _));
        // A fresh GUID in the name keeps the rows, and test runs at the same time, from using one
        // another's file.
        string path = Path.Combine(Path.GetTempPath(), "stillshot-replay-test-" + Guid.NewGuid().ToString("N") + ".bin");
        try
        {
            File.WriteAllBytes(path, spoil(good));
            var r = ReplayFile.Load(path, out var error);
            Assert.True(r == null, what);
            Assert.Contains(expected, error);
            Assert.Contains(path, error);
            Assert.DoesNotContain('\n', error!);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Plants a symbolic link at the path plus ".tmp", pointing to another file, then saves twice:
    /// first to a new file, then over an existing one. A save that opened that name for writing
    /// would follow the link and overwrite "outside".
    /// </summary>
    [Fact]
    public void A_save_replaces_the_file_whole_and_never_writes_through_a_link_beside_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stillshot-replay-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "run.ssrp"), outside = Path.Combine(dir, "outside");
            File.WriteAllText(outside, "not yours");
            File.CreateSymbolicLink(path + ".tmp", outside);
            var replay = Record(200, 1f, out _, out _);

            Assert.True(ReplayFile.Save(replay, path, out var error), error);
            Assert.True(ReplayFile.Save(replay, path, out error), error);

            Assert.Equal(ReplayFile.ToBytes(replay), File.ReadAllBytes(path));
            Assert.Equal("not yours", File.ReadAllText(outside));
            // The link must still be there and no other temporary file may remain. GetFiles
            // promises no order, so the names are sorted first.
            Assert.Equal(["outside", "run.ssrp", "run.ssrp.tmp"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // A folder where the file should be: refused in one line, nothing left behind.
            Directory.CreateDirectory(Path.Combine(dir, "taken"));
            Assert.False(ReplayFile.Save(replay, Path.Combine(dir, "taken"), out error));
            Assert.StartsWith("cannot write the replay", error);
            // GetFiles leaves folders out, so "taken" isn't counted and the number stays at the
            // three files listed above.
            Assert.Equal(3, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_file_is_refused_with_one_line()
    {
        var r = ReplayFile.Load(Path.Combine(Path.GetTempPath(), "no-such-replay-" + Guid.NewGuid().ToString("N")), out var error);
        Assert.Null(r);
        Assert.StartsWith("cannot read the replay", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pacing_keeps_game_time_or_recorded_time_at_one_second_per_wall_second(bool realTime)
    {
        // Slow time throughout: recorded frames of 1/80 s carry 0.08/80 s of game time each.
        var replay = Record(80 * 60, 0.08f, out _, out _);
        var (reader, player, engine) = Play(replay);
        reader.Slow = 0.08f;
        var pacer = new ReplayPacer { RealTime = realTime };
        // Played before the starting times are read, so what this first call plays isn't counted.
        pacer.Advance(player, engine, 1 / 60.0);
        double game = engine.Time.GameSeconds, real = engine.Time.RealSeconds;
        const double Wall = 3.0;
        for (int i = 0; i < 180; i++) pacer.Advance(player, engine, Wall / 180);
        // With RealTime on, game time must keep up with the wall; with it off, recorded time must.
        double advanced = realTime ? engine.Time.GameSeconds - game : engine.Time.RealSeconds - real;
        Assert.InRange(advanced, Wall * 0.95, Wall * 1.05);
        // Three game seconds at 0.08 are about 37.5 recorded seconds, clear of the 30 asked for.
        if (realTime) Assert.True(engine.Time.RealSeconds - real > 10 * Wall, "slow time should play many recorded frames per drawn one");
    }

    [Fact]
    public void A_paused_pacer_plays_nothing_and_does_not_rush_afterwards()
    {
        var replay = Record(800, 1f, out _, out _);
        var (_, player, engine) = Play(replay);
        var pacer = new ReplayPacer { Paused = true };
        // Advance returns the number of frames it played. The two seconds given here must be
        // dropped, not saved up.
        Assert.Equal(0, pacer.Advance(player, engine, 2.0));
        pacer.Paused = false;
        int n = pacer.Advance(player, engine, 1 / 60.0);
        // Recorded frames last 12.5 to 33.3 ms, so 1/60 s covers only a few. Had the paused two
        // seconds been kept, at least 60 frames would follow.
        Assert.InRange(n, 1, 3);
    }

    /// <summary>Asks for a video on two frames and banks what each showing pays.</summary>
    sealed class Viewer : Behaviour
    {
        public int Paid;
        protected internal override void OnFrame()
        {
            // Pays 15 for a finished video and 1 for another result, so the total tells which way
            // the showings ended.
            if (Engine.Time.FrameCount is 10 or 40) Engine.App.Ads.Show("rewardedVideo", r => Paid += r == AdResult.Finished ? 15 : 1);
        }
    }

    /// <summary>Holds a showing open until the test closes it, as the window does while a highlight plays.</summary>
    sealed class HeldAds : IRewardedAds
    {
        /// <summary>
        /// Holds one callback only; a second Show before the first is closed would replace it.
        /// </summary>
        public Action<AdResult>? Pending;
        public bool IsReady(string placement) => true;
        public void Show(string placement, Action<AdResult> onResult) => Pending = onResult;
    }

    [Fact]
    public void A_video_ends_in_the_playback_as_it_ended_in_the_recorded_run()
    {
        var clock = new FrameClock(new DateTime(2026, 3, 1));
        var engine = new Engine(clock);
        var ads = new HeldAds();
        engine.App.Ads = ads;
        var viewer = engine.CreateObject("Viewer").AddComponent<Viewer>();
        var recorder = new ReplayRecorder(engine, 1, "", new Dictionary<string, string>());
        engine.Tap = recorder;
        for (int i = 0; i < 80; i++)
        {
            if (i is 20 or 60 && ads.Pending != null)
            {
                var result = i == 20 ? AdResult.Skipped : AdResult.Finished;
                // The recorder is told of the result before the game's callback runs, and both
                // happen between frames.
                recorder.AdClosed(result);
                ads.Pending(result);
                ads.Pending = null;
            }
            engine.RunFrame(1 / 80f);
        }
        // 1 for the skipped video plus 15 for the finished one.
        Assert.Equal(16, viewer.Paid);
        var replay = recorder.Snapshot(engine, new Dictionary<string, string>());

        var playClock = new FrameClock(new DateTime(replay.ClockStartTicks));
        // The recording's HeldAds isn't set on this engine, so the results have to come from the
        // replay.
        var played = new Engine(playClock);
        var again = played.CreateObject("Viewer").AddComponent<Viewer>();
        var player = new ReplayPlayer(replay, played, playClock);
        // Thirty steps go past the first closing, at 20, but stop short of the second request at
        // frame 40, so only the skipped video has paid.
        for (int i = 0; i < 30; i++) player.Step();
        Assert.Equal(1, again.Paid);
        while (player.Step()) { }
        Assert.Equal(16, again.Paid);
    }

    [Fact]
    public async Task A_frozen_recording_copies_nothing_and_takes_the_replay_on_another_thread_as_it_stood_while_recording_goes_on()
    {
        var clock = new FrameClock(new DateTime(2026, 3, 1, 10, 0, 0));
        var (engine, _) = Fresh(clock, 7);
        var recorder = new ReplayRecorder(engine, 7, "values", new Dictionary<string, string> { ["a.json"] = "{}" });
        engine.Tap = recorder;
        var device = new Device(3);
        engine.AddSystem(device);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                device.Feed(engine.Input);
                clock.Now = clock.Now.AddTicks(TimeSpan.TicksPerSecond / 80);
                engine.RunFrame(1 / 80f);
            }
        }
        var files = new Dictionary<string, string> { ["a.json"] = "{\"end\":1}" };
        Frames(4000);
        // A first, unmeasured call takes the one-time costs of running the method, so the next one
        // shows what a freeze itself allocates.
        recorder.Freeze(engine, files);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frozen = recorder.Freeze(engine, files);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Made before recording goes on, as the reference for what the frozen recording must still
        // give later.
        var expected = ReplayFile.ToBytes(recorder.Snapshot(engine, files));

        // A death menu freezes the recording on the game thread; a worker makes the replay while play goes on.
        var taken = Task.Run(frozen.Take);
        Frames(2000);
        var replay = await taken;

        // Makes the limit below mean something: copying a recording of this size would go well
        // past 1024 bytes.
        Assert.True(recorder.Length > 20_000, $"a recording of {recorder.Length} bytes");
        Assert.True(bytes < 1024, $"freezing cost {bytes} bytes");
        Assert.Equal(4000, replay.FrameCount);
        Assert.Equal(expected, ReplayFile.ToBytes(replay));
        // Take can be called again, even after more recording, and gives the same bytes.
        Assert.Equal(expected, ReplayFile.ToBytes(frozen.Take()));
    }
}
