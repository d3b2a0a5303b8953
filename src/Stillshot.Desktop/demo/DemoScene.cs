using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// A small scene built in code that the executable shows while the game has no scene of its own: a floor, lit
/// shapes, a moving glowing ball with a trail, a laser, a label and a button. Screenshot tests look for its label.
/// </summary>
static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>The label's rectangle on the reference canvas (tests look for text pixels inside it).</summary>
    public static readonly Vector4 LabelRect = new(40, 30, 560, 70);

    public static string Register(Engine engine)
    {
        engine.Scenes.Register(Name, Build);
        return Name;
    }

    static void Build(Scene scene)
    {
        var engine = scene.Engine;
        engine.Time.TargetFrameRate = 80;
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0, 9, 13);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        cam.AddComponent<Camera>().FieldOfView = 55;

        var floor = engine.CreateObject("Floor");
        floor.Layer = GameLayers.Floor;
        MeshRenderer.Add(floor, Shape.Plane, new Rgba(0.55f, 0.72f, 0.45f), new Vector3(80, 1, 80));

        Place(engine, "Box", Shape.Box, new Rgba(0.85f, 0.22f, 0.25f), new Vector3(3.2f, 0.75f, 0.5f), new Vector3(1.5f), 30);
        Place(engine, "Ball", Shape.Sphere, new Rgba(0.3f, 0.6f, 0.95f), new Vector3(0.3f, 0.9f, 2.8f), new Vector3(1.8f), 0);
        Place(engine, "Pillar", Shape.Cylinder, new Rgba(0.15f, 0.7f, 0.3f), new Vector3(-3f, 1.2f, 0.5f), new Vector3(1.3f, 2.4f, 1.3f), 0);
        Place(engine, "Cone", Shape.Cone, new Rgba(0.75f, 0.5f, 0.95f), new Vector3(-5.5f, 1f, 3f), new Vector3(1.6f, 2f, 1.6f), 0);
        Place(engine, "Capsule", Shape.Capsule, new Rgba(0.95f, 0.75f, 0.2f), new Vector3(-1.2f, 1f, -2.5f), new Vector3(0.9f, 2f, 0.9f), 0);
        Place(engine, "Pyramid", Shape.Pyramid, new Rgba(0.9f, 0.55f, 0.2f), new Vector3(5.5f, 0.9f, -2f), new Vector3(1.8f), 20);
        for (int i = 0; i < 8; i++)
            Place(engine, "Post", Shape.Box, new Rgba(0.7f, 0.72f, 0.78f), new Vector3(-14 + i * 4, 1.5f, -12), new Vector3(1, 3, 1), 0);

        var orb = engine.CreateObject("Orb");
        orb.Layer = Layers.IgnoreRaycast;
        var orbShape = MeshRenderer.Add(orb, Shape.LowSphere, new Rgba(1f, 0.9f, 0.4f), new Vector3(0.45f));
        orbShape.Emissive = true;
        orbShape.CastShadows = false;
        orb.AddComponent<Halo>().Size = 0.9f;
        var trail = orb.AddComponent<Trail>();
        trail.Time = 0.8f;
        trail.Width = 0.25f;
        orb.AddComponent<Orbit>();

        var laser = engine.CreateObject("Laser").AddComponent<LaserLine>();
        laser.SetPosition(0, new Vector3(-3f, 1.4f, 0.5f));
        laser.SetPosition(1, new Vector3(3.2f, 0.9f, 0.5f));

        engine.CreateObject("Effects").AddComponent<EffectShow>();
        DemoUi.Build(engine);
    }

    /// <summary>Sets off each kind of effect in turn near the middle of the scene, in game time.</summary>
    sealed class EffectShow : Behaviour
    {
        static readonly Vector3[] Spots = [new(2.5f, 0.6f, 4.5f), new(-4f, 0.8f, 4f), new(4.5f, 1.2f, 1.5f), new(-1.5f, 1.4f, 0.5f)];
        static readonly EffectKind[] Kinds = [EffectKind.Explosion, EffectKind.Droplets, EffectKind.Debris, EffectKind.Flash];
        static readonly Rgba[] Colors = [new(1f, 0.55f, 0.15f), new(0.7f, 0.05f, 0.05f), new(0.45f, 0.4f, 0.35f), new(1f, 0.85f, 0.4f)];
        static readonly float[] Lives = [0.9f, 0.7f, 1.4f, 0.12f];
        double next = 0.3;
        int index;

        protected override void OnFrame()
        {
            if (Engine.Time.GameSeconds < next) return;
            next = Engine.Time.GameSeconds + 0.45;
            int k = index++ % Kinds.Length;
            Effect.Spawn(Engine, Kinds[k], Spots[k], Colors[k], k == 0 ? 1.6f : 1f, Lives[k]);
        }
    }

    static void Place(Engine engine, string name, Shape shape, Rgba color, Vector3 pos, Vector3 size, float yaw)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = pos;
        o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        MeshRenderer.Add(o, shape, color, size);
    }

    /// <summary>Circles the middle of the scene in game time, so it crawls in slow time.</summary>
    sealed class Orbit : Behaviour
    {
        protected override void OnFrame()
        {
            float t = (float)Engine.Time.GameSeconds;
            Transform.Position = new Vector3(MathF.Cos(t * 1.3f) * 4.5f, 1.6f + MathF.Sin(t * 2.6f) * 0.4f, MathF.Sin(t * 1.3f) * 4.5f);
        }
    }
}
