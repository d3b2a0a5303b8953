namespace Stillshot.Platform;

/// <summary>The ear: positional sounds are heard from the first active listener (usually on the camera).</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnActivate() => Engine.Audio.AddListener(this);
    protected internal override void OnDeactivate() => Engine.Audio.RemoveListener(this);
}
