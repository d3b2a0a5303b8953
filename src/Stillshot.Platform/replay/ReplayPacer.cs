namespace Stillshot.Platform;

/// <summary>
/// Decides how many recorded frames to play per drawn frame. "As played" follows the recording's own real time;
/// "real time" keeps game time at one second per wall second, so a stretch of slow time plays many recorded frames
/// per drawn one. Frames where the game clock stands (menus, pauses) follow real time in both speeds.
/// </summary>
public sealed class ReplayPacer
{
    /// <summary>Most recorded frames played for one drawn frame; beyond it the owed time is forgiven, not carried.</summary>
    public const int MaxFramesPerDraw = 400;
    double owed;

    /// <summary>Play recorded frames at the pace they were recorded (real time) rather than one per drawn frame.</summary>
    public bool RealTime { get; set; }
    /// <summary>While true, no recorded frames are owed or played.</summary>
    public bool Paused { get; set; }

    /// <summary>Play stops as soon as this turns true (the end of a stretch being watched); null: at the recording's end.</summary>
    public Func<bool>? Until { get; set; }

    /// <summary>Plays the frames <paramref name="wallSeconds"/> of wall time call for; returns how many ran.</summary>
    public int Advance(ReplayPlayer player, Engine engine, double wallSeconds)
    {
        if (Paused || player.Finished || Until?.Invoke() == true) { owed = 0; return 0; }
        owed += wallSeconds;
        int n = 0;
        while (owed > 0 && n < MaxFramesPerDraw && !player.Finished && Until?.Invoke() != true)
        {
            double game = engine.Time.GameSeconds, real = engine.Time.RealSeconds;
            if (!player.Step()) break;
            n++;
            double gameStep = engine.Time.GameSeconds - game;
            owed -= RealTime && gameStep > 0 ? gameStep : engine.Time.RealSeconds - real;
        }
        if (n == MaxFramesPerDraw) owed = 0;
        return n;
    }

    /// <summary>Forgets owed time (after a pause, a seek or photo mode), so play does not rush to catch up.</summary>
    public void Reset() => owed = 0;
}
