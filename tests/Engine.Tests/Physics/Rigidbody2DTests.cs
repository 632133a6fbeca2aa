/*
 * Checks that a 2D body reads its position from its object's x and y, and that MovePosition, once
 * the host has stepped, writes those two back and leaves z as it was.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.PhysicsTests;

public class Rigidbody2DTests
{
    [Fact]
    public void Moving_the_body_moves_its_object_in_x_and_y_and_keeps_its_depth()
    {
        using var host = new TestHost();
        var marker = new SceneObject("Marker");
        marker.transform.position = new Vector3(1f, 2f, 7f);
        var body = marker.AddComponent<Rigidbody2D>();

        Assert.Equal(new Vector2(1f, 2f), body.position);
        body.MovePosition(new Vector2(-3f, 4f));
        host.Step(3);

        Assert.Equal(new Vector3(-3f, 4f, 7f), marker.transform.position);
    }
}
