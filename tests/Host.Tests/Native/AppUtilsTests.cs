/*
 * Checks that the battery percentage is read from a folder laid out as one subfolder per power
 * supply, and that the same class can be called through its Java name. Supply builds such a tree
 * in a temporary folder that Dispose removes, so the first two tests do not depend on the machine
 * they run on.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Native;

public sealed class AppUtilsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("moonhost-power-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A null capacity leaves that file out, as for the mains adapter here, so the reader has to
    /// cope with a supply that has a type and no charge.
    /// </summary>
    private void Supply(string name, string type, string? capacity)
    {
        string folder = Directory.CreateDirectory(Path.Combine(_root, name)).FullName;
        File.WriteAllText(Path.Combine(folder, "type"), type + "\n");
        if (capacity is not null)
            File.WriteAllText(Path.Combine(folder, "capacity"), capacity + "\n");
    }

    [Fact]
    public void BatteryCapacityIsRead()
    {
        Supply("AC", "Mains", null);
        Supply("BAT0", "Battery", "57");

        Assert.Equal(57, AppUtils.ReadBatteryPercentage(_root));
    }

    [Fact]
    public void NoBatteryCountsAsFull()
    {
        Supply("AC", "Mains", null);

        Assert.Equal(100, AppUtils.ReadBatteryPercentage(_root));
        Assert.Equal(100, AppUtils.ReadBatteryPercentage(Path.Combine(_root, "absent")));
    }

    [Fact]
    public void UtilityClassIsReachableByItsJavaName()
    {
        var utils = JavaBridge.FindClass("com.apputils.apputils.AppUtils");

        Assert.NotNull(utils);
        // This call takes no folder, so the value depends on the machine and just its range can be
        // checked.
        Assert.InRange(utils.CallStatic<int>("GetBatteryPercentage"), 0, 100);
        Assert.Null(JavaBridge.FindClass("com.apputils.apputils.Missing"));
    }
}
