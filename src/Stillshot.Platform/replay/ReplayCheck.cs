using System.Text;

namespace Stillshot.Platform;

/// <summary>
/// The checks a parsed replay passes before anything plays it: a replay is data from anyone, so every name, count
/// and value is held to what a recording of this engine can hold. Start files go by plain names only (the game
/// then checks them against its own); the frame stream is walked whole, op by op, as the player will read it.
/// </summary>
static class ReplayCheck
{
    public const int MaxBuildBytes = 256;
    public const int MaxValuesBytes = 64 * 1024;
    public const int MaxDataFiles = 16;
    public const int MaxFileNameBytes = 64;
    /// <summary>Distinct input and button names in one recording, and the longest.</summary>
    public const int MaxInputNames = 4096, MaxInputNameBytes = 256;
    /// <summary>The longest real delta a frame may carry, in seconds: months (a machine asleep between frames); the engine clamps far shorter.</summary>
    public const float MaxFrameDelta = 1e7f;
    /// <summary>Surfaces larger than any screen are damage.</summary>
    public const float MaxScreenSide = 1 << 16;
    /// <summary>Steps since a press, far past any run's length.</summary>
    const long MaxStepsSincePress = 1L << 40;
    // The clock stays in years any calendar call handles: a run's clock far out of range is damage, not a date.
    static readonly long MinClockTicks = new DateTime(1900, 1, 1).Ticks, MaxClockTicks = new DateTime(9000, 1, 1).Ticks;

    /// <summary>Why the replay cannot be played (a phrase after "the replay FILE"), or null when it can.</summary>
    public static string? Refusal(Replay r)
    {
        foreach (var name in r.StartFiles.Keys)
            if (!IsPlainFileName(name)) return $"is refused (its start file \"{LogText.Clean(name, 64)}\" is not a plain file name)";
        foreach (var name in r.FinalFiles.Keys)
            if (!IsPlainFileName(name)) return $"is refused (its end file \"{LogText.Clean(name, 64)}\" is not a plain file name)";
        if (r.ClockStartTicks < MinClockTicks || r.ClockStartTicks > MaxClockTicks) return "is damaged (its clock start is impossible)";
        if (!Finite(r.RealSeconds) || r.RealSeconds < 0 || !Finite(r.GameSeconds) || r.GameSeconds < 0)
            return "is damaged (its length in seconds is impossible)";
        if (r.FocusStart > r.FrameCount || r.FocusEnd < -1 || (r.FocusEnd >= 0 && (r.FocusEnd < r.FocusStart || r.FocusEnd > r.FrameCount)))
            return "is damaged (the stretch it is about lies outside its frames)";
        if (r.Score < 0) return "is damaged (its score is negative)";
        if (!PlausibleClocks(r.ClocksAtStart)) return "is damaged (its clocks at the start are impossible)";
        foreach (var m in r.Markers)
            if (m.Frame < 0 || m.Frame > r.FrameCount || !float.IsFinite(m.RealSeconds)) return "is damaged (a mark lies outside its frames)";
        return FrameStreamFault(r);
    }

    /// <summary>
    /// A name a file in a private folder may have: non-empty, no folder separators, not "." or "..", no drive or
    /// stream marks, no control characters. A name passing this can only name a file right inside the folder.
    /// </summary>
    public static bool IsPlainFileName(string name)
    {
        if (name.Length == 0 || name == "." || name == ".." || Encoding.UTF8.GetByteCount(name) > MaxFileNameBytes) return false;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c) || char.IsSurrogate(c)) return false;
        return name.Trim() == name && !name.EndsWith('.');
    }

    static bool Finite(double v) => double.IsFinite(v);

    // Seconds and counts no run reaches (centuries), scales and steps the game never sets.
    const double MaxSeconds = 1e10;

    static bool PlausibleClocks(in ClockState c)
        => c.FrameCount >= 0 && c.PhysicsSteps >= 0 && c.PhysicsSteps <= 1L << 40
        && Seconds(c.RealSeconds) && Seconds(c.GameSeconds) && Seconds(c.FixedTime)
        && c.Accumulator is >= 0 and <= 10
        && c.TimeScale is >= 0 and <= 100 && c.FixedDeltaTime is >= 0.0001f and <= 1f
        && c.FrameDeltaTime is >= 0 and <= 100 && c.UnscaledDeltaTime is >= 0 and <= GameTime.MaxRealDelta;

    static bool Seconds(double v) => v is >= 0 and <= MaxSeconds;

    static string? FrameStreamFault(Replay r)
    {
        var frames = r.Frames;
        int at = 0, names = 0, frameCount = 0;
        long clock = r.ClockStartTicks, lastAdvance = 0;
        bool haveDelta = false, afterFrame = false;
        try
        {
            while (at < frames.Length)
            {
                byte op = frames[at++];
                bool inside = false;
                switch (op)
                {
                    case ReplayOps.Name:
                        if (++names > MaxInputNames) return "is damaged (it names too many inputs)";
                        {
                            int n = VarInt(frames, ref at);
                            if (n < 0 || n > MaxInputNameBytes || n > frames.Length - at) return "is damaged (an input name is impossible)";
                            at += n;
                        }
                        inside = afterFrame;
                        break;
                    case ReplayOps.StartOver:
                        // The recording starts over: names anew, and the next frame carries its clock again.
                        names = 0;
                        haveDelta = false;
                        break;
                    case ReplayOps.FrameSame:
                        if (!haveDelta) return "is damaged (its first frame has no clock)";
                        if (!Advance(ref clock, lastAdvance)) return "is damaged (its clock runs out of range)";
                        frameCount++;
                        inside = true;
                        break;
                    case ReplayOps.Frame:
                        {
                            float delta = Single(frames, ref at);
                            long advance = ReplayOps.UnZigZag(VarLong(frames, ref at));
                            if (!float.IsFinite(delta) || delta < 0 || delta > MaxFrameDelta) return "is damaged (a frame's delta is impossible)";
                            lastAdvance = advance;
                            haveDelta = true;
                            if (!Advance(ref clock, advance)) return "is damaged (its clock runs out of range)";
                            frameCount++;
                            inside = true;
                            break;
                        }
                    case ReplayOps.Axis:
                        if (!KnownName(frames, ref at, names) || !float.IsFinite(Single(frames, ref at))) return "is damaged (an axis value is impossible)";
                        break;
                    case ReplayOps.Button:
                        {
                            if (!KnownName(frames, ref at, names)) return "is damaged (a button is impossible)";
                            byte bits = Byte(frames, ref at);
                            if (bits > 15) return "is damaged (a button is impossible)";
                            if ((bits & 4) != 0)
                            {
                                long since = VarLong(frames, ref at);
                                if (since < -MaxStepsSincePress || since > MaxStepsSincePress) return "is damaged (a button is impossible)";
                            }
                            break;
                        }
                    case ReplayOps.PointerAt:
                        for (int i = 0; i < 4; i++)
                            if (!float.IsFinite(Single(frames, ref at))) return "is damaged (a pointer position is impossible)";
                        break;
                    case ReplayOps.PointerBits:
                        if (Byte(frames, ref at) > 7) return "is damaged (a pointer state is impossible)";
                        break;
                    case ReplayOps.Touch:
                        {
                            if (Byte(frames, ref at) >= InputState.TouchSlots || Byte(frames, ref at) > 1) return "is damaged (a touch is impossible)";
                            if (!float.IsFinite(Single(frames, ref at)) || !float.IsFinite(Single(frames, ref at))) return "is damaged (a touch is impossible)";
                            break;
                        }
                    case ReplayOps.PressBefore:
                        if (!KnownName(frames, ref at, names)) return "is damaged (a press names no input)";
                        break;
                    case ReplayOps.PressInside:
                        if (!afterFrame || !KnownName(frames, ref at, names)) return "is damaged (a press names no input)";
                        inside = true;
                        break;
                    case ReplayOps.Screen:
                        {
                            float w = Single(frames, ref at), h = Single(frames, ref at);
                            if (!(w >= 0 && w <= MaxScreenSide && h >= 0 && h <= MaxScreenSide)) return "is damaged (a screen size is impossible)";
                            break;
                        }
                    case ReplayOps.AdClosed:
                        if (Byte(frames, ref at) > (byte)AdResult.Finished) return "is damaged (a video's result is impossible)";
                        break;
                    default:
                        return $"is damaged (its frame data holds an unknown code {op})";
                }
                afterFrame = inside;
            }
        }
        catch (EndOfStreamException)
        {
            return "is damaged (its frame data is cut short)";
        }
        return frameCount == r.FrameCount ? null : $"is damaged (it says {r.FrameCount} frames and holds {frameCount})";
    }

    static bool Advance(ref long clock, long advance)
    {
        if (advance < -(MaxClockTicks - MinClockTicks) || advance > MaxClockTicks - MinClockTicks) return false;
        clock += advance;
        return clock >= MinClockTicks && clock <= MaxClockTicks;
    }

    static bool KnownName(byte[] b, ref int at, int names)
    {
        int index = VarInt(b, ref at);
        return index >= 0 && index < names;
    }

    static byte Byte(byte[] b, ref int at) => at < b.Length ? b[at++] : throw new EndOfStreamException();

    static float Single(byte[] b, ref int at)
    {
        if (b.Length - at < 4) throw new EndOfStreamException();
        float v = BitConverter.ToSingle(b, at);
        at += 4;
        return v;
    }

    static int VarInt(byte[] b, ref int at)
    {
        long v = VarLong(b, ref at, 5);
        return v is >= int.MinValue and <= uint.MaxValue ? unchecked((int)(uint)v) : throw new EndOfStreamException();
    }

    // Read as BinaryReader's 7-bit encoding; a run of more than the type's bytes is damage.
    static long VarLong(byte[] b, ref int at, int maxBytes = 10)
    {
        ulong v = 0;
        for (int i = 0, shift = 0; i < maxBytes; i++, shift += 7)
        {
            byte x = Byte(b, ref at);
            v |= (ulong)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return unchecked((long)v);
        }
        throw new EndOfStreamException();
    }
}
