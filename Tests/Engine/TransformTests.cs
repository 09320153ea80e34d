/*
 * Builds a five-deep chain of scene objects with mixed rotations and scales, then checks on the
 * deepest transform that the three-point and the one-point conversions agree bit for bit.
 */
using System.Numerics;
using Platform.Engine;

namespace Tests.Engine;

public class TransformTests : EngineFixture
{
    /// <summary>Three points carried up a chain together land where each carried alone lands, to the bit (a
    /// sprite's corners are worked out the one way, hit tests and positions the other).</summary>
    [Fact]
    public void Points_carried_up_a_chain_together_land_to_the_bit_where_each_lands_alone()
    {
        SceneObject? parent = null;
        var rotations = new[] { 33.3f, -91.7f, 0.1f, 180f, -0f };
        // Uneven and negative scales under rotated parents skew and mirror the chain, so rounding
        // differs if the two paths order their arithmetic differently.
        var scales = new[] { new Vector3(1.3f, 0.7f, 1), new Vector3(-1, 1, 1), new Vector3(0.01f, 3.3f, 1), Vector3.One, new Vector3(2, -0.5f, 1) };
        for (var i = 0; i < rotations.Length; i++)
        {
            var o = new SceneObject("Bone " + i);
            if (parent != null) o.SetParent(parent, keepWorldPosition: false);
            o.Transform.LocalPosition = new Vector3(0.37f * i - 1.1f, 2.9f - i, 0.5f);
            o.Transform.LocalRotation = rotations[i];
            o.Transform.LocalScale = scales[i];
            parent = o;
        }
        var t = parent!.Transform;
        Vector3[] points = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(-0.3f, 1e-3f, 2)];
        // Four points give two overlapping triples, 0-1-2 and 1-2-3.
        for (var i = 0; i + 2 < points.Length; i++)
        {
            // Copies, because the call below overwrites its arguments while the array must keep
            // the untransformed points.
            var (a, b, c) = (points[i], points[i + 1], points[i + 2]);
            t.TransformPoints(ref a, ref b, ref c);
            Assert.Equal(Bits(t.TransformPoint(points[i]), t.TransformPoint(points[i + 1]), t.TransformPoint(points[i + 2])), Bits(a, b, c));
        }
    }

    /// <summary>
    /// Raw bits tell 0 from -0, which float equality treats as equal.
    /// </summary>
    static int[] Bits(params Vector3[] points) =>
        [.. points.SelectMany(p => new[] { p.X, p.Y, p.Z }).Select(BitConverter.SingleToInt32Bits)];
}
