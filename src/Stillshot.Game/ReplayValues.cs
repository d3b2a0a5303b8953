using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The game state a replay must carry besides the data files: the class-wide values that outlive scene loads and
/// the engine's control mode. Written as "name=value" lines, which read back on any machine.
/// </summary>
public static class ReplayValues
{
    /// <summary>
    /// The entries a replay may hold: the data-folder files a run reads at start and a replay restores, and the map
    /// played when it is a player's own (see <see cref="ReplayMaps"/>).
    /// </summary>
    public static readonly string[] DataFiles = [SettingsFile.FileName, ReplayMaps.Entry];

    /// <summary>This build of the game: its version and the identity of this very compilation, as a replay names it.</summary>
    public static string Build { get; } = BuildInfo.Version + " " + typeof(ReplayValues).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>A warning when <paramref name="replay"/> was recorded by another build (its play may then differ); null when it is this one's.</summary>
    public static string? BuildWarning(Replay replay)
        => replay.Build == Build ? null
            : $"this replay was recorded by another build of the game ({(replay.Build.Length == 0 ? "unknown" : LogText.Clean(replay.Build, 80))}); it may play out differently";

    /// <summary>
    /// Reads a replay file for playing: whole and sound (see <see cref="ReplayFile.Load"/>), and naming no data
    /// file but the game's own. Null with a one-line <paramref name="error"/> naming what is wrong.
    /// </summary>
    public static Replay? Load(string path, out string? error)
    {
        var r = ReplayFile.Load(path, out error);
        if (r == null) return null;
        error = ReplayPlayer.FileRefusal(r, DataFiles) ?? ReplayMaps.Refusal(r);
        if (error == null) return r;
        error = $"the replay {LogText.Clean(path, 200)} {error}";
        return null;
    }

    public static string Capture(Engine engine)
    {
        var g = GameValues.Of(engine);
        return string.Join('\n',
            "hero=" + g.SelectedHeroID,
            "map=" + g.SelectedMapID,
            "rate=" + g.RateMyAppCount.ToString(CultureInfo.InvariantCulture),
            "slow=" + g.SlowTime.ToString("R", CultureInfo.InvariantCulture),
            "slowmo=" + (g.DoSlowMo ? "1" : "0"),
            "again=" + (g.PlayAgainPending ? "1" : "0"),
            "touch=" + (ControlMode.IsTouch(engine) ? "1" : "0"),
            ReplayMaps.DirectValue + "=" + (PlayerMaps.DirectId(engine) != null ? "1" : "0"),
            "replays=" + (engine.GetSystem<ReplayHooks>().Offered ? "1" : "0"));
    }

    /// <summary>Puts captured values back; unknown or unreadable lines are skipped.</summary>
    public static void Apply(Engine engine, string values)
    {
        var g = GameValues.Of(engine);
        foreach (var line in values.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            string v = line[(eq + 1)..];
            switch (line[..eq])
            {
                case "hero": g.SelectedHeroID = v; break;
                case "map": g.SelectedMapID = v; break;
                case "rate": if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) g.RateMyAppCount = n; break;
                // A time scale the game could never set is not taken (a replay is anyone's data).
                case "slow": if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && f <= 1f) g.SlowTime = f; break;
                case "slowmo": g.DoSlowMo = v == "1"; break;
                case "again": g.PlayAgainPending = v == "1"; break;
                case "touch": GameEntry.SetTouchMode(engine, v == "1"); break;
                // The death card's replay buttons are offered in a playback as they were in the recorded run, so its
                // focus walk is the same; a host's own offer is never taken back.
                case "replays": if (v == "1") engine.GetSystem<ReplayHooks>().OfferInPlayback(); break;
            }
        }
    }

    /// <summary>
    /// The data files as they are now in the engine's data folder (missing ones left out), and the map the
    /// settings choose (or the one played directly) when it is a player's own.
    /// </summary>
    public static Dictionary<string, string> ReadFiles(Engine engine)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = engine.App.DataPath(SettingsFile.FileName);
        if (engine.App.Files.Exists(path) && engine.App.Files.ReadAllText(path) is string settings) files[SettingsFile.FileName] = settings;
        if (ReplayMaps.PlayedText(engine, files.GetValueOrDefault(SettingsFile.FileName)) is string map) files[ReplayMaps.Entry] = map;
        return files;
    }
}
