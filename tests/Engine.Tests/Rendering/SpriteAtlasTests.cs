/*
 * Checks sprites that name an atlas and get their data from it through the AtlasRequested event,
 * and the bounds check on sprite creation. The handler answers a tag with an atlas or null and
 * records each request, so the test can count them.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class SpriteAtlasTests
{
    [Fact]
    public void A_late_bound_sprite_asks_for_its_atlas_once_and_takes_its_sprite()
    {
        var texture = new Texture(64, 64);
        var packed = Sprite.Create(texture, new Rect(16, 0, 16, 32), new Vector2(0.5f, 0), 100, new Vector4(1, 2, 3, 4));
        packed.Name = "sword";
        var atlas = new SpriteAtlas("items", [packed]);
        var asked = new List<string>();
        Action<string, Action<SpriteAtlas?>> handler = (tag, answer) =>
        {
            asked.Add(tag);
            answer(tag == "items" ? atlas : null);
        };
        SpriteAtlas.AtlasRequested += handler;
        // The event is static and outlives the test, so the handler must be removed even when an
        // assertion fails.
        try
        {
            var late = Sprite.LateBound("items", "sword");
            var missing = Sprite.LateBound("nothing", "sword");

            Assert.Same(texture, late.Texture);
            Assert.Equal(new Rect(16, 0, 16, 32), late.Rect);
            Assert.Equal(new Vector4(1, 2, 3, 4), late.Border);
            // The rectangle's edges over the 64-pixel texture: 16 / 64 = 0.25 and 32 / 64 = 0.5.
            Assert.Equal(new Vector4(0.25f, 0, 0.5f, 0.5f), late.OuterUv);
            Assert.Null(missing.Texture);
            // A second sprite with a known tag must reuse the atlas without another request.
            _ = Sprite.LateBound("items", "sword").Texture;
            Assert.Equal(new[] { "items", "nothing" }, asked.Take(2).ToArray());
            Assert.Single(asked, "items");
        }
        finally
        {
            SpriteAtlas.AtlasRequested -= handler;
        }
    }

    [Fact]
    public void A_sprite_rect_outside_its_texture_is_refused()
    {
        // The rectangle runs from 4 to 12 on a texture 8 pixels wide.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture(8, 8) { Name = "tiny" }, new Rect(4, 4, 8, 8), Vector2.Zero));
        Assert.Contains("tiny", e.Message);
    }
}
