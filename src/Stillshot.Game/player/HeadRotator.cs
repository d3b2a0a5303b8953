using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Keeps a head turned toward a target every frame, world up kept up.</summary>
public class HeadRotator : Behaviour
{
    public SceneObject? Head;
    public SceneObject? Target;

    protected override void OnFirstFrame() { }

    protected override void OnFrame()
    {
        if (Head == null || Head.IsDestroyed) return;
        // A lost target leaves the head where it last looked.
        if (Target == null || Target.IsDestroyed) return;
        Head.Transform.LookAt(Target.Transform.Position);
    }
}
