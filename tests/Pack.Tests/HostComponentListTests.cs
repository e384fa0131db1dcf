/*
 * Compares the component list embedded in the packer's assembly with one built by reflection over
 * the host's assembly; on a mismatch it writes the fresh list beside the test binaries, ready to
 * be copied over the old one.
 */
using System.Reflection;
using Moonhost.Engine;
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

/// <summary>The packer knows the host's component types from the list the host exports; the list must match the host.</summary>
public sealed class HostComponentListTests
{
    [Fact]
    public void The_packed_list_names_every_host_component_with_its_fields()
    {
        var host = typeof(Moonhost.Host.SplashScene).Assembly;
        // The match is of whole strings, so order, separators and the final newline all count;
        // ordinal sorting keeps it independent of culture.
        string expected = string.Join("\n", host.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(ComponentCatalog.Line)) + "\n";
        using var stream = typeof(Packer).Assembly.GetManifestResourceStream(ComponentCatalog.HostListResource)!;
        string packed = new StreamReader(stream).ReadToEnd();
        if (packed != expected)
        {
            // Written before Assert.Fail throws, so the path in the message exists.
            string fresh = Path.Combine(AppContext.BaseDirectory, ComponentCatalog.HostListResource);
            File.WriteAllText(fresh, expected);
            Assert.Fail($"src/Pack/{ComponentCatalog.HostListResource} no longer matches the host's component types and fields; copy {fresh} over it.");
        }
    }
}
