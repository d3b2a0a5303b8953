namespace Stillshot.Platform;

/// <summary>
/// Watches the input a frame starts with and the buttons pressed by name. The engine calls it on the game thread:
/// <see cref="FrameStarting"/> first thing in every frame, <see cref="ButtonPressed"/> before a pressed button's click runs.
/// </summary>
public interface IFrameTap
{
    /// <summary>The host has set this frame's input and clock and hands over <paramref name="realDelta"/> (seconds, before clamping).</summary>
    void FrameStarting(Engine engine, float realDelta);

    /// <summary>A button is about to be clicked by name (a script, the bot); <see cref="Engine.InFrame"/> tells when in the frame.</summary>
    void ButtonPressed(Engine engine, string name);

    /// <summary>
    /// A single scene load has cleared every scene and is about to build the new one, between frames: the engine is
    /// then as a fresh one would be, but for its clocks, the shared generator and the game's values.
    /// </summary>
    void SceneStarting(Engine engine) { }
}
