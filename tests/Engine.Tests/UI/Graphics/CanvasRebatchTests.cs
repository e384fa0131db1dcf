/*
 * Changes the structure of a drawn canvas and checks the batch that results. Fixture supplies a
 * settled scene; the theory pairs each structural change with a second change in the same frame,
 * and the random test piles up changes over many frames. Both end in AssertEachDrawnAtItsDepth,
 * which compares the buffer with the canvas's own draw order. A separate test checks that the
 * canvas lets go of a destroyed image.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>
/// A structural change (a graphic added, removed, moved in the draw order or to another parent)
/// batches again, copying the vertices of graphics that did not change from the last batch, wherever
/// they now sit. Whatever else changed in the same frame (a colour, a move, a texture) must still
/// show, and every graphic's vertices must sit at its depth. (The cache cross-checks of the test run
/// also write every copied graphic from its mesh and compare.)
/// </summary>
[Collection(MaterialChangeCollection.Name)]
public class CanvasRebatchTests
{
    sealed class Fixture : IDisposable
    {
        public readonly UiScene Scene = new(400, 300);
        public readonly Image[] Images;
        public readonly RectTransform Holder;

        public Fixture()
        {
            Images = Enumerable.Range(0, 5).Select(i => Scene.Add<Image>("i" + i, new Vector2(30 + 60 * i, 50), new Vector2(20, 20))).ToArray();
            // Each image gets its own red value, from 0 to 0.4, so vertices copied to the wrong
            // slot show up as a wrong colour.
            for (int i = 0; i < Images.Length; i++)
                Images[i].Color = new Color(i / 10f, 0.5f, 1, 1);
            // A bare transform without a graphic: it can be a parent but takes no depth itself.
            Holder = Scene.Add<RectTransform>("Holder", new Vector2(200, 200), new Vector2(100, 100));
            Scene.Frame();
            // Nothing changed since the frame before, so the tests start from a settled batch.
            Scene.Frame();
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The keys serve as the theory's data and are looked up again inside the test, so a case
    /// carries only strings.
    /// </summary>
    static readonly Dictionary<string, Action<Fixture>> Structural = new()
    {
        ["add an image in the middle"] = f => f.Scene.Add<Image>("new", new Vector2(100, 150), new Vector2(10, 10)).Transform.SetSiblingIndex(2),
        ["remove an image"] = f => EngineObject.DestroyImmediate(f.Images[1].SceneObject),
        ["move an image to the end of the draw order"] = f => f.Images[1].Transform.SetAsLastSibling(),
        ["move an image to the start of the draw order"] = f => f.Images[3].Transform.SetAsFirstSibling(),
        ["re-parent an image"] = f => f.Images[2].Transform.SetParent(f.Holder, keepWorld: true),
        ["deactivate an image"] = f => f.Images[0].SceneObject.SetActive(false),
    };

    /// <summary>
    /// These run after the structural change, which may have destroyed Images[1], so no entry here
    /// may touch that image.
    /// </summary>
    static readonly Dictionary<string, Action<Fixture>> AlongWith = new()
    {
        ["nothing else"] = _ => { },
        ["a colour change"] = f => f.Images[4].Color = new Color(1, 0, 0, 1),
        ["a move"] = f => f.Images[0].RectTransform.AnchoredPosition += new Vector2(0, 40),
        ["a texture change"] = f => f.Images[3].Sprite = Sprite.FromTexture(new Texture(4, 4)),
        ["a colour change and a reorder of the recoloured image"] = f =>
        {
            f.Images[2].Color = new Color(0, 1, 0, 1);
            // First among its siblings only: after the re-parenting case the image is alone under
            // Holder, and its depth stays as it was.
            f.Images[2].Transform.SetAsFirstSibling();
        },
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Six structural changes times five companions give 30 cases.
        foreach (var change in Structural.Keys)
            foreach (var other in AlongWith.Keys)
                data.Add(change, other);
        return data;
    }

    /// <summary>
    /// Kept out of line so that the image's local dies with this stack frame and cannot keep the
    /// object alive in the calling test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference DestroyOne(Fixture f, int index)
    {
        var image = f.Images[index];
        // The fixture's array is a strong reference too, and would keep the image alive.
        f.Images[index] = null!;
        EngineObject.DestroyImmediate(image.SceneObject);
        return new WeakReference(image);
    }

    [Fact]
    public void A_removed_graphic_is_let_go_once_the_canvas_drew_without_it()
    {
        using var f = new Fixture();
        var removed = DestroyOne(f, 2);
        f.Scene.Frame(); // the canvas batches again; its previous entries still had the image

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that were held until their finalizers had run.
        GC.Collect();
        Assert.False(removed.IsAlive);
        // The canvas is still in use here, so the image was released by a living canvas and not
        // merely along with it.
        Assert.Equal(4, f.Scene.Canvas.GraphicsInDrawOrder.Count);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_graphic_draws_at_its_depth_with_its_colour_and_place(string change, string other)
    {
        using var f = new Fixture();

        Structural[change](f);
        AlongWith[other](f);
        f.Scene.Frame();

        AssertEachDrawnAtItsDepth(f.Scene);
    }

    /// <summary>Every drawn image's quad sits at its depth in the one buffer, with its colour, its corners and the quad's triangles.</summary>
    static void AssertEachDrawnAtItsDepth(UiScene scene)
    {
        var drawn = scene.Canvas.GraphicsInDrawOrder;
        var frame = scene.Device.LastFrame;
        // A texture change splits the frame into several draws, but they must all read from one
        // buffer.
        Assert.All(frame, draw => Assert.Same(frame[0].Buffer, draw.Buffer));
        var buffer = frame[0].Buffer;
        // With one of the five images removed, this means 16 vertices and 8 triangles.
        Assert.Equal(4 * drawn.Count, buffer.VertexCount);
        Assert.Equal(2 * drawn.Count, frame.Sum(d => d.IndexCount) / 3);
        for (int i = 0; i < drawn.Count; i++)
        {
            var graphic = drawn[i];
            Assert.Equal(i, graphic.Depth);
            var corners = new Vector3[4];
            graphic.RectTransform.GetWorldCorners(corners);
            var vertices = buffer.Vertices.Slice(4 * i, 4).ToArray();
            Assert.All(vertices, v => Assert.Equal((Color32)graphic.Color, v.Color));
            // The mesh's first vertex is the top-left corner (the second world corner counts from bottom-left, clockwise).
            Assert.Equal(corners[1], vertices[0].Position);
            // The opposite corner, bottom right; together with the top left it fixes both place
            // and size.
            Assert.Equal(corners[3], vertices[2].Position);
            // Indices count from the start of the buffer, so a copied quad that changes slot needs
            // new ones: at i = 2 they are 8, 9, 10, 10, 11, 8.
            int v0 = 4 * i;
            Assert.Equal(new[] { v0, v0 + 1, v0 + 2, v0 + 2, v0 + 3, v0 }, buffer.Indices.Slice(6 * i, 6).ToArray());
        }
    }

    [Fact]
    public void Random_structural_changes_frame_after_frame_draw_every_image_at_its_depth()
    {
        using var f = new Fixture();
        // The fixed seed repeats the same sequence of changes, so a failure can be reproduced.
        var random = new Random(23);
        var images = new List<Image>(f.Images);
        var parents = new List<Transform> { f.Scene.CanvasObject.Transform, f.Holder };
        var inactive = new List<Image>();
        for (int i = 0; i < 40; i++)
            images.Add(f.Scene.Add<Image>("extra" + i, new Vector2(random.Next(400), random.Next(300)), new Vector2(8, 8)));
        f.Scene.Frame();

        for (int frame = 0; frame < 300; frame++)
        {
            // The upper bound is exclusive, giving one to three changes a frame.
            for (int change = random.Next(1, 4); change > 0; change--)
            {
                var image = images[random.Next(images.Count)];
                // Value 7 falls to the default move, as do 1 and 5 when their guards fail.
                switch (random.Next(8))
                {
                    case 0:
                        images.Add(f.Scene.Add<Image>("new" + frame, new Vector2(random.Next(400), random.Next(300)), new Vector2(6, 6), parents[random.Next(2)]));
                        // The index may exceed the number of children, for instance under a nearly
                        // empty Holder, and SetSiblingIndex has to cope with that.
                        images[^1].Transform.SetSiblingIndex(random.Next(60));
                        break;
                    // The guard keeps at least ten images in the pool, so picking a random one
                    // always has something to pick.
                    case 1 when images.Count > 10:
                        images.Remove(image);
                        // The image must leave both lists, or a later round could pick or
                        // reactivate a destroyed object.
                        inactive.Remove(image);
                        EngineObject.DestroyImmediate(image.SceneObject);
                        break;
                    case 2:
                        image.Transform.SetSiblingIndex(random.Next(60));
                        break;
                    case 3:
                        image.Transform.SetParent(parents[random.Next(2)], keepWorld: true);
                        break;
                    case 4:
                        image.SceneObject.SetActive(false);
                        // An image may be deactivated twice; a double entry would outlive the
                        // single Remove that reactivating or destroying it performs.
                        if (!inactive.Contains(image))
                            inactive.Add(image);
                        break;
                    case 5 when inactive.Count > 0:
                        var back = inactive[random.Next(inactive.Count)];
                        inactive.Remove(back);
                        back.SceneObject.SetActive(true);
                        break;
                    case 6:
                        image.Color = new Color(random.Next(256) / 255f, 0.5f, 1, 1);
                        break;
                    default:
                        image.RectTransform.AnchoredPosition += new Vector2(random.Next(-5, 6), random.Next(-5, 6));
                        break;
                }
            }
            f.Scene.Frame();
            // Checking after each frame stops the test at the first bad batch, at most three
            // changes after the last good one.
            AssertEachDrawnAtItsDepth(f.Scene);
        }
    }
}
