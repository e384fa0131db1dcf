/*
 * Opens windows one after another in the same process and asks raylib itself which flags each one
 * has, so an option carried over from an earlier window shows up.
 */
using Moonhost.Engine.Raylib;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Moonhost.Tests;

[Collection(WindowCollection.Name)]
public class RaylibWindowFlagsTests
{
    static (bool Resizable, bool VSync) StateOf(bool resizable, bool vsync)
    {
        using var window = new RaylibWindow(new RaylibWindowOptions { Title = "flags test", Width = 64, Height = 64, Resizable = resizable, VSync = vsync });
        return (RaylibApi.IsWindowState(ConfigFlags.ResizableWindow), RaylibApi.IsWindowState(ConfigFlags.VSyncHint));
    }

    [Fact]
    public void A_window_has_the_options_it_was_opened_with_whatever_an_earlier_window_of_the_process_asked_for()
    {
        Assert.Equal((true, true), StateOf(resizable: true, vsync: true));
        // Follows the window with both flags on, so a flag that outlived it would read true here.
        Assert.Equal((false, false), StateOf(resizable: false, vsync: false));
        Assert.Equal((true, false), StateOf(resizable: true, vsync: false));
    }
}
