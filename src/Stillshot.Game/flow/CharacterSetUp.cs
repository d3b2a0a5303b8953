using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A container that falls apart into its children: by itself on its first frame, or, when manual,
/// when told to (a map stays one object in the menus and dissolves when its match starts).
/// </summary>
public class CharacterSetUp : Behaviour
{
    public bool IsManual = false;

    protected override void OnFirstFrame()
    {
        if (!IsManual) RemoveChild();
    }

    public void RemoveChild()
    {
        var own = Transform;
        for (int i = own.ChildCount - 1; i >= 0; i--)
            own.GetChild(i).SetParent(null, true);
        SceneObject.Destroy();
    }
}
