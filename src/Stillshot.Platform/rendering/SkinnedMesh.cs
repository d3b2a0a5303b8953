namespace Stillshot.Platform;

/// <summary>
/// A body drawn from its bones: a capsule from each listed bone to its listed parent, and a ball on bones with no
/// listed parent. Animation and ragdolls move the bone transforms; the drawing follows.
/// </summary>
public sealed class SkinnedMesh : Component, IIndexedListMember
{
    int IIndexedListMember.ListIndex { get; set; } = -1;

    /// <summary>The bones, in any order. Fill once; the list is read every frame.</summary>
    public List<Transform> Bones { get; } = new();
    /// <summary>The bone the skeleton hangs from (the hips); not drawn by itself.</summary>
    public Transform? RootBone { get; set; }
    /// <summary>The limbs' colour.</summary>
    public Rgba Color { get; set; } = new(0.8f, 0.7f, 0.6f);
    /// <summary>Radius of the limbs in world units.</summary>
    public float Radius { get; set; } = 0.08f;
    /// <summary>False hides the body while keeping it in the world and in its lists.</summary>
    public bool Visible { get; set; } = true;

    /// <inheritdoc/>
    protected internal override void OnActivate() => Engine.Render.Skinned.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivate() => Engine.Render.Skinned.Remove(this);

    /// <summary>The bone a bone hangs from, when it is listed too; else null.</summary>
    public Transform? ListedParent(Transform bone)
    {
        var p = bone.Parent;
        if (p == null) return null;
        for (int i = 0; i < Bones.Count; i++)
            if (ReferenceEquals(Bones[i], p)) return p;
        return null;
    }
}
