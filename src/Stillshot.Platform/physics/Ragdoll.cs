namespace Stillshot.Platform;
public sealed class Ragdoll : Component
{
    internal void EnsureJoints(PhysicsWorld w) { }
}
