namespace Stillshot.Platform;

/// <summary>The ear: positional sounds are heard from the first active listener (usually on the camera).</summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Audio.AddListener(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Audio.RemoveListener(this);
}
