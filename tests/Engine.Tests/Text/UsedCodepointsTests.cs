using Engine;
using Xunit;

namespace Engine.Tests.Text;

public class UsedCodepointsTests
{
    [Fact]
    public void The_default_face_lists_ascii_and_the_characters_in_use_once_each_in_order()
    {
        var font = Fonts.Default;
        var face = font.Faces[0];
        // 'A' is both printable ASCII and in use; the CJK character is drawn by another face.
        Fonts.Prepare(font, "Aé\u4E2DA");

        var cps = Fonts.UsedCodepoints(face);

        Assert.Equal(cps.Distinct().Order(), cps);
        for (int c = 0x20; c < 0x7F; c++) Assert.Contains(c, cps);
        Assert.Contains('é', cps);
        Assert.DoesNotContain(0x4E2D, cps);
        Assert.All(cps, c => Assert.True(face.HasGlyph(c)));
    }
}
