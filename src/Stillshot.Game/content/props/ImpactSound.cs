using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Knocks once on its object's audio source when something meets it hard enough.</summary>
public sealed class ImpactSound : Behaviour
{
    public AudioClip? Clip;
    /// <summary>Closing speed below which a touch is silent, in units per second.</summary>
    public float MinSpeed = 1.5f;

    AudioSource? audio;

    protected override void OnFirstFrame() => audio = GetComponent<AudioSource>();

    protected override void OnCollision(Collision contact)
    {
        if (audio == null || Clip == null) return;
        if (contact.RelativeVelocity.LengthSquared() < MinSpeed * MinSpeed) return;
        audio.PlayOneShot(Clip, 0.8f);
    }
}
