using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// A frame of far more triangles than software GL is handed at once is drawn in parts, each flush waiting for the
/// part before it: every instance still shows, the ones drawn after the waits included, and so does what is
/// drawn after them.
/// </summary>
public class FlushWindowTests
{
    // A unit square facing the camera, cut into many small triangles.
    static Mesh FineSquare(int cells)
    {
        var v = new Vector3[(cells + 1) * (cells + 1)];
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++) v[y * (cells + 1) + x] = new Vector3(x / (float)cells - 0.5f, y / (float)cells - 0.5f, 0f);
        var t = new List<int>();
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                t.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("Fine square") { vertices = v, normals = Enumerable.Repeat(-Vector3.UnitZ, v.Length).ToArray(), triangles = [.. t] };
    }

    [WindowFact]
    public void A_frame_drawn_in_many_flushed_parts_shows_every_instance_and_what_follows()
    {
        var mesh = FineSquare(48); // 4,608 triangles a square: 40 of them flush several times in one frame
        Assert.True(40 * mesh.triangles.Length / 3 > 4 * GpuFlush.Triangles);
        Camera cam = null!;
        var squares = new List<Vector3>();
        Vector3 last = default;
        WindowShot.Check("Fine squares", _ =>
        {
            cam = new SceneObject("Main").AddComponent<Camera>();
            cam.gameObject.tag = Camera.MainCameraTag;
            cam.orthographic = true;
            cam.orthographicSize = 5f;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0f, 0f, -10f);
            var red = new Material("Unlit") { color = new Color(1f, 0f, 0f) };
            for (int i = 0; i < 40; i++)
            {
                var o = new SceneObject("Square " + i);
                o.AddComponent<MeshFilter>().sharedMesh = mesh;
                o.AddComponent<MeshRenderer>().sharedMaterial = red;
                o.transform.position = new Vector3(-2f + i % 5, -3.5f + i / 5, 0f);
                o.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
                squares.Add(o.transform.position);
            }
            var green = Primitives.Create(PrimitiveType.Quad, "After", new Material("Unlit") { color = new Color(0f, 1f, 0f) }, collider: false);
            green.transform.position = last = new Vector3(2f, 4.5f, -1f);
            green.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        }, 5, img =>
        {
            foreach (var p in squares)
            {
                var (r, g, b) = WindowShot.At(img, cam, p);
                Assert.True(r > 180 && g < 80 && b < 80, $"the square at {p} is drawn ({r}, {g}, {b})");
            }
            var (lr, lg, lb) = WindowShot.At(img, cam, last);
            Assert.True(lg > 180 && lr < 80 && lb < 80, $"what is drawn after the parts shows ({lr}, {lg}, {lb})");
        });
    }
}
