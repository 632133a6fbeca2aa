/*
 * Checks the camera's conversions between world, screen and viewport, its matrices, and the choice
 * of the main camera. The expected pixels rest on the test host's 540 by 960 screen, with the
 * origin at the bottom left and z carrying the depth from the camera. MakeCamera supplies a camera
 * with the main tag, and AssertNear compares points with a tolerance that grows with their size.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.RenderingTests;

public class CameraTests
{
    static Camera MakeCamera(TestHost host, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject("Cam") { tag = Camera.MainCameraTag };
        o.transform.position = at;
        o.transform.rotation = rotation;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Perspective_world_to_screen_and_back()
    {
        using var host = new TestHost();
        var cam = MakeCamera(host, Vector3.Zero, Quaternion.Identity);
        Assert.Same(cam, Camera.main);
        // The 30 degrees are half the vertical field of view, so at depth 10 the view reaches 10 *
        // t up and 10 * t * aspect to the side.
        float aspect = 540f / 960f, t = MathF.Tan(30f * Maths.Deg2Rad);

        Assert.Equal(new Vector3(270, 480, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // +X right, +Y up: the top-right corner at depth 10.
        var corner = new Vector3(10 * t * aspect, 10 * t, 10);
        AssertNear(new Vector3(540, 960, 10), cam.WorldToScreenPoint(corner));
        AssertNear(corner, cam.ScreenToWorldPoint(new Vector3(540, 960, 10)));
        // 270 / 540 is 0.5 and 240 / 960 is 0.25; the depth passes through unchanged.
        Assert.Equal(new Vector3(0.5f, 0.25f, 3f), cam.ScreenToViewportPoint(new Vector3(270, 240, 3)));

        // A moved, turned camera round-trips, and its centre ray is its forward.
        cam.transform.position = new Vector3(3, 4, -5);
        cam.transform.rotation = Maths.Euler(20, 35, 0);
        var p = new Vector3(1, 2, 6);
        var s = cam.WorldToScreenPoint(p);
        AssertNear(p, cam.ScreenToWorldPoint(s));
        var ray = cam.ScreenPointToRay(new Vector3(270, 480, 0));
        AssertNear(cam.transform.forward, ray.direction);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);

        // The matrices give the same picture: GL clip space, no mirroring.
        var clip = Vector4.Transform(new Vector4(p, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(p);
        // Viewport runs from 0 to 1 and clip space from -1 to 1, hence times 2 minus 1.
        Assert.Equal(vp.X * 2 - 1, ndc.X, 3);
        Assert.Equal(vp.Y * 2 - 1, ndc.Y, 3);
        var nearClip = Vector4.Transform(new Vector4(cam.transform.position + cam.transform.forward * cam.nearClipPlane, 1), cam.worldToCameraMatrix * cam.projectionMatrix);
        // A point on the near plane must land at -1, the GL depth range, not at 0.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
    }

    [Fact]
    public void Orthographic_and_viewport_rect()
    {
        using var host = new TestHost();
        var cam = MakeCamera(host, new Vector3(0, 0, -10), Quaternion.Identity);
        cam.orthographic = true;
        cam.orthographicSize = 5;
        // The orthographic size is half the view's height, so y 5 is the top edge, pixel 960.
        AssertNear(new Vector3(270, 960, 10), cam.WorldToScreenPoint(new Vector3(0, 5, 0)));
        var ray = cam.ScreenPointToRay(new Vector3(0, 0, 0));
        AssertNear(Vector3.UnitZ, ray.direction);
        AssertNear(new Vector3(-5 * 540f / 960f, -5, -10 + cam.nearClipPlane), ray.origin);

        cam.orthographic = false;
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(270, cam.pixelWidth);
        // The camera fills the right half, x 270 to 540, so its centre is at 405.
        AssertNear(new Vector3(405, 480, 10), cam.WorldToScreenPoint(Vector3.Zero));

        Screen.SetSize(1080, 1920);
        Assert.Equal(540, cam.pixelWidth);
        // Maths.ScreenToViewport divides by the whole screen, not by the camera's rect: 270 / 1080
        // and 960 / 1920.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), Maths.ScreenToViewport(new Vector3(270, 960, 0)));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one()
    {
        using var host = new TestHost();
        new SceneObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = MakeCamera(host, Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        // A disabled camera does not count as main, even with the tag.
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// The tolerance is relative beyond length 1: for (540, 960, 10), about 1101 long, the default
    /// allows some 1.1 pixels, while near the origin it stays at 0.001.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
