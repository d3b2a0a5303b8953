namespace Stillshot.Platform;

/// <summary>
/// Marks an object whose shapes (its own and its descendants') show as a flat silhouette wherever something in
/// front hides them, so the player never loses the hero under a canopy or behind a rock.
/// </summary>
public sealed class SeeThrough : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>The silhouette's colour; its alpha is the strength where the object is hidden.</summary>
    public Rgba Color { get; set; } = new(0.45f, 0.85f, 1f, 0.55f);

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.SeeThrough.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.SeeThrough.Remove(this);
}
