/*
 * Builds the small collider maps that navigation tests bake and walk on, always in an engine the
 * caller supplies, so a test makes its host first, then the floor, then obstacles or an agent. A
 * floor is a box like the obstacles, so the baker treats them alike.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>Small static maps built from box colliders: a floor whose top is at y = 0, and obstacles on it.</summary>
static class NavFixture
{
    public static HeadlessHost Host(float frameDelta = HeadlessHost.DefaultFrameDelta) => new(frameDelta: frameDelta);

    /// <summary>
    /// The slab is 1 thick, so its centre sits half a unit below the top: with top = 0 it spans y
    /// from -1 to 0, and with size = 20 it reaches 10 units from the origin each way.
    /// </summary>
    public static SceneObject Floor(Engine engine, float size = 20f, float top = 0f)
        => Box(engine, "floor", new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size));

    public static SceneObject Box(Engine engine, string name, Vector3 center, Vector3 size, float yawDegrees = 0)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static NavAgent Agent(Engine engine, Vector3 position, float speed = 4f, float stopping = 0f)
    {
        var o = engine.CreateObject("agent");
        o.Transform.Position = position;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stopping;
        a.AngularSpeed = 720f;
        return a;
    }

    /// <summary>Horizontal distance.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
