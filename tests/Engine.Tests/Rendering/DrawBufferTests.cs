/*
 * Checks how a draw buffer tells a reader which vertices changed since a version it remembers, so
 * that an upload can be limited to that range. Each test builds a buffer of quads, notes its
 * Version, rewrites some quads and asks TryGetRewrittenSince. Ranges include their start and
 * exclude their end, and a layout change makes the call return false.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Rendering;

public class DrawBufferTests
{
    /// <summary>
    /// Quad n owns vertices 4n to 4n + 3, and its six indices are shifted by the first of them.
    /// </summary>
    static DrawBuffer QuadsBuffer(int quads)
    {
        var buffer = new DrawBuffer();
        for (int i = 0; i < quads; i++)
        {
            buffer.AddVertices(4, out int first);
            buffer.AddIndices([0, 1, 2, 2, 3, 0], first);
        }
        return buffer;
    }

    static void Rewrite(DrawBuffer buffer, int quad) => buffer.RewriteVertices(quad * 4, 4).Fill(new DrawVertex(Vector3.One, Vector2.Zero, default));

    /// <summary>
    /// Quads 5 and 2 touch vertices 20 to 24 and 8 to 12, so one range of 8 to 24 is reported, with
    /// the untouched quads between them included.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 0)]        // nothing rewritten: an empty range
    [InlineData(new[] { 3 }, 12, 16)]     // one quad
    [InlineData(new[] { 5, 2 }, 8, 24)]   // two quads: the range covering both
    [InlineData(new[] { 1, 1, 1 }, 4, 8)] // the same quad again and again
    public void Rewrites_in_place_report_the_vertex_range_they_touched(int[] quads, int first, int end)
    {
        var buffer = QuadsBuffer(8);
        int seen = buffer.Version;

        foreach (int quad in quads)
            Rewrite(buffer, quad);

        Assert.True(buffer.TryGetRewrittenSince(seen, out int from, out int to));
        Assert.Equal((first, end), (from, to));
    }

    [Fact]
    public void A_reader_further_behind_than_the_log_gets_a_range_covering_every_rewrite_since_the_layout()
    {
        var buffer = QuadsBuffer(100);
        int seen = buffer.Version;
        for (int i = 10; i < 60; i++)
            Rewrite(buffer, i);
        Rewrite(buffer, 90);

        Assert.True(buffer.TryGetRewrittenSince(seen, out int from, out int to));
        // Quads 10 to 59 and 90 cover vertices 40 to 240 and 360 to 364. A wider range is
        // accepted, since it only costs extra upload, but a narrower one would leave stale
        // vertices.
        Assert.True(from <= 40 && to >= 364, $"[{from}, {to}) misses rewritten vertices");
        // A reader that saw the last rewrites but one gets just that one.
        Assert.True(buffer.TryGetRewrittenSince(buffer.Version - 1, out from, out to));
        Assert.Equal((360, 364), (from, to));
    }

    [Theory]
    [InlineData("add vertices")]
    [InlineData("add indices")]
    [InlineData("clear")]
    public void A_layout_change_since_the_reader_looked_needs_a_whole_upload(string change)
    {
        var buffer = QuadsBuffer(4);
        int seen = buffer.Version;
        Rewrite(buffer, 1);

        switch (change)
        {
            case "add vertices": buffer.AddVertices(4, out _); break;
            case "add indices": buffer.AddIndices([0, 1, 2], 0); break;
            // Clearing alone would leave no vertices for the rewrite of quad 0 below, so four are
            // added again.
            default: buffer.Clear(); buffer.AddVertices(4, out _); break;
        }
        Rewrite(buffer, 0);

        Assert.False(buffer.TryGetRewrittenSince(seen, out _, out _));
        Assert.True(buffer.TryGetRewrittenSince(buffer.Version - 1, out int from, out int to));
        Assert.Equal((0, 4), (from, to));
    }
}
