namespace Stillshot.Platform;

/// <summary>A soft glow around its object's position (pick-ups, lamps). Disable the component to hide it.</summary>
public sealed class Halo : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>The glow's colour; its alpha is the strength at the centre.</summary>
    public Rgba Color { get; set; } = new(1f, 0.9f, 0.4f, 0.6f);
    /// <summary>Radius of the glow in world units.</summary>
    public float Size { get; set; } = 0.8f;

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.Halos.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Halos.Remove(this);
}
