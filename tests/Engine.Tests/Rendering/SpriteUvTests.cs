/*
 * Checks that a sprite's UVs follow its texture's current size while its pixel rectangle stays
 * fixed.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class SpriteUvTests
{
    [Fact]
    public void Uvs_follow_a_resize_of_the_texture()
    {
        var texture = new Texture(16, 16);
        var sprite = Sprite.Create(texture, new Rect(4, 4, 8, 8), new Vector2(0.5f, 0.5f), border: new Vector4(2, 2, 2, 2));
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), sprite.OuterUv);
        Assert.Equal(new Vector4(0.375f, 0.375f, 0.625f, 0.625f), sprite.InnerUv);

        texture.Resize(32, 64);

        // The left edge at pixel 4 moves from 4 / 16 to 4 / 32; the inner one, 2 further in,
        // becomes 6 / 32.
        Assert.Equal(new Vector4(0.125f, 0.0625f, 0.375f, 0.1875f), sprite.OuterUv);
        Assert.Equal(new Vector4(0.1875f, 0.09375f, 0.3125f, 0.15625f), sprite.InnerUv);
    }
}
