/*
 * Drives a physics engine in fixed steps and builds floors, boxes and spheres for it, so that a
 * test can set up a scene, step it and read the outcome. Every builder creates a scene object and
 * gives it a collider; the dynamic and kinematic ones add a rigidbody and return that, while the
 * others return the object. A test attaches a contact log with Listen before stepping, then reads
 * the lists that the callbacks filled.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests.Physics;

/// <summary>Small fixture scenes for physics tests: an engine driven by fixed steps, plus builders for common objects.</summary>
internal sealed class PhysicsScene
{
    public readonly Engine Engine = new(new VirtualClock(new DateTime(2026, 1, 1)));
    public PhysicsWorld Physics => Engine.Physics;

    public PhysicsScene(float fixedDelta = 0.02f) => Engine.Time.FixedDeltaTime = fixedDelta;

    /// <summary>
    /// Passes the current FixedDeltaTime straight to the engine, so game time moves by count times
    /// that value. StepFor rounds to a whole count: 0.2 s at 0.0016 gives 125 steps.
    /// </summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.RunPhysicsStep(Engine.Time.FixedDeltaTime);
    }

    /// <summary>Steps for <paramref name="seconds"/> of game time at the current fixed step.</summary>
    public void StepFor(float seconds) => Step((int)MathF.Round(seconds / Engine.Time.FixedDeltaTime));

    public SceneObject Floor(float y = 0f, float size = 40f)
    {
        var o = Engine.CreateObject("floor");
        // The box is 1 thick and centred on its transform, so lowering it by half puts the top
        // face at y.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return o;
    }

    public SceneObject StaticBox(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = Engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public Rigidbody DynamicBox(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody KinematicSphere(string name, Vector3 position, float radius, bool trigger)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    public T Listen<T>(SceneObject o) where T : Behaviour, new() => o.AddComponent<T>();
}

/// <summary>Records the contacts its object hears.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collider> Collisions = new();
    public readonly List<Vector3> Normals = new();

    protected internal override void OnTrigger(Collider other) => Triggers.Add(other);

    protected internal override void OnCollision(Collision contact)
    {
        // Both lists grow together, so one index finds the same contact in each.
        Collisions.Add(contact.Collider);
        Normals.Add(contact.Normal);
    }
}
