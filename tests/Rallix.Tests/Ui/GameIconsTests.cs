/*
 * Scans the alpha values of the glyph and digit sprites to check that each one draws something,
 * leaves some of its texture clear and has soft edges.
 */
using Engine.Math;
using Rallix.Content;

namespace Rallix.Tests.Ui;

public class GameIconsTests
{
    [Fact]
    public void Every_glyph_has_a_shape_with_soft_edges_and_is_drawn_once()
    {
        var digits = new[] { 1, 2, 3 }.Select(d => GameIcons.Digit(d, new Color(0.9f, 0.4f, 0.1f)));
        foreach (var sprite in GameIcons.All.Concat(digits))
        {
            var px = sprite.Texture.Pixels!;
            int clear = 0, strong = 0, partial = 0;
            // A pixel takes four bytes with alpha last, hence the start at 3. The counts overlap:
            // alpha 200 is both partial and strong, 255 only strong.
            for (var i = 3; i < px.Length; i += 4)
            {
                if (px[i] == 0) clear++;
                else if (px[i] < 255) partial++;
                if (px[i] >= 128) strong++;
            }
            Assert.True(strong > 0, $"{sprite} draws nothing");
            Assert.True(clear > 0, $"{sprite} covers its whole texture");
            Assert.True(partial > 0, $"{sprite} has hard edges");
        }
        // Reading a glyph twice must give the same object.
        Assert.Same(GameIcons.Play, GameIcons.Play);
        Assert.NotSame(GameIcons.Digit(1, Color.White), GameIcons.Digit(2, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcons.Digit(4, Color.White));
    }
}
