/*
 * Checks the order in which an engine runs its frame systems, how they are looked up by type, and
 * that two engines do not share them. Probe and Marker do nothing but log, which turns the run
 * order into a list.
 */
namespace Stillshot.Platform.Tests.Scene;

public class SystemRegistryTests
{
    sealed class Probe(List<string> log, string name) : IFrameSystem
    {
        public void OnFrame(Engine engine) => log.Add(name);
    }

    sealed class Marker(List<string> log) : IFrameSystem
    {
        public void OnFrame(Engine engine) => log.Add("marker");
    }

    [Fact]
    public void The_engines_own_systems_run_in_the_documented_order_and_later_ones_after_them()
    {
        var e = new Engine();
        Assert.Equal(new IFrameSystem[] { e.Ui, e.Audio, e.Navigation, e.Render }, e.FrameSystems);

        var log = new List<string>();
        // One probe is added through each method; both land after the four built-in systems, in
        // the order they were added, making six.
        e.AddSystem(new Probe(log, "game"));
        e.AddFrameSystem(new Probe(log, "probe"));
        e.RunFrame(0.016f);
        e.RunFrame(0.016f);
        Assert.Equal(new[] { "game", "probe", "game", "probe" }, log);
        Assert.Equal(6, e.FrameSystems.Count);
    }

    [Fact]
    public void Systems_are_found_by_type_and_a_missing_or_second_one_is_a_clear_error()
    {
        var e = new Engine();
        Assert.Same(e.Render, e.GetSystem<RenderWorld>());
        Assert.Same(e.Navigation, e.GetSystem<NavigationWorld>());
        Assert.False(e.TryGetSystem<Marker>(out _));
        var missing = Assert.Throws<InvalidOperationException>(() => e.GetSystem<Marker>());
        Assert.Contains(nameof(Marker), missing.Message);

        // AddSystem hands back the instance it was given, which the lookup must then return.
        var marker = e.AddSystem(new Marker(new List<string>()));
        Assert.True(e.TryGetSystem<Marker>(out var found));
        Assert.Same(marker, found);
        // A second system of the same type is refused, since a lookup by type could not tell them
        // apart.
        Assert.Throws<InvalidOperationException>(() => e.AddSystem(new Marker(new List<string>())));
    }

    [Fact]
    public void Engines_keep_their_systems_apart()
    {
        var a = new Engine();
        var b = new Engine();
        a.AddSystem(new Marker(new List<string>()));
        Assert.NotSame(a.Render, b.Render);
        Assert.False(b.TryGetSystem<Marker>(out _));
    }
}
