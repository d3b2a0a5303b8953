using System.Numerics;

namespace Stillshot.Desktop.Tests;

public class InstanceBatchesTests
{
    // An instance told apart by its translation: mesh, pass and the order it was added in.
    static Matrix4x4 Tagged(MeshSlot slot, DrawPass pass, int order) => Matrix4x4.CreateTranslation((int)slot, (int)pass, order);

    [Theory]
    [InlineData(64, 40)]
    // More than the room made up front: it grows and loses nothing.
    [InlineData(4, 40)]
    public void Sealed_instances_lie_by_mesh_then_pass_so_neighbouring_passes_draw_in_one_call(int capacity, int count)
    {
        var b = new InstanceBatches(capacity);
        // A frame's worth from an earlier match, which must not show in the next.
        b.Add(MeshSlot.Box, DrawPass.Glow, Tagged(MeshSlot.Box, DrawPass.Glow, -1));
        b.Seal();
        b.Clear();
        var slots = new[] { MeshSlot.Capsule, MeshSlot.Box, MeshSlot.LowCapsule };
        var passes = Enum.GetValues<DrawPass>();
        for (int i = 0; i < count; i++)
        {
            var slot = slots[i % slots.Length];
            var pass = passes[i * 7 % passes.Length];
            b.Add(slot, pass, Tagged(slot, pass, i));
        }
        b.Seal();
        Assert.Equal(count, b.Total);

        int seen = 0;
        for (int s = 0; s < MeshCache.SlotCount; s++)
        {
            var all = b.Range(s, DrawPass.ShadowOnly, DrawPass.Glow);
            float lastPass = -1, lastOrder = -1;
            foreach (var m in all)
            {
                Assert.Equal(s, (int)m.M41);
                // Pass order, and within a pass the order added in.
                Assert.True(m.M42 > lastPass || (m.M42 == lastPass && m.M43 > lastOrder));
                (lastPass, lastOrder) = (m.M42, m.M43);
            }
            seen += all.Length;
            // The view's lit range is exactly the casters and then the lit-only shapes of this mesh.
            var lit = b.Range(s, DrawPass.Caster, DrawPass.Opaque);
            foreach (var m in lit) Assert.True(m.M42 == (int)DrawPass.Caster || m.M42 == (int)DrawPass.Opaque);
            int expected = 0;
            foreach (var m in all) if (m.M42 == (int)DrawPass.Caster || m.M42 == (int)DrawPass.Opaque) expected++;
            Assert.Equal(expected, lit.Length);
        }
        Assert.Equal(count, seen);
    }

    [Fact]
    public void Sealed_for_an_eye_lit_shapes_come_nearest_first_and_see_through_ones_farthest_first()
    {
        var b = new InstanceBatches(16);
        var eye = new Vector3(0, 0, 10);
        float[] distances = [5, 1, 3];
        foreach (var pass in new[] { DrawPass.Caster, DrawPass.Transparent, DrawPass.Glow })
            foreach (float d in distances) b.Add(MeshSlot.Box, pass, Matrix4x4.CreateTranslation(eye + new Vector3(0, 0, -d)));
        b.Seal(eye);

        float[] Order(DrawPass pass)
        {
            var r = b.Range((int)MeshSlot.Box, pass, pass);
            var d = new float[r.Length];
            for (int i = 0; i < r.Length; i++) d[i] = eye.Z - r[i].M43;
            return d;
        }
        Assert.Equal([1f, 3f, 5f], Order(DrawPass.Caster));
        Assert.Equal([5f, 3f, 1f], Order(DrawPass.Transparent));
        Assert.Equal([5f, 3f, 1f], Order(DrawPass.Glow));
    }
}
