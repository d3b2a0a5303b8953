/*
 * Checks transform parenting and the rotation helpers in MathUtil against positions and directions
 * worked out by hand. The parenting cases build a HeadlessHost and move objects through its
 * engine, while the rotation cases call MathUtil directly and need no engine. Vector results go
 * through Near, which compares by distance because float rotations do not land on exact values.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_and_unparenting_keep_the_world_placement()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = host.Engine.CreateObject("child");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        Assert.DoesNotContain(child, host.Engine.Scenes.ActiveScene.RootObjects);

        // The child's stored offset goes along with the parent, so shifting the parent by -10 on x
        // carries the child from (10, 0, 5) to (0, 0, 5).
        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 5), child.Transform.Position);

        child.Transform.SetParent(null);
        Near(new Vector3(0, 0, 5), child.Transform.Position);
        Assert.Contains(child, host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Near(new Vector3(fx, fy, fz), f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-0.3f, 0, -1)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up(float x, float y, float z)
    {
        var d = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(d, Vector3.UnitY);
        Near(d, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        // Only the Y of the turned right axis is compared, so any heading passes as long as there
        // is no roll.
        Near(new Vector3(0, 0, 0), new Vector3(0, Vector3.Transform(Vector3.UnitX, q).Y, 0)); // right stays level
    }

    [Fact]
    public void Euler_round_trips()
    {
        var q = MathUtil.Euler(20, 130, -15);
        // Rotations are compared instead of angles, since different Euler triples can describe the
        // same rotation.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Parenting_under_an_inactive_parent_deactivates_the_child()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        parent.SetActive(false);
        var child = host.Engine.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);
        // The child already hangs below the parent, so this call would close a loop in the
        // hierarchy and must throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
