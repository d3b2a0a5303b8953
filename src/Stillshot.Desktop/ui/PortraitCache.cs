using System.Numerics;
using Raylib_cs;
using Stillshot.Platform;
using static Raylib_cs.Raylib;

namespace Stillshot.Desktop;

/// <summary>
/// Pictures of scene objects and templates for portrait sprites: the object's shapes are framed by a camera in front
/// of it and drawn once into a render texture. A scene makes its sprites anew, so a picture lives as long as the
/// scene it was drawn for: when that engine loads another, the pictures (and the sprites they hold) are let go.
/// </summary>
sealed class PortraitCache : IDisposable
{
    const int Height = 256;
    readonly SceneRenderer renderer;
    readonly SceneGather gather;
    readonly Dictionary<Sprite, Picture> done = new();
    readonly List<Sprite> leaving = new();
    Engine? seenEngine;
    int seenLoad = -1;

    readonly record struct Picture(RenderTexture2D Texture, Engine Engine, int Load);

    /// <summary>Pictures held now (render textures in video memory).</summary>
    public int Held => done.Count;
    readonly List<MeshRenderer> shapes = new();
    readonly List<SkinnedMesh> skeletons = new();
    readonly LightSettings light = new() { FogStart = 0, FogEnd = 0 };

    public PortraitCache(SceneRenderer renderer)
    {
        this.renderer = renderer;
        gather = renderer.NewGather();
    }

    /// <summary>The sprite's picture, drawn now if it is new; null when the sprite shows nothing drawable.</summary>
    public RenderTexture2D? Get(Engine engine, Sprite sprite)
    {
        ForgetLeftScenes(engine);
        if (done.TryGetValue(sprite, out var held)) return held.Texture;
        var root = sprite.Target ?? sprite.Template?.Prototype;
        if (root == null || root.IsDestroyed) return null;
        shapes.Clear();
        skeletons.Clear();
        Collect(root, true);
        if (shapes.Count == 0 && skeletons.Count == 0) return null;
        if (!Bounds(out var min, out var max)) return null;

        int w = Math.Clamp((int)(Height * sprite.Aspect), 16, 1024);
        var rt = LoadRenderTexture(w, Height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.1f);
        const float Fov = 35f;
        float dist = radius / MathF.Sin(Fov * 0.5f * MathUtil.Deg2Rad) * (sprite.Aspect >= 1.3f ? 0.8f : 1.05f);
        // In front of the object (its forward is +z), a little above and to the side.
        var eye = centre + Vector3.Normalize(new Vector3(0.35f, 0.45f, 1f)) * dist;
        var view = new Camera3D
        {
            Position = Gl.P(eye),
            Target = Gl.P(centre),
            Up = Vector3.UnitY,
            FovY = Fov,
            Projection = CameraProjection.Perspective,
        };
        light.Direction = new Vector3(-0.4f, -0.8f, -0.6f);
        gather.GatherOnly(shapes, skeletons);
        BeginTextureMode(rt);
        ClearBackground(Gl.C(sprite.Color));
        renderer.DrawGathered(gather, view, eye, light);
        EndTextureMode();
        done[sprite] = new Picture(rt, engine, engine.Scenes.LoadCount);
        engine.Log.Info($"portrait drawn for {sprite.Name} ({shapes.Count} shapes, {done.Count} held)");
        return rt;
    }

    /// <summary>Once an engine has loaded another scene, frees every picture not drawn for the scene it shows now.</summary>
    void ForgetLeftScenes(Engine engine)
    {
        int load = engine.Scenes.LoadCount;
        if (engine == seenEngine && load == seenLoad) return;
        // Another engine drawing (a replay's) is not a scene change; the next load of either frees what is left.
        bool loaded = engine == seenEngine;
        seenEngine = engine;
        seenLoad = load;
        if (!loaded) return;
        leaving.Clear();
        foreach (var (sprite, picture) in done)
            if (picture.Engine != engine || picture.Load != load) leaving.Add(sprite);
        foreach (var sprite in leaving)
        {
            UnloadRenderTexture(done[sprite].Texture);
            done.Remove(sprite);
        }
        leaving.Clear();
    }

    void Collect(SceneObject o, bool isRoot)
    {
        if (!isRoot && !o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            if (comps[i] is MeshRenderer m) shapes.Add(m);
            else if (comps[i] is SkinnedMesh s) skeletons.Add(s);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, false);
    }

    bool Bounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var m in shapes)
        {
            if (!m.Visible) continue;
            var t = m.Transform;
            var half = m.Size * t.LossyScale * 0.5f;
            // Big flat shapes (floors) would shrink everything else: frame them by their centre only.
            if (half.X > 20 || half.Z > 20) half = new Vector3(MathF.Min(half.X, 20), half.Y, MathF.Min(half.Z, 20));
            var c = t.Position + Vector3.Transform(m.Offset * t.LossyScale, t.Rotation);
            float r = half.Length();
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        foreach (var s in skeletons)
            foreach (var b in s.Bones)
            {
                min = Vector3.Min(min, b.Position - new Vector3(s.Radius));
                max = Vector3.Max(max, b.Position + new Vector3(s.Radius));
            }
        return min.X <= max.X;
    }

    public void Dispose()
    {
        foreach (var picture in done.Values) UnloadRenderTexture(picture.Texture);
        done.Clear();
    }
}
