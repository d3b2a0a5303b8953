using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Keeps its object's sound at the pitch of the time scale, so it slows down in slow motion.</summary>
public class SounModifer : Behaviour
{
    AudioSource? Audio;

    protected override void OnFirstFrame() => Audio = GetComponent<AudioSource>();

    protected override void OnPhysicsStep()
    {
        float scale = Time.TimeScale;
        if (Audio != null && Audio.Pitch != scale) Audio.Pitch = scale;
    }
}
