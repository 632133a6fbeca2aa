/*
 * Checks how layers get their names and how ignored layer pairs change collisions, with the
 * built-in table and with a settings file. A test that needs settings writes the JSON through the
 * temporary resources before it starts its host. FallAndPass builds the scene for the physics
 * tests: a ball above a trigger gate and a solid floor, so its final height and its recorded calls
 * tell whether the two layers meet.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;
using static Engine.Tests.PhysicsTests.PhysicsScenes;

namespace Engine.Tests.PhysicsTests;

public sealed class LayerTests : IDisposable
{
    readonly TempResources resources = new("flock-layers-");

    public void Dispose() => resources.Dispose();

    void Settings(string json) => resources.Write("Settings/Engine.json", json);

    [Fact]
    public void Layers_are_named_by_the_built_in_table_or_the_settings()
    {
        using (new TestHost())
        {
            Assert.Equal((0, 5, 8, -1), (LayerMask.NameToLayer("Default"), LayerMask.NameToLayer("UI"), LayerMask.NameToLayer("Ground"), LayerMask.NameToLayer("Nowhere")));
            // Slot 3 has no name and 40 is past the last layer; both give an empty string instead
            // of throwing.
            Assert.Equal(("Water", "", ""), (LayerMask.LayerToName(4), LayerMask.LayerToName(3), LayerMask.LayerToName(40)));
            // An unknown name adds no bit, so only bits 0 and 8 are set, which makes 257.
            Assert.Equal(1 | 1 << 8, LayerMask.GetMask("Default", "Ground", "Nowhere"));
            LayerMask m = LayerMask.GetMask("UI");
            Assert.Equal(32, (int)m);
        }
        Settings("""{"layers":["Default","","Floor","Hero","Floor"]}""");
        using (var host = new TestHost())
        {
            // The settings replace the built-in table, so "Ground" is gone. "Floor" stands at 2
            // and at 4, and the lower index wins.
            Assert.Equal((2, 3, -1), (LayerMask.NameToLayer("Floor"), LayerMask.NameToLayer("Hero"), LayerMask.NameToLayer("Ground")));
            Assert.True(host.Logged("names \"Floor\" twice"));
        }
    }

    static Action<Scene> FallAndPass(int ballLayer, int floorLayer) => scene =>
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).layer = floorLayer;
        // The gate spans y 1.75 to 2.25, between the ball's start at 4 and the floor's top at 0,
        // so a falling ball must cross it.
        Box("Gate", new Vector3(0, 2f, 0), new Vector3(4, 0.5f, 4), trigger: true).layer = floorLayer;
        var ball = new SceneObject("Ball") { layer = ballLayer };
        ball.transform.position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<CallRecorder>();
        Body(ball, kinematic: false, gravity: true).mass = 0.5f;
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layers_set_to_ignore_each_other_neither_touch_nor_trigger(bool ignore)
    {
        const int hero = 9, ground = 8;
        using var play = Play(scene =>
        {
            Physics.IgnoreLayerCollision(hero, ground, ignore);
            FallAndPass(hero, ground)(scene);
        });
        // Asked with the layers swapped, because the matrix holds one answer for a pair in either
        // order.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(ground, hero));
        play.Step(90);
        var ball = SceneObject.Find("Ball")!;
        var calls = ball.GetComponent<CallRecorder>()!;
        if (ignore)
        {
            // The floor's underside is at y -1, so below -3 the ball has gone right through.
            Assert.True(ball.transform.position.Y < -3f, $"it falls through the floor (y {ball.transform.position.Y})");
            Assert.Equal((0, 0), (calls.Count("enter"), calls.Count("hit")));
        }
        else
        {
            Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
            Assert.Equal(1, calls.Count("enter"));
            // A bounce may touch the floor again, so more than one hit is accepted.
            Assert.True(calls.Count("hit") >= 1);
        }
    }

    [Fact]
    public void The_settings_ignored_pairs_start_the_matrix()
    {
        Settings("""{"layers":["Default","","","","","","","","Ground","Hero"],"ignoredLayerCollisions":[{"a":"Hero","b":"Ground"},{"a":"Hero","b":"Ghosts"}]}""");
        using var play = Play(FallAndPass(9, 8));
        Assert.True(Physics.GetIgnoreLayerCollision(8, 9));
        Assert.False(Physics.GetIgnoreLayerCollision(9, 9));
        // A pair with an unknown name is logged, and the valid pair beside it still counts.
        Assert.True(play.Logged("\"Hero\" / \"Ghosts\""));
        play.Step(90);
        Assert.True(SceneObject.Find("Ball")!.transform.position.Y < -3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }
}
