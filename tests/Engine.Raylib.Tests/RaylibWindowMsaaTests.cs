using System.Runtime.InteropServices;
using Moonhost.Engine.Raylib;

namespace Moonhost.Tests;

[Collection(WindowCollection.Name)]
public partial class RaylibWindowMsaaTests
{
    const int GlSamples = 0x80A9;

    // Read back from the window's own GL context: the software GL resolves samples only when it shows
    // the frame, so the pixels read before that do not tell whether the framebuffer has them.
    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    static int SamplesOfWindow(int msaa)
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "msaa test", Width = 64, Height = 64, Resizable = false, Msaa = msaa });
        GetIntegerv(GlSamples, out int samples);
        return samples;
    }

    [Fact]
    public void The_window_framebuffer_multisamples_only_when_asked()
    {
        // The window library keeps a request for samples for the rest of the process, so the window
        // without samples opens first, and no other test of this process asks for them.
        Assert.Equal(0, SamplesOfWindow(0));
        Assert.Equal(4, SamplesOfWindow(4));
    }

    [Fact]
    public void An_unsupported_sample_count_is_refused_before_a_window_opens()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new RaylibWindow(new RaylibWindowOptions { Msaa = 2 }));
        Assert.Contains("0 (none) or 4", e.Message);
        // The refusal left no window behind: the next one opens.
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "msaa test", Width = 64, Height = 64, Resizable = false });
        Assert.True(window.HasWindow);
    }
}
