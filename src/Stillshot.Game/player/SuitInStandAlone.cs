using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Dresses a character on its first frame: the outfit moves beside the body and takes over the body's bones, so it
/// bends with the animation and the ragdoll; whatever hung below the body mesh is thrown away.
/// </summary>
public class SuitInStandAlone : Behaviour
{
    public SkinnedMesh? Dress;
    public SkinnedMesh? Body;

    protected override void OnFirstFrame() => SuitIn(Dress, Body);

    /// <summary>
    /// Binds the outfit to the body's bones by their place in the list, so both must list their bones in the same
    /// order. A missing or destroyed mesh leaves everything as it was.
    /// </summary>
    public void SuitIn(SkinnedMesh? NewMeshSuit, SkinnedMesh? TargetM)
    {
        if (NewMeshSuit == null || NewMeshSuit.IsDestroyed || TargetM == null || TargetM.IsDestroyed)
        {
            Engine.Log.Warn($"{SceneObject.Name}: no outfit or no body to dress, left undressed");
            return;
        }
        var body = TargetM.Transform;
        if (Contains(NewMeshSuit.Transform, body))
        {
            Engine.Log.Warn($"{SceneObject.Name}: the body hangs below its own outfit, left undressed");
            return;
        }
        // Moved out first, so an outfit kept under the body does not go with the rest of what hung there.
        NewMeshSuit.Transform.SetParent(body.Parent);
        var children = body.Children;
        for (int i = 0; i < children.Count; i++) Engine.Destroy(children[i].SceneObject);

        NewMeshSuit.Bones.Clear();
        NewMeshSuit.Bones.AddRange(TargetM.Bones);
        NewMeshSuit.RootBone = TargetM.RootBone;
    }

    static bool Contains(Transform outer, Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, outer)) return true;
        return false;
    }
}
