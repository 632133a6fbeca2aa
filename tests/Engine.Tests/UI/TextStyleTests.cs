/*
 * Checks that a label's outline and shadow reach the draw list, whether they come from a material
 * or from a variant registered by name. The labels are built in a fixture scene, the draw list is
 * built from its loop, and the style on each text command is compared by value.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public class TextStyleTests
{
    [Fact]
    public void A_rich_label_hands_its_style_materials_or_named_variants_outline_and_shadow_to_the_host()
    {
        RichTextLabel styled = null!, plain = null!;
        var glow = new TextStyle(0.1f, Color.yellow, Vector2.Zero, default);
        // Registered before the scene is built, so the name is known by the time a label refers to
        // it.
        TextStyles.Register("Glow", glow);
        var outline = TextStyle.Make("Outline", 0.08f, Color.red, new Vector2(0.05f, 0.05f), new Color(0, 0, 0, 0.5f));
        using var host = UiFixture.Start(canvas =>
        {
            styled = (RichTextLabel)Ui.Label(canvas, "Styled", "Hi", 80, new Vector2(0, 100), new Vector2(400, 120));
            styled.fontSharedMaterial = outline;
            plain = (RichTextLabel)Ui.Label(canvas, "Plain", "Hi", 80, new Vector2(0, -100), new Vector2(400, 120));
            ((RichTextLabel)Ui.Label(canvas, "Named", "Hi", 80, new Vector2(0, -300), new Vector2(400, 120))).fontMaterial = "Glow";
        });
        var list = new UiDrawList();
        list.Build(host.Loop);
        // Keyed by object name, so the labels in this scene need distinct names or building the
        // dictionary throws.
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).ToDictionary(c => c.Text!.name, c => c.Style);

        Assert.Equal(new TextStyle(0.08f, Color.red, new Vector2(0.05f, 0.05f), new Color(0, 0, 0, 0.5f)), texts["Styled"]);
        Assert.True(texts["Styled"].HasOutline && texts["Styled"].HasShadow);
        // The plain label shares the scene with styled ones, so this also shows that a style does
        // not carry over from one text command to the next.
        Assert.False(texts["Plain"].HasOutline || texts["Plain"].HasShadow);
        Assert.Equal(glow, texts["Named"]);
        // A material of the style shader starts plain; other materials carry no style.
        Assert.False(TextStyle.From(new Material(TextStyle.ShaderName)).HasOutline);
        Assert.False(TextStyle.From(new Material("Unlit")).HasShadow);
    }
}
