/*
 * Checks how RectMask, CanvasGroup and raycast filters above a graphic affect its draws and its
 * hit test. Clipping is read from the commands the device recorded in a frame, hits from calling
 * Raycast on the graphic itself. Positions passed to scene.Add count from the parent's bottom-left
 * corner to the child's centre, so screen rects have to be added up through the parents.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class MaskAndRaycastTests
{
    [Fact]
    public void A_mask_clips_its_descendants_and_nested_masks_intersect()
    {
        using var scene = new UiScene();
        var outer = scene.Add<Image>("outer", new Vector2(100, 100), new Vector2(100, 100));
        outer.SceneObject.AddComponent<RectMask>();
        // Outer spans 50..150 on both axes, so inner is centred on (140, 100) and spans x
        // 120..160, y 80..120. The overlap with outer is 30 wide and 40 high.
        var inner = scene.Add<Image>("inner", new Vector2(90, 50), new Vector2(40, 40), outer.Transform);
        inner.SceneObject.AddComponent<RectMask>();
        var leaf = scene.Add<Image>("leaf", new Vector2(20, 20), new Vector2(10, 10), inner.Transform);
        leaf.Sprite = Sprite.FromTexture(new Texture(2, 2)); // a texture of its own keeps it in a separate draw

        scene.Frame();

        var draws = scene.Device.LastFrame;
        Assert.Null(draws[0].Clip);                                   // the mask's own graphic is not clipped by itself
        Assert.Equal(new RectInt(50, 50, 100, 100), draws[1].Clip);   // inner, clipped by outer
        Assert.Equal(new RectInt(120, 80, 30, 40), draws[2].Clip);    // leaf: inner (120..160) ∩ outer (..150)
    }

    [Fact]
    public void A_mask_entirely_outside_the_screen_draws_nothing()
    {
        using var scene = new UiScene();
        // The mask spans x -550..-450, left of the screen, so the child's clip has no visible
        // area. The mask's own image carries no clip and is not counted.
        var mask = scene.Add<Image>("mask", new Vector2(-500, 100), new Vector2(100, 100));
        mask.SceneObject.AddComponent<RectMask>();
        var child = scene.Add<Image>("child", new Vector2(50, 50), new Vector2(10, 10), mask.Transform);
        child.Sprite = Sprite.FromTexture(new Texture(2, 2));

        scene.Frame();

        Assert.Equal(1, scene.Device.ClippedAway);
    }

    [Theory]
    [InlineData(60f, 60f, true)]
    [InlineData(140f, 140f, false)] // inside the child, outside the mask
    public void Masks_reject_hits_outside_them(float x, float y, bool hit)
    {
        using var scene = new UiScene();
        var mask = scene.Add<Image>("mask", new Vector2(75, 75), new Vector2(50, 50));
        mask.SceneObject.AddComponent<RectMask>();
        // The child spans -25..175 and the mask 50..100, so both points hit the child and only the
        // mask tells them apart.
        var child = scene.Add<Image>("child", new Vector2(25, 25), new Vector2(200, 200), mask.Transform);
        scene.Frame();

        Assert.Equal(hit, child.Raycast(new Vector2(x, y), null));
    }

    [Fact]
    public void Groups_that_block_no_raycasts_and_filters_reject_hits_but_alpha_does_not()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", new Vector2(50, 50), new Vector2(20, 20));
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        scene.Frame();
        var point = new Vector2(50, 50);

        // Alpha stays 0 from here on, so the later positive hits also show that a transparent
        // group blocks nothing. No frame runs between the steps: each Raycast has to see the
        // change just made.
        group.Alpha = 0;
        Assert.True(image.Raycast(point, null));
        group.BlocksRaycasts = false;
        Assert.False(image.Raycast(point, null));
        group.BlocksRaycasts = true;
        // The filter sits on the canvas, an ancestor, and must still count for the image below it.
        var filter = scene.CanvasObject.AddComponent<RejectAll>();
        Assert.False(image.Raycast(point, null));
        filter.Enabled = false;
        Assert.True(image.Raycast(point, null));
        image.RaycastTarget = false;
        Assert.False(image.Raycast(point, null));
    }

    sealed class RejectAll : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }
}
