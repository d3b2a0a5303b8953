using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>The menus' two short sounds: a soft tick as the focus moves, a firmer click as a button is pressed.</summary>
public static class MenuSoundClips
{
    /// <summary>30 ms, a high sine that dies away fast.</summary>
    public static readonly AudioClip Move = AudioClip.Generate("MenuMove", 0.03f,
        t => 0.35f * MathF.Exp((float)(-t * 160)) * MathF.Sin((float)(2 * Math.PI * 1800 * t)));

    /// <summary>60 ms, a low thump under a brighter tap.</summary>
    public static readonly AudioClip Press = AudioClip.Generate("MenuPress", 0.06f,
        t => MathF.Exp((float)(-t * 70)) * (0.45f * MathF.Sin((float)(2 * Math.PI * 220 * t)) + 0.25f * MathF.Sin((float)(2 * Math.PI * 1320 * t))));
}
