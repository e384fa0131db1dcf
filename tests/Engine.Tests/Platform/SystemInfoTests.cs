/*
 * Checks the machine facts the engine reports: the device identifier must be 32 lowercase hex
 * digits, the same on repeated reads, and free of the machine id's text where /etc/machine-id
 * exists.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Platform;

public class SystemInfoTests
{
    [Fact]
    public void TheDeviceIdentifierIsAStableDigestThatDoesNotRevealTheMachineId()
    {
        string id = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, SystemInfo.DeviceUniqueIdentifier);
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);
        Assert.True(SystemInfo.ProcessorCount > 0);
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.Equal(DeviceType.Desktop, SystemInfo.DeviceType);
    }
}
