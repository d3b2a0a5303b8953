namespace Stillshot.Platform;

/// <summary>The rigid-body world of one engine, stepped by the frame loop with the current fixed step length.</summary>
public sealed partial class PhysicsWorld
{
    readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>Advances the world by <paramref name="dt"/> game seconds and delivers the step's new contacts.</summary>
    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }
}
