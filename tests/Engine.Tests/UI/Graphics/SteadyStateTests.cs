/*
 * Checks that canvas update and rendering allocate no managed memory once a scene has settled,
 * whether it is idle, toggling objects or changing one image. Every test builds its scene and runs
 * warm-up frames first, then hands the repeated work to SteadyAllocation.BytesPerRound and expects
 * 0. Anything created inside that delegate would count, so strings, sprites and fonts are made
 * beforehand.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class SteadyStateTests
{
    [Fact]
    public void An_unchanged_ui_frame_allocates_nothing_in_canvas_update_and_render()
    {
        using var scene = new UiScene();
        for (int i = 0; i < 50; i++)
            scene.Add<Image>("i" + i, new Vector2(10 + i * 5, 100), new Vector2(4, 4));
        var mask = scene.Add<Image>("mask", new Vector2(300, 300), new Vector2(100, 100));
        mask.SceneObject.AddComponent<RectMask>();
        mask.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = scene.Add<TextLabel>("label", new Vector2(50, 50), new Vector2(40, 40), mask.Transform);
        label.Font = new FixedMetricFont();
        label.Text = "steady";
        new SceneObject("cam").AddComponent<Camera>();
        // The first frames build meshes and batches and may allocate; they have to run before the
        // measurement.
        scene.Frame();
        scene.Frame();

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Calls the two stages directly instead of Frame(), so only their allocations are
                // measured.
                scene.Render.UpdateCanvases();
                scene.Render.Render();
            }
        }));
        Assert.Equal(2, scene.Device.LastFrame.Count); // the images and the mask merge; the clipped label is its own draw
    }

    [Fact]
    public void Showing_and_hiding_labels_found_by_path_allocates_nothing()
    {
        using var scene = new UiScene();
        var font = new FixedMetricFont();
        var panel = scene.Add<Image>("panel", new Vector2(400, 300), new Vector2(400, 300));
        for (int i = 0; i < 20; i++)
        {
            var label = scene.Add<TextLabel>("label" + i, new Vector2(220 + i * 15, 300), new Vector2(14, 20), panel.Transform);
            label.Font = font;
            label.Text = "+" + i;
        }
        scene.Frame();
        // Joined once out here, because building the string inside the measured loop would
        // allocate.
        string canvasPath = "/" + scene.CanvasObject.Name;

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var canvas = SceneObject.Find(canvasPath)!.Transform;
                // The doubled slash must find the same label as the single one used in the last
                // assertion.
                var label = canvas.Find("panel//label7")!.SceneObject;
                // Each object is hidden and shown again, so every pass starts from the same state.
                // The label is toggled alone first, then together with its 19 siblings through the
                // panel.
                label.SetActive(false);
                label.SetActive(true);
                panel.SceneObject.SetActive(false);
                panel.SceneObject.SetActive(true);
            }
        }));
        Assert.Equal("+7", scene.CanvasObject.Transform.Find("panel/label7")!.GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData("move")]           // its vertices are rewritten in the kept batch
    [InlineData("swap texture")]   // the canvas batches again
    [InlineData("move in the draw order")] // batches again, the others' vertices copied from the last batch
    public void A_frame_where_one_image_changes_allocates_nothing(string change)
    {
        using var scene = new UiScene();
        for (int i = 0; i < 50; i++)
            scene.Add<Image>("i" + i, new Vector2(10 + i * 5, 100), new Vector2(4, 4));
        var moving = scene.Add<Image>("moving", new Vector2(300, 300), new Vector2(10, 10));
        var sprites = new[] { Sprite.FromTexture(new Texture(4, 4)), Sprite.FromTexture(new Texture(4, 4)) };
        int step = 0;
        // Alternates between two states by the parity of step. The position changes on every call,
        // in all three cases, so even the texture and order cases also move the image; odd steps
        // put it at the end of the sibling list, even steps at the front.
        void Change()
        {
            step++;
            moving.RectTransform.AnchoredPosition = new Vector2(300 + step % 2, 300);
            if (change == "swap texture")
                moving.Sprite = sprites[step % 2];
            if (change == "move in the draw order")
                moving.Transform.SetSiblingIndex(step % 2 == 0 ? 0 : int.MaxValue);
        }
        // Four changes visit both states twice, so buffers either one needs exist before
        // measuring. The measured ten are an even number too, so a round ends in the state it
        // began in.
        for (int i = 0; i < 4; i++)
        {
            Change();
            scene.Frame();
        }

        Assert.Equal(0, SteadyAllocation.BytesPerRound(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                Change();
                scene.Render.UpdateCanvases();
                scene.Render.Render();
            }
        }));
    }
}
