/*
 * Checks that a child's world placement is its local placement turned and moved by its parent,
 * what an all-zero rotation is stored as, and that a parent cycle is refused.
 */
using System.Numerics;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public sealed class TransformTests
{
    [Fact]
    public void World_placement_follows_the_parent_and_a_directionless_rotation_counts_as_none()
    {
        var host = new HeadlessEngine();
        var parent = new SceneObject("parent", host.Engine);
        var child = new SceneObject("child", host.Engine);
        child.Transform.SetParent(parent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.SetLocalEulerAngles(new Vector3(0, 90, 0)); // yaw: +z turns to +x
        // The parent's yaw turns (0, 0, 2) into (2, 0, 0) and its position adds (1, 0, 0), which
        // puts the child at (3, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        Vector3 position = child.Transform.Position;
        Assert.Equal(3f, position.X, 4);
        Assert.Equal(0f, position.Z, 4);
        Assert.Equal(1f, Vector3.Dot(child.Transform.Forward, Axis.Right), 4);

        child.Transform.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
