/*
 * Checks the sprites that Art generates by reading their pixel bytes directly. The first test
 * scans the alpha of all sprites in Art.All, the second examines the borders of three nine-slice
 * sprites, and the last covers the size and reuse of text sprites.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ArtTests
{
    [Fact]
    public void Every_generated_sprite_has_a_shape_with_soft_edges()
    {
        foreach (var sprite in Art.All)
        {
            var px = sprite.Texture.Pixels!;
            int clear = 0, strong = 0, partial = 0;
            // Pixels take four bytes with alpha last, so starting at 3 and stepping by 4 visits
            // alpha alone. The counts overlap: an alpha of 200 is both partial and strong.
            for (var i = 3; i < px.Length; i += 4)
            {
                if (px[i] == 0) clear++;
                else if (px[i] < 255) partial++;
                if (px[i] >= 128) strong++;
            }
            Assert.True(strong > 0, $"{sprite} draws nothing");
            if (sprite == Art.White) continue;
            Assert.True(clear > 0, $"{sprite} covers its whole texture");
            Assert.True(partial > 0, $"{sprite} has hard edges");
        }
        Assert.Same(Art.Ring, Art.Ring);
    }

    [Fact]
    public void Nine_slice_sprites_keep_their_corners_inside_the_borders()
    {
        foreach (var sprite in new[] { Art.Panel, Art.Button, Art.Pill })
        {
            Assert.True(sprite.HasBorder, sprite.ToString());
            var t = sprite.Texture;
            // the middle row is opaque from one border to the other, so stretching it leaves no seam
            var y = t.Height / 2;
            // Border.X is the left inset and Border.Z the right one, both in texture pixels.
            for (var x = (int)sprite.Border.X; x < t.Width - (int)sprite.Border.Z; x++)
                Assert.Equal(255, t.Pixels![(y * t.Width + x) * 4 + 3]);
            // the corner pixel is rounded away
            Assert.Equal(0, t.Pixels![3]);
        }
    }

    [Fact]
    public void Text_sprites_without_a_window_are_blank_but_sized_like_the_text()
    {
        var sprite = Art.TextSprite("12", 100);
        Assert.Equal(100, sprite.Texture.Height);
        // two bold digits at 100 px are about 1.2 em wide
        Assert.InRange(sprite.Texture.Width, 100, 140);
        // The same text and size must return the same instance, not an equal copy.
        Assert.Same(sprite, Art.TextSprite("12", 100));
        Assert.Throws<ArgumentException>(() => Art.TextSprite(""));
    }
}
