/*
 * Draws a red sprite under a triangular mask in a window and samples pixels on both sides of the
 * triangle's edges. Build sets up the scene and leaves its camera in a captured variable, which
 * the check callback hands to WindowShot.At to turn world points into pixels. A red pixel counts
 * as picture, any other as clipped.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Desktop.Tests;

public class MaskWindowTests
{
    [WindowFact]
    public void A_sprite_mask_with_a_run_time_polygon_clips_the_picture_to_the_polygon()
    {
        Camera? cam = null;
        void Build(Scene scene)
        {
            var c = new SceneObject("Cam").AddComponent<Camera>();
            c.backgroundColor = new Engine.Color(0f, 0f, 0f);
            c.transform.position = new Vector3(0f, 0f, -10f);
            cam = c;
            // A solid red picture, 4 x 4 units, under a triangle mask 4 units across.
            var px = new byte[64 * 64 * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = 230; px[i + 1] = 30; px[i + 2] = 30; px[i + 3] = 255; }
            var picture = new SceneObject("Picture").AddComponent<SpriteRenderer>();
            // 64 pixels at 16 per unit make 4 units, and the centre pivot spreads them from -2 to
            // 2 on both axes.
            picture.sprite = Sprite.Create(new Texture(64, 64, px), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 16f);
            picture.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            var mask = new SceneObject("Mask");
            mask.transform.localScale = new Vector3(4f, 4f, 1f);
            mask.AddComponent<SpriteRenderer>().enabled = false; // the shape only masks
            mask.AddComponent<SpriteMask>();
            var shape = mask.AddComponent<OverrideSpriteGeometry>();
            // The probes below expect this unit-square outline centred on the object and scaled by
            // 4: corners (-2, -2), (2, -2) and (0, 2). At y = 0.5 the half width is then 0.75, so
            // x = -1.5 lies outside.
            shape.vertices = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)];
            shape.triangles = [0, 1, 2];
        }

        WindowShot.Check("Mask", Build, 5, img =>
        {
            (int r, int g, int b) At(Vector3 world) => WindowShot.At(img, cam!, world);
            // The picture's 230, 30, 30 passes with room for small colour shifts; the black
            // background fails on red.
            bool Red((int r, int g, int b) c) => c.r > 180 && c.g < 80 && c.b < 80;
            // Inside the triangle: the picture. Inside the picture but outside the triangle (its top corners): nothing.
            foreach (var inside in new[] { new Vector3(0, -1.5f, 0), new Vector3(0, 1.2f, 0), new Vector3(-1.4f, -1.8f, 0), new Vector3(1.4f, -1.8f, 0) })
                Assert.True(Red(At(inside)), $"inside at {inside}: {At(inside)}");
            foreach (var outside in new[] { new Vector3(-1.7f, 1.7f, 0), new Vector3(1.7f, 1.7f, 0), new Vector3(-1.5f, 0.5f, 0), new Vector3(0, 2.5f, 0) })
                Assert.False(Red(At(outside)), $"outside at {outside}: {At(outside)}");
        });
    }
}
