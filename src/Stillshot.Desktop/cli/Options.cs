namespace Stillshot.Desktop;

/// <summary>What the command line asked for; every field has the default a plain "stillshot" run uses.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public bool Touch { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames drawn before the screenshot is taken.</summary>
    public int Frames { get; init; } = 90;
    public bool Headless { get; init; }
    public bool Bot { get; init; }
    /// <summary>How well the bot plays; "--bot" alone is the expert.</summary>
    public Stillshot.Game.BotSkill BotSkill { get; init; } = Stillshot.Game.BotSkill.Expert;
    public string? Script { get; init; }
    public bool ListButtons { get; init; }
    /// <summary>Stop after this many seconds (virtual when headless, wall otherwise); null runs until closed.</summary>
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public bool Stats { get; init; }
    /// <summary>Write a recording of the run to this file at exit.</summary>
    public string? Record { get; init; }
    /// <summary>Play this recording instead of reading the devices.</summary>
    public string? Replay { get; init; }
    /// <summary>A map file to open in the map editor, or null.</summary>
    public string? Edit { get; init; }
    /// <summary>A map file to play directly, or null.</summary>
    public string? Map { get; init; }
    /// <summary>WAV file that receives the mixer's whole output, or null.</summary>
    public string? AudioOut { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Write the icon files into this folder and exit (packaging uses it).</summary>
    public string? WriteIcon { get; init; }
}
