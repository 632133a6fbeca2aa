/*
 * Renders a blue-to-red sky behind one opaque cube and two half-transparent green quads, then
 * checks single pixels. The build callback places the objects at points the check callback reuses
 * to find them on screen. The camera's background is black, so a mesh blended over it instead of
 * the sky would lack red and blue.
 */
using System.Numerics;
using Engine;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// The sky behind a camera shows only where nothing is drawn, fades from its top colour to its horizon colour down
/// the screen, and whatever lets the sky through (a see-through mesh, opaque queue or not) blends over the sky, not
/// over the camera's background colour.
/// </summary>
public class SkyWindowTests
{
    [WindowFact]
    public void The_sky_fills_what_nothing_covers_and_see_through_meshes_blend_over_it()
    {
        // Assigned in the build callback and needed by the check callback to project world points.
        Camera cam = null!;
        Vector3 solid = new(-2f, 0f, 0f), glassOpaqueQueue = new(1.5f, 1.5f, 0f), glassTransparentQueue = new(1.5f, -1.5f, 0f);
        WindowShot.Check("Sky", _ =>
        {
            cam = new SceneObject("Main").AddComponent<Camera>();
            cam.gameObject.tag = Camera.MainCameraTag;
            cam.clearFlags = CameraClearFlags.Skybox;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0f, 0f, -10f);
            RenderSettings.skyTopColor = new Color(0f, 0f, 1f);
            RenderSettings.skyHorizonColor = new Color(1f, 0f, 0f);
            Place(PrimitiveType.Cube, "Solid", solid, new Material("Unlit") { color = Color.white });
            Place(PrimitiveType.Quad, "Glass", glassOpaqueQueue, new Material("Unlit") { color = new Color(0f, 1f, 0f, 0.5f) });
            // Same glass as the one above except for the render queue, so the pair covers both the
            // material's default queue and an explicit 3000.
            Place(PrimitiveType.Quad, "Glass behind", glassTransparentQueue, new Material("Unlit") { color = new Color(0f, 1f, 0f, 0.5f), renderQueue = 3000 });
        }, 5, img =>
        {
            // Byte offset of a row's first pixel, at four bytes per pixel.
            int Row(int y) => y * img.Width * 4;
            (int r, int g, int b) Px(int x, int y) { int i = Row(y) + x * 4; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }
            var top = Px(10, 2);
            var bottom = Px(10, img.Height - 3);
            var middle = Px(10, img.Height / 2);
            Assert.True(top.b > 240 && top.r < 15 && top.g == 0, $"the top of the sky is its top colour {top}");
            Assert.True(bottom.r > 240 && bottom.b < 15 && bottom.g == 0, $"the bottom of the sky is its horizon colour {bottom}");
            // Half way, red and blue should each be near 127, so they must be close to each other
            // and both well above zero.
            Assert.True(Math.Abs(middle.r - middle.b) < 12 && middle.r > 110, $"half way down the sky is half of each {middle}");

            var (sr, sg, sb) = WindowShot.At(img, cam, solid);
            Assert.True(sr > 240 && sg > 240 && sb > 240, $"the opaque cube hides the sky ({sr}, {sg}, {sb})");
            foreach (var glass in new[] { glassOpaqueQueue, glassTransparentQueue })
            {
                var (r, g, b) = WindowShot.At(img, cam, glass);
                // Alpha 0.5 over a sky without green gives green near 127. The sky's red and blue
                // add up to about 255 at any height, so half of that, about 127, must remain; over
                // the black background the sum would be 0.
                Assert.True(g is > 110 and < 145 && r + b > 110, $"the glass at {glass} is half green over the sky ({r}, {g}, {b})");
            }
        });
    }

    static void Place(PrimitiveType type, string name, Vector3 at, Material material)
    {
        var o = Primitives.Create(type, name, material, collider: false);
        o.transform.position = at;
        o.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
    }
}
