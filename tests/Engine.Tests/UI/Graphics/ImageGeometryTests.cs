/*
 * Checks the vertices, uvs and covered area that Image generates for its filled, sliced, tiled and
 * simple types. Most tests set up an image in a UiScene and call Rebuild() directly, so no frame
 * or draw is involved, and then read Mesh. Positions are local to the centred pivot: a 100 x 100
 * rect runs from -50 to 50. Quads list their corners as top-left, top-right, bottom-right,
 * bottom-left, which the vertex indices in the assertions rely on.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

public class ImageGeometryTests
{
    /// <summary>
    /// Sums half the cross product of two edges for each index triple. The absolute value makes
    /// winding irrelevant, but overlapping triangles would count twice, so an exact total also
    /// speaks against overlaps.
    /// </summary>
    static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var ix = mesh.Indices;
        float area = 0;
        for (int i = 0; i < ix.Length; i += 3)
        {
            Vector3 a = v[ix[i]].Position, b = v[ix[i + 1]].Position, c = v[ix[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// Rebuilds before returning, so the mesh is ready to read. A caller that changes the image
    /// afterwards, for instance its sprite, has to call Rebuild() again.
    /// </summary>
    static Image FilledImage(UiScene scene, FillMethod method, int origin, bool clockwise, float amount)
    {
        var image = scene.Add<Image>("fill", new Vector2(100, 100), new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        image.Rebuild();
        return image;
    }

    /// <summary>
    /// The rect covers 10000 square units, so the expected area is the filled share times 10000
    /// except where a radial sweep cuts it unevenly. Radial360 at 0.125 sweeps 45° about the centre
    /// and leaves a 50 x 50 right triangle, 1250. An amount of 0 gives area 0, and the range check
    /// also passes on a mesh with no vertices.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, 0.3f, 3000f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.75f, 7500f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial90, 2, false, 0.25f, 2071.068f)] // tan(22.5°) × 100 × 100 / 2
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial360, 3, false, 0.125f, 1250f)]
    [InlineData(FillMethod.Radial360, 1, true, 1f, 10000f)]
    [InlineData(FillMethod.Radial360, 2, true, 0f, 0f)]
    [InlineData(FillMethod.Radial180, 3, false, 2f, 10000f)] // clamped to 1
    public void Fill_covers_the_expected_share_of_the_rect(FillMethod method, int origin, bool clockwise, float amount, float area)
    {
        using var scene = new UiScene();

        var image = FilledImage(scene, method, origin, clockwise, amount);

        Assert.Equal(area, Area(image.Mesh), 1);
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.InRange(v.Position.X, -50.001f, 50.001f));
    }

    [Theory]
    // Radial 360 from the bottom: clockwise sweeps through the left half first, counter-clockwise through the right.
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    public void Radial_fill_direction_follows_the_clockwise_flag(bool clockwise, int side)
    {
        using var scene = new UiScene();

        var image = FilledImage(scene, FillMethod.Radial360, 0, clockwise, 0.25f);

        // The quarter lies in the bottom half on one side: every vertex has x on that side (or on the axis).
        Assert.All(image.Mesh.Vertices.ToArray(), v => Assert.True(v.Position.X * side >= -0.001f && v.Position.Y <= 0.001f));
        // The quarter must reach the side edge at |x| = 50; without this, a mesh collapsed onto
        // the axis would pass the check above.
        Assert.Equal(1f, image.Mesh.Vertices.ToArray().Max(v => MathF.Abs(v.Position.X)) / 50f, 3);
    }

    [Fact]
    public void Fill_uv_follows_the_position_inside_the_sprite()
    {
        using var scene = new UiScene();
        var texture = new Texture(64, 32);
        var image = FilledImage(scene, FillMethod.Horizontal, 1, true, 0.5f);
        // The sprite is the right half of the 64-wide texture, u 0.5..1. Origin 1 with amount 0.5
        // keeps the right half of the rect, so u starts at 0.75 and x at 0.
        image.Sprite = Sprite.Create(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f));

        image.Rebuild();

        var v = image.Mesh.Vertices;
        Assert.Equal(new Vector2(0.75f, 1f), v[0].Uv0); // TL of the right half
        Assert.Equal(new Vector2(1f, 0f), v[2].Uv0);
        Assert.Equal(0f, v[0].Position.X, 3);
    }

    [Fact]
    public void Fill_amount_is_clamped_when_set()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("i", Vector2.Zero, Vector2.One);

        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -3f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Sliced_keeps_corner_sizes_and_stretches_the_rest()
    {
        using var scene = new UiScene();
        var texture = new Texture(30, 30);
        var image = scene.Add<Image>("sliced", new Vector2(100, 100), new Vector2(200, 100));
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        image.Rebuild();

        var v = image.Mesh.Vertices;
        // The four borders cut the sprite into 3 x 3 patches, each with its own four vertices.
        Assert.Equal(9 * 4, v.Length);
        // First quad: bottom-left corner, 10 x 10 units, uv 0..1/3.
        Assert.Equal(new Vector3(-100, -40, 0), v[0].Position);
        Assert.Equal(new Vector3(-90, -50, 0), v[2].Position);
        Assert.Equal(1f / 3, v[2].Uv0.X, 4);
        image.FillCenter = false;
        image.Rebuild();
        // Leaving out the centre patch removes one quad of the nine.
        Assert.Equal(8 * 4, image.Mesh.VertexCount);
    }

    [Fact]
    public void Tiled_repeats_the_sprite_at_its_size_and_cuts_the_last_tile()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("tiled", new Vector2(100, 100), new Vector2(50, 20));
        image.Sprite = Sprite.FromTexture(new Texture(20, 20));
        image.Type = ImageType.Tiled;

        image.Rebuild();

        var v = image.Mesh.Vertices;
        // 50 / 20 gives two whole tiles and one 10 wide; the height of 20 fits a single row.
        // Vertex 8 + 1 is the third tile's top-right corner.
        Assert.Equal(3 * 4, v.Length);
        Assert.Equal(0.5f, v[8 + 1].Uv0.X, 4); // the third tile is half a tile
        Assert.Equal(25f, v[8 + 1].Position.X, 3);
    }

    [Fact]
    public void Simple_with_preserved_aspect_fits_inside_the_rect_about_the_pivot()
    {
        using var scene = new UiScene();
        var image = scene.Add<Image>("simple", new Vector2(100, 100), new Vector2(100, 50));
        image.Sprite = Sprite.FromTexture(new Texture(10, 10));
        image.PreserveAspect = true;

        image.Rebuild();

        // A square sprite in a 100 x 50 rect is limited by the height, so it becomes 50 x 50
        // around the centred pivot.
        Assert.Equal(new Vector3(-25, 25, 0), image.Mesh.Vertices[0].Position);
        Assert.Equal(new Vector3(25, -25, 0), image.Mesh.Vertices[2].Position);
    }
}
