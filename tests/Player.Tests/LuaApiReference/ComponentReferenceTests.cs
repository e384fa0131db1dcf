/*
 * Generates the component reference from the metadata and checks it two ways: the whole text
 * against the committed docs file, and selected headings and table rows against literal Markdown.
 */
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.LuaApiReference;

public class ComponentReferenceTests
{
    /// <summary>
    /// The docs folder is a sibling of the demo folder: a demo at /repo/demo gives /repo/docs.
    /// </summary>
    private static string DocsFile => Path.Combine(Path.GetDirectoryName(DemoCopy.RepositoryDemo)!, "docs", ComponentReference.FileName);

    /// <summary>Set MOONHOST_UPDATE_DOCS=1 to rewrite docs/components.md from the metadata (then review the diff).</summary>
    [Fact]
    public void The_component_reference_in_docs_matches_the_metadata()
    {
        string generated = ComponentReference.Text(ComponentMetadata.Read());
        // Runs before the comparison, so an updating run passes against the file it has just
        // written.
        if (Environment.GetEnvironmentVariable("MOONHOST_UPDATE_DOCS") == "1") File.WriteAllText(DocsFile, generated);
        // The match is exact, so a difference in line endings or trailing whitespace also fails.
        Assert.True(File.Exists(DocsFile) && File.ReadAllText(DocsFile) == generated,
            $"{DocsFile} is out of date: run `moonhost --lua-api DIR` and copy DIR/{ComponentReference.FileName} over it, "
            + "or run this test with MOONHOST_UPDATE_DOCS=1.");
    }

    [Fact]
    public void Every_component_is_listed_with_its_fields_defaults_and_enum_names()
    {
        string text = ComponentReference.Text(ComponentMetadata.Read());
        // The newline closes the heading, so a longer name that starts with Button cannot satisfy
        // it.
        Assert.Contains("## Button\n", text);
        Assert.Contains("## UIDynamicList\n", text);
        Assert.Contains("| `raycastTarget` | bool | `true` |", text);
        Assert.Contains("| `renderMode` | CanvasRenderMode: `ScreenSpaceOverlay`, `ScreenSpaceCamera`, `WorldSpace` | `\"ScreenSpaceOverlay\"` |", text);
        Assert.Contains("| `referenceResolution` | Vector2 | `[800,600]` |", text);
        // Ends inside the description cell, so the rest of that text may change freely.
        Assert.Contains("| `Viewport` | RectTransform | `null` | The visible window;", text);
    }
}
