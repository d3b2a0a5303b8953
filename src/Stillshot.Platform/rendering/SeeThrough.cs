namespace Stillshot.Platform;

/// <summary>
/// Marks an object whose shapes (its own and its descendants') show as a flat silhouette wherever something in
/// front hides them, so the player never loses the hero under a canopy or behind a rock.
/// </summary>
public sealed class SeeThrough : Component, IRenderListMember
{
    int IRenderListMember.ListIndex { get; set; } = -1;

    /// <summary>The silhouette's colour; its alpha is the strength where the object is hidden.</summary>
    public Rgba Color { get; set; } = new(0.45f, 0.85f, 1f, 0.55f);

    protected internal override void OnActivate() => RenderWorld.Of(Engine).SeeThrough.Add(this);
    protected internal override void OnDeactivate() => RenderWorld.Of(Engine).SeeThrough.Remove(this);
}
