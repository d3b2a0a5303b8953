/*
 * Turns the executable's argument strings into an Options record, checking their form only and
 * opening no file or folder. Parse walks the list once by index; an option that takes a value
 * moves that same index past it, so the next pass starts at the following option. Each accepted
 * option replaces the record with a changed copy, and the first bad one ends the parse with null
 * and a message. Rules about which options go together are tested after the walk, so the order in
 * which they were typed doesn't matter.
 */
using System.Globalization;

namespace Stillshot.Desktop;

/// <summary>Parses the executable's options; never throws on bad input, it reports one line instead.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand: Parse never reads this text, so a new option has to be added in both places.
    /// The defaults quoted here (1280x720, 90 frames, expert) repeat the initial values in Options
    /// and must change with them.
    /// </summary>
    public const string Usage =
        "usage: stillshot [--data-dir DIR] [--touch] [--window WxH] [--fullscreen]\n" +
        "                 [--screenshot FILE [--frames N]] [--headless] [--bot [novice|newcomer|expert]]\n" +
        "                 [--script FILE] [--list-buttons] [--seconds S] [--seed N] [--stats] [--help]\n" +
        "                 [--version] [--write-icon DIR] [--audio-out FILE] [--record FILE] [--replay FILE]\n" +
        "                 [--map FILE] [--edit FILE]\n" +
        "\n" +
        "  --data-dir DIR     folder for gamesettings.json and stillshot.log (default ~/.local/share/stillshot)\n" +
        "  --touch            touch mode: on-screen joysticks driven by mouse or touch\n" +
        "  --window WxH       window size in pixels (default 1280x720)\n" +
        "  --fullscreen       start in borderless fullscreen (F11 toggles)\n" +
        "  --screenshot FILE  draw N frames, save the last one as PNG, exit\n" +
        "  --frames N         frames before the screenshot (default 90)\n" +
        "  --headless         no window, no sound; each frame advances a virtual clock by 1/80 s\n" +
        "  --bot [SKILL]      the built-in bot plays: expert (the default), novice, or newcomer (plays as a person sees)\n" +
        "  --script FILE      play a file of steps (press, wait, axis, button, pointer, screenshot, dump, quit)\n" +
        "  --list-buttons     print the name of every button in the scene and exit\n" +
        "  --seconds S        stop after S seconds (virtual when headless)\n" +
        "  --seed N           fix the random seed and the virtual clock's start\n" +
        "  --stats            print one JSON line of run statistics on exit\n" +
        "  --record FILE      write a recording of the run (seed, settings, clock, input) at exit\n" +
        "  --replay FILE      play a recording back instead of the devices (windowed or --headless)\n" +
        "  --map FILE         play this map file (also headless, with --bot); a refused file ends the run (exit 2)\n" +
        "  --edit FILE        open the map editor on this map file (a new map when there is none)\n" +
        "  --audio-out FILE   write everything the game's mixer plays to a WAV file (48 kHz stereo float)\n" +
        "  --help             show this text\n" +
        "  --version          print \"stillshot VERSION\" and exit\n" +
        "  --write-icon DIR   write the game's icon (PNGs and stillshot.ico) into DIR and exit";

    /// <summary>The options, or null with <paramref name="error"/> set to a one-line message.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults, so an option that isn't given keeps its Options value. When an
        // option is repeated the later one wins: "--seed 1 --seed 2" ends with 2.
        var o = new Options();
        error = null;
        // Frames is 90 even when nobody asked for it, so the value alone can't tell "--frames 90"
        // from no option at all. This flag can, and the check after the loop depends on it.
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and advances the loop's own index, so call it at most once
            // per value. It gives null at the end of the list or before another "--" option:
            // "--map --touch" reports a missing file name instead of taking "--touch" as the file.
            // A single dash is let through, which is what allows "--seed -5".
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    {
                        var v = Value();
                        // The blank test covers both a missing value (null) and an empty or
                        // whitespace argument, such as one from an unset shell variable in quotes.
                        if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                        o = o with { DataDir = v };
                        break;
                    }
                case "--touch": o = o with { Touch = true }; break;
                case "--window":
                    {
                        var v = Value();
                        // A missing value is null and shows in the message as got ''.
                        if (v == null || !TryParseSize(v, out int w, out int h)) { error = $"--window needs WIDTHxHEIGHT (e.g. 1280x720), got '{v}'"; return null; }
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                        o = o with { Screenshot = v };
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None takes digits only, so "+5", "-5", "1.5" and " 5" are
                        // refused, as is a number too big for an int. A missing value is null,
                        // which TryParse also turns down.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = $"--frames needs a whole number of at least 1, got '{v}'"; return null; }
                        o = o with { Frames = n };
                        framesGiven = true;
                        break;
                    }
                case "--headless": o = o with { Headless = true }; break;
                case "--bot":
                    {
                        // The skill is optional, so the bot is switched on before looking ahead,
                        // and a bare "--bot" leaves BotSkill as it was. Any next argument without
                        // "--" is taken as the skill, and one that isn't an exact lower-case match
                        // is an error.
                        o = o with { Bot = true };
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) break;
                        var v = args[++i];
                        if (v == "novice") o = o with { BotSkill = Stillshot.Game.BotSkill.Novice };
                        else if (v == "newcomer") o = o with { BotSkill = Stillshot.Game.BotSkill.Newcomer };
                        else if (v == "expert") o = o with { BotSkill = Stillshot.Game.BotSkill.Expert };
                        else { error = $"--bot takes novice, newcomer or expert, got '{v}'"; return null; }
                        break;
                    }
                case "--script":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--script needs a file name"; return null; }
                        o = o with { Script = v };
                        break;
                    }
                case "--list-buttons": o = o with { ListButtons = true }; break;
                case "--seconds":
                    {
                        var v = Value();
                        // Written as !(s > 0) rather than s <= 0 because comparisons with NaN are
                        // false, so this form refuses NaN along with zero and negatives. Infinity
                        // is greater than 0 and needs its own test. Fractions and exponents pass:
                        // "1e2" is 100 seconds.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s)) { error = $"--seconds needs a positive number, got '{v}'"; return null; }
                        o = o with { Seconds = s };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // Unlike the frame count, a seed may be negative or zero; only a leading
                        // sign and digits are read.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) { error = $"--seed needs a whole number, got '{v}'"; return null; }
                        o = o with { Seed = n };
                        break;
                    }
                case "--stats": o = o with { Stats = true }; break;
                case "--record":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--record needs a file name"; return null; }
                        o = o with { Record = v };
                        break;
                    }
                case "--replay":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--replay needs a file name"; return null; }
                        o = o with { Replay = v };
                        break;
                    }
                case "--map":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--map needs a file name"; return null; }
                        o = o with { Map = v };
                        break;
                    }
                case "--edit":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--edit needs a file name"; return null; }
                        o = o with { Edit = v };
                        break;
                    }
                case "--audio-out":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--audio-out needs a file name"; return null; }
                        o = o with { AudioOut = v };
                        break;
                    }
                // Parsing goes on after this, so "--help --nope" still fails with the unknown
                // option.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--write-icon":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) { error = "--write-icon needs a folder"; return null; }
                        o = o with { WriteIcon = v };
                        break;
                    }
                // Stray words land here too: in "--touch on", "on" is reported as an unknown
                // option. Names are matched with exact case.
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // From here on the whole list has been read. The checks run in order and only the first
        // conflict is reported.
        if (framesGiven && o.Screenshot == null) { error = "--frames only goes with --screenshot"; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; it cannot be combined with --headless"; return null; }
        // Settles --edit against --replay as well, so the replay checks below needn't mention the
        // editor.
        if (o.Edit != null && (o.Map != null || o.Replay != null)) { error = "--edit opens the editor; it cannot be combined with --map or --replay"; return null; }
        if (o.Replay != null && o.Map != null) { error = "--replay plays the map it recorded; it cannot be combined with --map"; return null; }
        if (o.Replay != null && (o.Bot || o.Script != null)) { error = "--replay plays a recording; it cannot be combined with --bot or --script"; return null; }
        if (o.Replay != null && o.Record != null) { error = "--replay plays a recording; it cannot be combined with --record (nothing new is played to record)"; return null; }
        return o;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" has it at index 4, giving 1280 and 720. An
    /// x that is absent (-1) or leading (0) fails at once, and "1280x" or "1280x720x2" fails on the
    /// second half. Both limits are inclusive, 320 to 16384 wide and 200 to 16384 high. On false
    /// the outputs may still hold parsed numbers, so use them only after true.
    /// </summary>
    static bool TryParseSize(string s, out int w, out int h)
    {
        // Both outputs need a value up front, because the early return and the short-circuiting &&
        // can each leave h unset.
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
