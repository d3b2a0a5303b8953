/*
 * Checks how a Template becomes live objects, how its prototype behaves, and how destroys and
 * lookups treat objects and their children. A template's builder fills an inert prototype;
 * Instantiate makes a copy that is created and activated before the call returns. Bullet records
 * what it saw at activation, which shows that the builder's values are in place by then. The
 * destroy and lookup tests use plain objects from the engine, and the last test has several
 * threads read one prototype at once.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class TemplateAndDestroyTests
{
    sealed class Bullet : Behaviour
    {
        public static readonly List<string> Log = new();
        public int Damage;
        /// <summary>
        /// Starts at -1, a value the builder does not set, so a bullet that was not activated can
        /// be told from one that was.
        /// </summary>
        public int DamageSeenAtActivation = -1;
        protected internal override void OnCreate() => Log.Add("create");
        protected internal override void OnActivate() { DamageSeenAtActivation = Damage; Log.Add("activate"); }
    }

    static readonly Template BulletTemplate = new("Bullet", root =>
    {
        root.Tag = "Ammo";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.AddComponent<Bullet>().Damage = 7;
        root.CreateChild("Trail");
    });

    [Fact]
    public void A_copy_is_created_and_activated_inside_the_copy_operation()
    {
        var host = new HeadlessHost();
        lock (Bullet.Log)
        {
            // The log is static and also collects entries from copies made by other tests, so it
            // is emptied right before the copy.
            Bullet.Log.Clear();
            var copy = host.Engine.Instantiate(BulletTemplate, new Vector3(5, 0, 0), Quaternion.Identity);
            // The caller's next line sees a component that has already been created and activated.
            Assert.Equal(new[] { "create", "activate" }, Bullet.Log);
            var b = copy.GetComponent<Bullet>()!;
            Assert.Equal(7, b.DamageSeenAtActivation);
            b.Damage = 20; // too late for the activation step, as weapons expect
            Assert.Equal(7, b.DamageSeenAtActivation);
            Assert.True(b.IsActiveAndEnabled);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_are_named_as_the_template_and_placed_as_asked(bool place)
    {
        var host = new HeadlessHost();
        var copy = place
            ? host.Engine.Instantiate(BulletTemplate, new Vector3(5, 0, 0), Quaternion.Identity)
            : host.Engine.Instantiate(BulletTemplate);
        Assert.Equal("Bullet", copy.Name);
        Assert.Equal("Ammo", copy.Tag);
        // Without a position the copy keeps the one the builder set, (1, 2, 3); a given position
        // replaces it.
        Assert.Equal(place ? new Vector3(5, 0, 0) : new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.NotNull(copy.Transform.Find("Trail"));
        Assert.Contains(copy, host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void The_prototype_is_inert_and_readable()
    {
        var proto = BulletTemplate.Prototype;
        Assert.True(proto.IsPrototype);
        var b = BulletTemplate.GetComponent<Bullet>()!;
        Assert.Equal(7, b.Damage);
        Assert.False(b.IsActiveAndEnabled);
        // The builder ran and set Damage to 7, but the prototype was not activated, so the
        // recorded value is still -1.
        Assert.Equal(-1, b.DamageSeenAtActivation);
    }

    [Fact]
    public void A_destroyed_object_stays_until_the_end_of_its_frame()
    {
        var host = new HeadlessHost();
        var victim = host.Engine.CreateObject("victim");
        victim.Tag = "Enemy";
        var child = victim.CreateChild("arm");
        var killer = host.Engine.CreateObject("killer").AddComponent<Killer>();
        killer.Target = victim;
        host.Frame();
        Assert.True(killer.SawTargetAfterDestroy);
        Assert.True(victim.IsDestroyed);
        // The child was not asked for by name; it goes with its parent.
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Engine.FindWithTag("Enemy"));
        Assert.DoesNotContain(victim, host.Engine.Scenes.ActiveScene.RootObjects);
    }

    sealed class Killer : Behaviour
    {
        public SceneObject? Target;
        public bool SawTargetAfterDestroy;
        /// <summary>
        /// Keeps the check to the first frame, so a later one cannot overwrite what was seen right
        /// after the destroy call.
        /// </summary>
        bool done;
        protected internal override void OnFrame()
        {
            if (Target == null || done) return;
            done = true;
            Target.Destroy();
            // Right after the call the target must both report itself alive and still be found by
            // its tag.
            SawTargetAfterDestroy = !Target.IsDestroyed && Engine.FindWithTag("Enemy") == Target;
        }
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a");
        var b = a.CreateChild("b");
        b.Tag = "Player";
        Assert.Same(b, host.Engine.FindWithTag("Player"));
        a.SetActive(false);
        // The tagged child was not switched off itself; its inactive parent is enough to hide it.
        Assert.Null(host.Engine.FindWithTag("Player"));
    }

    sealed class Marker : Component { }

    [Fact]
    public void Component_lookups_cover_the_object_its_root_and_its_hierarchy()
    {
        var host = new HeadlessHost();
        var root = host.Engine.CreateObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var m1 = root.AddComponent<Marker>();
        var m2 = leaf.AddComponent<Marker>();
        // Makes mid and leaf inactive in the hierarchy, so the lookups below also show which of
        // them skip inactive objects.
        mid.SetActive(false);

        // The search begins at the object itself, so leaf finds its own marker; mid has none and
        // goes up to the root's.
        Assert.Same(m2, leaf.GetComponentInParent<Marker>());
        Assert.Same(m1, mid.GetComponentInParent<Marker>());
        Assert.Same(m1, leaf.Root.GetComponent<Marker>());
        var active = new List<Marker>();
        root.GetComponentsInChildren(active);
        Assert.Equal(new[] { m1 }, active);
        var all = new List<Marker>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(new[] { m1, m2 }, all);
    }

    [Fact]
    public void Threads_reading_a_prototype_at_once_all_see_one_whole_copy()
    {
        var slow = new Template("Slow", root =>
        {
            // A builder slow enough that a reader would catch a half-built prototype if it were published early.
            for (int i = 0; i < 20; i++) { root.CreateChild("part" + i); Thread.SpinWait(2000); }
        });
        // Holds the threads at one gate so that they ask for the prototype at nearly the same
        // moment, before it has been built.
        using var start = new ManualResetEventSlim();
        var seen = new SceneObject[8];
        var parts = new int[seen.Length];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            start.Wait();
            seen[i] = slow.Prototype;
            // Counted by the reading thread as soon as it has the prototype; a half-built one
            // would show fewer than 20 children.
            parts[i] = seen[i].Transform.ChildCount;
        })).ToArray();
        foreach (var t in threads) t.Start();
        start.Set();
        foreach (var t in threads) t.Join();
        Assert.All(parts, n => Assert.Equal(20, n));
        // One shared instance also means that the builder's result was not published twice.
        Assert.All(seen, p => Assert.Same(slow.Prototype, p));
        Assert.Equal(20, slow.Prototype.Transform.ChildCount);
    }
}
