/*
 * Follows pooled template copies through a headless engine, from creation and parking to reuse and
 * real destruction. Each test gets its own engine from Host, makes copies of the shared static
 * templates, and either calls Destroy or lets an Effect run out. Destruction is checked only after
 * frames have run. IsDestroyed is true for a parked copy as well as for one that is gone, so the
 * tests tell the two apart by the pool's Available count, by object identity and by the state of
 * the components.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>Effect templates are pooled without asking: a spent copy waits parked and the next copy takes it back.</summary>
public class TemplatePoolTests
{
    // A flash with a spark child that ends before it, as the game's blasts are built.
    static readonly Template Flash = new("Flash", root =>
    {
        // The lifetimes of 0.5 s and 0.2 s leave a gap in which the child has ended while the root
        // still runs; the first test stops at 0.3 s to look into it.
        var e = root.AddComponent<Effect>();
        e.Kind = EffectKind.Explosion;
        e.Lifetime = 0.5f;
        var spark = root.CreateChild("Spark").AddComponent<Effect>();
        spark.Kind = EffectKind.Debris;
        spark.Lifetime = 0.2f;
    });

    /// <summary>
    /// Crate has no Effect and sets no PoolSize, so its copies are not reused; Launcher has the
    /// same content but opts in with a size. Flash is pooled with no size set.
    /// </summary>
    static readonly Template Crate = new("Crate", root => root.AddComponent<BoxCollider>());
    static readonly Template Launcher = new("Launcher", root => root.AddComponent<BoxCollider>()) { PoolSize = 2 };

    /// <summary>
    /// An empty scene is loaded first, so copies have an active scene to live in and a reload has
    /// one to build again.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Arena", _ => { });
        host.Engine.Scenes.Load("Arena");
        return host;
    }

    [Fact]
    public void A_spent_effect_is_parked_and_the_next_copy_is_the_same_object_whole_and_fresh()
    {
        var host = Host();
        var e = host.Engine;
        var first = e.Instantiate(Flash, new Vector3(1, 0, 0), Quaternion.Identity);
        var spark = first.Transform.GetChild(0).SceneObject;
        // The seed is read before parking because first and second turn out to be the same object,
        // whose old value is gone after reuse.
        int seed = first.GetComponent<Effect>()!.Seed;
        host.RunFor(0.3);
        Assert.True(spark.IsDestroyed, "the spark ended on its own");
        Assert.False(first.IsDestroyed);
        // 0.3 s plus 0.4 s passes the root's 0.5 s, so the copy is now parked: marked destroyed,
        // inactive and off the render list.
        host.RunFor(0.4);
        Assert.True(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Empty(e.Render.Effects.Items);

        var second = e.Instantiate(Flash, new Vector3(5, 0, 2), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.True(spark.ActiveInHierarchy, "the part that ended early is back");
        Assert.Equal(new Vector3(5, 0, 2), second.Transform.Position);
        var effect = second.GetComponent<Effect>()!;
        Assert.Equal(0f, effect.Age);
        Assert.NotEqual(seed, effect.Seed);
        // Two items are the root's effect and the spark's, so the child that ended early is
        // registered again too.
        Assert.Equal(2, e.Render.Effects.Items.Count);
        Assert.Equal(1, e.Pools.Reused);
    }

    [Fact]
    public void Prewarmed_effects_come_and_go_without_allocating()
    {
        var host = Host();
        var e = host.Engine;
        e.Pools.Prewarm(Flash, 4);
        Assert.Equal(4, e.Pools.Available(Flash));
        Assert.Empty(e.Render.Effects.Items);
        // A round takes four copies, and its 50 frames must outlast the 0.5 s lifetime. Otherwise
        // the four would not be parked again for the next round and Built would rise.
        void Rounds(int n)
        {
            for (int i = 0; i < n; i++)
            {
                for (int k = 0; k < 4; k++) e.Instantiate(Flash, new Vector3(k, 0, i), Quaternion.Identity);
                host.Frames(50);
            }
        }
        // Warm-up rounds keep first-use costs out of the measured window.
        Rounds(2);
        int built = e.Pools.Built;
        Assert.Equal(0, AllocationWindow.Least(() => Rounds(10)));
        Assert.Equal(built, e.Pools.Built);
    }

    [Fact]
    public void A_reload_destroys_parked_copies_with_their_scene_and_its_build_makes_its_own_as_a_fresh_engine_would()
    {
        var host = Host();
        var e = host.Engine;
        e.Scenes.Register("Menu", _ => { });
        var flash = e.Instantiate(Flash);
        var launcher = e.Instantiate(Launcher);
        var shell = e.CreateObject("Shell");
        e.Pools.Adopt(launcher, shell);
        e.Destroy(flash);
        e.Destroy(launcher);
        host.Frame();
        Assert.True(shell.ActiveInHierarchy, "a satellite in flight outlives its parked copy");
        Assert.Equal(1, e.Pools.Available(Flash));
        int built = e.Pools.Built;
        // Components are collected while their objects are parked, so they can still be asked
        // after the reload whether they were really destroyed.
        var parts = new Component[] { flash.GetComponent<Effect>()!, flash.Transform.GetChild(0).SceneObject.GetComponent<Effect>()!, launcher.GetComponent<BoxCollider>()! };

        // A recording can start over at a load only if nothing of the scene before is in the new build.
        e.Scenes.Reload();
        host.Frame();
        var scene = e.Scenes.ActiveScene;
        Assert.Equal(0, e.Pools.Available(Flash));
        Assert.DoesNotContain(flash, scene.RootObjects);
        Assert.DoesNotContain(launcher, scene.RootObjects);
        Assert.DoesNotContain(shell, scene.RootObjects);
        // Destroyed for real, callbacks and all: a parked copy left half alive was held by the engine for ever.
        Assert.All(parts, c => Assert.True(c.IsDestroyed, c.SceneObject.Name));
        Assert.False(((BoxCollider)parts[2]).IsAttached);
        Assert.True(shell.IsDestroyed);
        var newFlash = e.Instantiate(Flash);
        Assert.NotSame(flash, newFlash);
        Assert.NotSame(launcher, e.Instantiate(Launcher));
        // The two builds are one Flash and one Launcher, so neither came out of a pool.
        Assert.Equal(built + 2, e.Pools.Built);

        e.Destroy(newFlash);
        host.Frame();
        // Moving to a different scene has to empty the pool just as a reload does.
        e.Scenes.Load("Menu");
        host.Frame();
        Assert.Equal(0, e.Pools.Available(Flash));
        Assert.NotSame(newFlash, e.Instantiate(Flash));

        var crate = e.Instantiate(Crate);
        e.Destroy(crate);
        host.Frame();
        Assert.Equal(0, Crate.PoolSize);
        Assert.NotSame(crate, e.Instantiate(Crate));
    }

    [Fact]
    public void A_pooled_copy_takes_its_adopted_objects_along_and_brings_them_back_as_they_were_left()
    {
        var host = Host();
        var e = host.Engine;
        var launcher = e.Instantiate(Launcher);
        var shell = e.CreateObject("Shell");
        var spare = e.CreateObject("Spare");
        // Spare is inactive before it is adopted and Shell is active, so the test can tell
        // restoring a state from simply switching everything on.
        spare.SetActive(false);
        e.Pools.Adopt(launcher, shell);
        e.Pools.Adopt(launcher, spare);
        Assert.True(shell.IsPooled);

        // The satellites are destroyed before their owner and still come back with it.
        e.Destroy(shell);
        e.Destroy(spare);
        e.Destroy(launcher);
        host.Frame();
        Assert.True(shell.IsDestroyed && spare.IsDestroyed && launcher.IsDestroyed);
        Assert.Same(launcher, e.Instantiate(Launcher));
        Assert.True(shell.ActiveInHierarchy);
        Assert.False(spare.IsDestroyed);
        Assert.False(spare.ActiveSelf);
        Assert.True(launcher.GetComponent<BoxCollider>()!.IsAttached);

        // Held by something that is destroyed for real, the copy goes with it; its satellites then go for real too.
        var holder = e.CreateObject("Holder");
        launcher.Transform.SetParent(holder.Transform);
        e.Destroy(holder);
        host.Frame();
        e.Destroy(shell);
        host.Frame();
        Assert.Equal(0, e.Pools.Available(Launcher));
        Assert.DoesNotContain(shell, e.Scenes.ActiveScene.RootObjects);
    }
}
