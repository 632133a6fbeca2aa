/*
 * Draws two white labels in a window, one with an outline and shadow material and one without, and
 * counts strongly coloured pixels in each half of the image. Red and green occur only in the
 * styled material, so finding them above and not below shows that the effects are drawn and stay
 * with their label.
 */
using System.Numerics;
using Engine;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

public class TextStyleWindowTests
{
    [WindowFact]
    public void The_host_draws_a_labels_outline_and_shadow_round_its_glyphs()
    {
        void Build(Scene scene)
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            cam.backgroundColor = new Color(0.1f, 0.1f, 0.3f);
            var canvas = Ui.Canvas().transform;
            var styled = (RichTextLabel)Ui.Label(canvas, "Styled", "<b>OUTLINE</b>", 150, new Vector2(0, 300), new Vector2(1000, 220));
            styled.color = Color.white;
            styled.fontSharedMaterial = TextStyle.Make("Outline", 0.06f, new Color(1f, 0f, 0f), new Vector2(0.12f, 0.12f), new Color(0f, 1f, 0f));
            // 300 canvas units are 150 pixels at this window size, so the labels centre near rows
            // 330 and 630, clear of the split at 480.
            var plain = (RichTextLabel)Ui.Label(canvas, "Plain", "<b>PLAIN</b>", 150, new Vector2(0, -300), new Vector2(1000, 220));
            plain.color = Color.white;
        }

        WindowShot.Check("Style", Build, 3, img =>
        {
            (int red, int green, int white) Count(int fromRow, int toRow)
            {
                int red = 0, green = 0, white = 0;
                for (int y = fromRow; y < toRow; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        // The background, about 26, 26, 77, matches none of the three tests, and
                        // blended glyph edges that miss the thresholds go uncounted.
                        int i = (y * img.Width + x) * 4, r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                        if (r > 200 && g < 60 && b < 60) red++;
                        if (g > 200 && r < 60 && b < 60) green++;
                        if (r > 220 && g > 220 && b > 220) white++;
                    }
                return (red, green, white);
            }
            // The styled label is in the upper half of the 960-pixel window, the plain one in the lower half.
            var top = Count(0, 480);
            var bottom = Count(480, 960);
            Assert.True(top.white > 500 && top.red > 500 && top.green > 200, $"styled: {top}");
            // Zero is exact here: one red or green pixel in the lower half would mean the styling
            // had leaked.
            Assert.True(bottom.white > 500 && bottom.red == 0 && bottom.green == 0, $"plain: {bottom}");
        });
    }
}
