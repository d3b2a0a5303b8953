/*
 * Loads, reloads, adds and unloads scenes on a headless engine and checks which objects live on
 * and when the change takes place. MakeHost registers two scenes as builder functions, which make
 * new objects when the scene is loaded; the tests then look those up by tag or name. Static fields
 * stand for values that belong to a class and not to a scene, and so must outlive a reload.
 */
namespace Stillshot.Platform.Tests;

/// <summary>
/// xUnit doesn't run tests of one named collection in parallel, which matters here because
/// classWideValue and Counter.Destroyed are static.
/// </summary>
[Collection("static scene values")]
public class SceneLoadTests
{
    static int classWideValue;

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Shared by all Counter instances and raised by any destroyed Main scene, so a test must
        /// set it to zero just before the part it counts.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Main gets a single root, Brain, with Panel as its child and one Counter on it. The tests
    /// build on this: unloading Main raises Counter.Destroyed by one, and only one root object is
    /// expected after a reload.
    /// </summary>
    static HeadlessHost MakeHost()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Main", scene =>
        {
            var brain = scene.Engine.CreateObject("Brain");
            brain.Tag = "GameBrain";
            brain.AddComponent<Counter>();
            brain.CreateChild("Panel");
        });
        host.Engine.Scenes.Register("Extra", scene => scene.Engine.CreateObject("ExtraThing"));
        return host;
    }

    [Fact]
    public void A_reload_replaces_every_object_while_class_wide_values_survive()
    {
        var host = MakeHost();
        host.Engine.Scenes.Load("Main");
        var first = host.Engine.FindWithTag("GameBrain")!;
        // Made outside the builder, so the reload has to remove it and can't bring it back.
        host.Engine.CreateObject("Stray");
        classWideValue = 42;
        Counter.Destroyed = 0;

        host.Engine.Scenes.Reload();
        var second = host.Engine.FindWithTag("GameBrain")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Counter.Destroyed);
        Assert.Null(host.Engine.Scenes.ActiveScene.Find("Stray"));
        Assert.Single(host.Engine.Scenes.ActiveScene.RootObjects);
        Assert.Equal("Main", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(42, classWideValue);
    }

    [Fact]
    public void A_load_ends_with_a_full_collection_where_the_session_asks_for_it()
    {
        // A long session must not keep each finished match's memory committed: the load is where it is given back.
        var host = MakeHost();
        host.Engine.Scenes.CollectAtLoad = true;
        host.Engine.Scenes.Load("Main");
        // Read after the first load, so a collection made by that load doesn't count towards the
        // reload's.
        int fullCollections = GC.CollectionCount(GC.MaxGeneration);

        host.Engine.Scenes.Reload();

        Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullCollections);
    }

    /// <summary>
    /// The loader asks for a reload in the middle of a frame and must still exist right after
    /// asking, but be destroyed once the frame is over. A count of 2 is the first Load plus this
    /// one reload.
    /// </summary>
    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var host = MakeHost();
        host.Engine.Scenes.Load("Main");
        var loader = host.Engine.CreateObject("loader").AddComponent<Loader>();
        host.Frame();
        Assert.True(loader.StillThereAfterAsking);
        Assert.True(loader.SceneObject.IsDestroyed);
        Assert.Equal(2, host.Engine.Scenes.LoadCount);
    }

    sealed class Loader : Behaviour
    {
        /// <summary>
        /// Starts as false, so the test also fails if OnFrame never ran.
        /// </summary>
        public bool StillThereAfterAsking;
        protected internal override void OnFrame()
        {
            Engine.Scenes.Reload();
            StillThereAfterAsking = !SceneObject.IsDestroyed;
        }
    }

    [Fact]
    public void An_additive_asynchronous_load_reports_progress_then_done_and_keeps_the_old_scene()
    {
        var host = MakeHost();
        host.Engine.Scenes.Load("Main");
        var op = host.Engine.Scenes.LoadAsync("Extra", additive: true);
        // Read before any frame has run, so the list begins with the progress at the moment of
        // asking, which must be 0.
        var progress = new List<float> { op.Progress };
        while (!op.IsDone)
        {
            host.Frame();
            progress.Add(op.Progress);
            // Stops a load that never completes from hanging the test run.
            Assert.True(progress.Count < 20, "the load never finished");
        }
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Progress may stand still between frames but must not go back.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.NotNull(host.Engine.FindWithTag("GameBrain"));
        Assert.NotNull(op.Scene!.Find("ExtraThing"));
        Assert.Equal(2, host.Engine.Scenes.Loaded.Count);

        // The new scene is made active before Main is unloaded, so the active scene isn't the one
        // being removed.
        host.Engine.Scenes.SetActiveScene(op.Scene);
        host.Engine.Scenes.Unload(host.Engine.Scenes.GetScene("Main")!);
        Assert.Null(host.Engine.FindWithTag("GameBrain"));
        Assert.Same(op.Scene, host.Engine.Scenes.ActiveScene);
    }

    /// <summary>
    /// The message must contain the name asked for, so that a misspelt scene can be found from the
    /// error alone.
    /// </summary>
    [Fact]
    public void An_unknown_scene_name_fails_clearly()
    {
        var host = MakeHost();
        var e = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load("Nope"));
        Assert.Contains("Nope", e.Message);
    }
}
