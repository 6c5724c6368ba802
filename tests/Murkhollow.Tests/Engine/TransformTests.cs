/*
 * Checks that a child's world rotation and position agree with its LocalToWorldMatrix, and that
 * detaching it keeps its world rotation. Both objects are turned about different axes, so
 * multiplying the rotations in the wrong order would show.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class TransformTests
{
    [Fact]
    public void World_rotation_and_position_follow_the_matrix_order()
    {
        _ = new EngineRuntime();
        var parent = new GameObject("parent");
        parent.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(90, 0, 0));
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var m = child.Transform.LocalToWorldMatrix;
        Matrix4x4.Decompose(m, out _, out var fromMatrix, out var pos);
        var r = child.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(fromMatrix, r)) > 0.9999f);
        Assert.Equal(pos.X, child.Transform.Position.X, 4);
        Assert.Equal(pos.Z, child.Transform.Position.Z, 4);

        child.Transform.SetParent(null, true);
        // Without a parent, the local rotation must equal the former world rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(child.Transform.LocalRotation, r)) > 0.9999f);
    }
}
