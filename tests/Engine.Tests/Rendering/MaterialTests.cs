/*
 * Covers Material's value handling: cloning, float properties reached by name or by id, the
 * transparency rule and texture offsets. Names and ids lead to the same stored value, which the
 * tests show by writing through one and reading through the other.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Clone_copies_every_value_and_then_changes_alone()
    {
        var texture = new Texture(2, 2);
        var original = new Material(Color.Red) { MainTexture = texture, TextureOffset = new Vector2(0.5f, 0), TextureScale = new Vector2(2, 3), Lit = false };
        original.SetFloat("_Fill", 0.25f);
        var copy = original.Clone();
        // The texture is shared by reference, while the other values are copied.
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(original.Color, copy.Color);
        Assert.Equal(original.TextureOffset, copy.TextureOffset);
        Assert.Equal(original.TextureScale, copy.TextureScale);
        Assert.False(copy.Lit);
        Assert.Equal(0.25f, copy.GetFloat(Material.FillId));

        // If the clone shared its float storage with the original, this write would turn the
        // original's 0.25 into 0.75.
        copy.SetFloat("_Fill", 0.75f);
        copy.Color = Color.Blue;
        Assert.Equal(0.25f, original.GetFloat("_Fill"));
        Assert.Equal(Color.Red, original.Color);
    }

    [Fact]
    public void Property_ids_are_stable_per_name_and_unset_properties_read_the_fallback()
    {
        Assert.Equal(Material.PropertyToId("_Fill"), Material.FillId);
        Assert.NotEqual(Material.PropertyToId("_Glow"), Material.FillId);
        var m = new Material();
        Assert.False(m.HasFloat("_Glow"));
        // The fallback is returned for a property that was not set; after the write by id below,
        // the stored 3 is read instead.
        Assert.Equal(1f, m.GetFloat("_Glow", 1f));
        m.SetFloat(Material.PropertyToId("_Glow"), 3f);
        Assert.Equal(3f, m.GetFloat("_Glow"));
    }

    /// <summary>
    /// Either cause is enough: alpha 0.5 without the flag, or the flag with alpha 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(1f, true, true)]
    public void Transparency_comes_from_the_flag_or_the_colour_alpha(float alpha, bool flag, bool expected) =>
        Assert.Equal(expected, new Material(Color.White.WithAlpha(alpha)) { Transparent = flag }.IsTransparent);

    [Fact]
    public void Only_the_main_texture_takes_an_offset_by_id()
    {
        var m = new Material();
        // The _MainTex id leads to the TextureOffset property; the _Fill id has no offset and is
        // refused.
        m.SetTextureOffset(Material.PropertyToId("_MainTex"), new Vector2(0.25f, 0));
        Assert.Equal(new Vector2(0.25f, 0), m.TextureOffset);
        Assert.Throws<ArgumentException>(() => m.SetTextureOffset(Material.FillId, Vector2.One));
    }
}
