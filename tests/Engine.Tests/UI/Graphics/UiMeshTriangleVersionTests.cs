using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.UI.Graphics;

/// <summary>
/// A mesh's triangle version tells a batch whether the mesh's triangles still fit where the batch
/// holds them: it must grow whenever the triangles or the vertex count differ from the previous read.
/// </summary>
public class UiMeshTriangleVersionTests
{
    static readonly UiVertex V = UiVertex.Default;

    static void Quad(UiMesh mesh) => mesh.AddQuad(V, V, V, V);

    static void TwoTriangles(UiMesh mesh, int a, int b)
    {
        for (int i = 0; i < 4; i++)
            mesh.AddVertex(V);
        mesh.AddTriangle(0, a, b);
        mesh.AddTriangle(0, b, 3);
    }

    static readonly Dictionary<string, (Action<UiMesh> Rebuild, bool Changes)> Rebuilds = new()
    {
        ["the same quad again"] = (Quad, false),
        ["the quad's triangles added one by one"] = (m => TwoTriangles(m, 1, 2), true), // (0,1,2)(0,2,3) is not the quad's (0,1,2)(2,3,0)
        ["a second quad"] = (m => { Quad(m); Quad(m); }, true),
        ["nothing"] = (_ => { }, true),
        ["one vertex more, same triangles"] = (m => { Quad(m); m.AddVertex(V); }, true),
        ["the quad as a triangle stream"] = (m => { Quad(m); var s = new List<UiVertex>(); m.GetTriangleStream(s); m.SetTriangleStream(s); }, true),
    };

    public static TheoryData<string> Cases => new(Rebuilds.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_version_grows_exactly_when_the_triangles_differ(string rebuild)
    {
        var mesh = new UiMesh();
        Quad(mesh);
        int before = mesh.TriangleVersion;

        mesh.Clear();
        Rebuilds[rebuild].Rebuild(mesh);

        Assert.Equal(Rebuilds[rebuild].Changes, mesh.TriangleVersion != before);
    }
}
