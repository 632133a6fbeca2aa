/*
 * Checks the visual helpers: smoothing and slerp, particle bursts, trails, frame readbacks and the
 * follow camera. The maths tests call Maths directly and compare with known results. The others
 * build objects under a TestHost and step it, because emission, trail points, readback answers and
 * camera following happen as frames run.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.RenderingTests;

public class EffectsTests
{
    [Fact]
    public void Critically_damped_smoothing_follows_the_closed_form_and_never_overshoots()
    {
        // Critically damped with omega = 2 / T: the gap after t is (1 + omega t) e^(-omega t) of the start gap.
        float x = 0f, v = 0f, prev = 0f;
        for (int i = 0; i < 100; i++)
        {
            // The velocity in v carries over from call to call; resetting it in each round would
            // lose the motion built up so far.
            x = Maths.SmoothDamp(x, 10f, ref v, 1f, float.PositiveInfinity, 0.01f);
            Assert.True(x >= prev && x <= 10f);
            prev = x;
        }
        // 100 rounds of 0.01 s make t = 1, and with T = 1 omega is 2. The gap left is 3 * e^-2,
        // about 0.41 of the start, so x is near 5.94.
        Assert.Equal(10f * (1f - 3f * MathF.Exp(-2f)), x, 1);

        var p = Vector3.Zero; var pv = Vector3.Zero;
        // 6 s is twelve smoothing times, enough for the rest of the gap to drop below the
        // tolerance.
        for (int i = 0; i < 300; i++) p = Maths.SmoothDamp(p, new Vector3(0, 0, 10), ref pv, 0.5f, float.PositiveInfinity, 0.02f);
        CameraTests.AssertNear(new Vector3(0, 0, 10), p, 1e-3f);
        // v still holds the speed of the first run, which would push the value off a target it has
        // already reached.
        v = 0f;
        Assert.Equal(5f, Maths.SmoothDamp(5f, 5f, ref v, 1f, float.PositiveInfinity, 0.1f));
    }

    [Fact]
    public void Slerp_handles_opposite_vectors_and_the_short_way_round()
    {
        var half = Maths.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        // Opposite vectors have no single plane to turn in, so the test asks only for a unit
        // vector at right angles and not for a certain one.
        Assert.Equal(0f, Vector3.Dot(half, Vector3.UnitX), 4);
        // Both inputs have length 2, and the result must keep it rather than cut the corner as a
        // straight blend would.
        CameraTests.AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)) * 2f, Maths.Slerp(Vector3.UnitX * 2, Vector3.UnitZ * 2, 0.5f));

        var q = Maths.Slerp(Quaternion.Identity, Maths.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, Maths.ToEuler(q).Y, 2);
        var negated = -Maths.Euler(0, 90, 0); // the same rotation
        // q and -q are the same rotation, but blending towards -q without flipping its sign goes
        // the long way round and gives -135 degrees at half way instead of 45.
        Assert.Equal(45f, Maths.ToEuler(Maths.Slerp(Quaternion.Identity, negated, 0.5f)).Y, 2);
        Assert.Equal(90f, Maths.Angle(Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Particle_bursts_play_on_create_stop_and_clear_and_expire()
    {
        using var host = new TestHost();
        var o = new SceneObject("Puff");
        var ps = o.AddComponent<ParticleSystem>(); // played on create: no burst yet
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startLifetime = 0.5f;
        // The system has been playing since it was created, so it is stopped and cleared first;
        // Play then starts over with the burst in its list.
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.Play();
        host.Step();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        foreach (var p in ps.Particles) Assert.True(Vector3.Dot(p.velocity, Vector3.UnitZ) > 0f); // along forward

        host.StepSeconds(1f);
        // 1 s is twice the 0.5 s lifetime, so the whole burst has expired.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.Step();
        Assert.Equal(12, ps.particleCount);
        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        // Clearing works at once, with no frame in between.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Trails_collect_points_as_the_object_moves_and_clear()
    {
        using var host = new TestHost();
        var o = new SceneObject("Ball");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 10f;
        for (int i = 0; i < 5; i++) { o.transform.position = new Vector3(i, 0, 0); host.Step(); }
        // Each frame finds the object at a new place, the first at x 0, so five frames leave five
        // points, and index 4 is the newest.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPosition(4));
        host.Step(); // not moved: no new point
        Assert.Equal(5, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        trail.emitting = false;
        o.transform.position = new Vector3(9, 0, 0);
        host.Step();
        // The object did move, so the missing point is due to emitting being off.
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Readbacks_are_answered_at_the_end_of_the_frame()
    {
        using var host = new TestHost();
        var camObject = new SceneObject("Shot");
        var cam = camObject.AddComponent<Camera>();
        cam.backgroundColor = Color.red;
        cam.targetTexture = new RenderTexture(8, 4, 100);
        Texture2D? shot = null, screen = null;
        cam.RequestReadback(t => shot = t);
        // With null in place of a camera the whole screen is read, hence 540 by 960 below.
        FrameReadback.Request(null, t => screen = t);
        // A request only queues the callback; the picture arrives during the next frame.
        Assert.Null(shot);
        host.Step();
        Assert.NotNull(shot);
        Assert.Equal((8, 4), (shot!.width, shot.height));
        Assert.Equal(Color.red, shot.GetPixel(3, 2));
        Assert.Equal((540, 960), (screen!.width, screen.height));

        // Reading a render texture's pixels into a texture, as a capture does after the end of a frame.
        var copy = new Texture2D(8, 4, TextureFormat.RGB24);
        // ReadPixels reads from the active render texture, so it is set before the read and
        // cleared afterwards.
        RenderTexture.active = cam.targetTexture;
        copy.ReadPixels(new Rect(0, 0, 8, 4), 0, 0);
        copy.Apply();
        RenderTexture.active = null;
        Assert.Equal(Color.red, copy.GetPixel(7, 3));
    }

    [Theory]
    [InlineData(true, CameraUpdateMethod.LateFrame, true)]
    [InlineData(true, CameraUpdateMethod.PhysicsStep, true)]
    [InlineData(false, CameraUpdateMethod.LateFrame, false)]
    [InlineData(false, CameraUpdateMethod.PhysicsStep, false)]
    public void A_follow_rig_on_real_time_keeps_following_at_time_scale_zero(bool ignoreTimeScale, CameraUpdateMethod method, bool follows)
    {
        using var host = new TestHost();
        var target = new SceneObject("Crowd");
        var rigObject = new SceneObject("Rig");
        var rig = rigObject.AddComponent<FollowCamera>();
        rig.target = target.transform;
        rig.offset = new Vector3(0, 5, -10);
        rig.ignoreTimeScale = ignoreTimeScale;
        rig.updateMethod = method;
        // Puts the rig at target plus offset without smoothing, so the later movement starts from
        // a known z of -10.
        rig.SnapToTarget();
        Assert.Equal(new Vector3(0, 5, -10), rigObject.transform.position);

        Time.timeScale = 0f;
        target.transform.position = new Vector3(0, 0, 20);
        host.StepSeconds(2f);
        var z = rigObject.transform.position.Z;
        // The target at z 20 and the offset of -10 put the goal at 10, which smoothing approaches
        // from below; a rig on scaled time stays where it was.
        if (follows) Assert.InRange(z, 9.5f, 10.01f);
        else Assert.Equal(-10f, z);
        // The rig also turns towards the target: from its offset (0, 5, -10) the way back is (0,
        // -5, 10).
        if (follows) Assert.True(Vector3.Dot(rigObject.transform.forward, Vector3.Normalize(new Vector3(0, -5, 10))) > 0.99f);

        rig.updateMethod = CameraUpdateMethod.Manual;
        target.transform.position = new Vector3(0, 0, 40);
        Time.timeScale = 1f;
        host.Step(10);
        // In manual mode frames leave the rig alone, even with time running again.
        Assert.Equal(z, rigObject.transform.position.Z);
        // The caller passes the elapsed time itself; 5 s brings the rig close to its goal, 40 - 10
        // = 30.
        rig.ManualUpdate(5f);
        Assert.InRange(rigObject.transform.position.Z, 29f, 30.01f);
    }
}
