/*
 * Checks the device identifier and the machine facts reported by SystemInfo. Its state is static,
 * so the constructor and Dispose reset it, and tests reset it midway to imitate a new run. The
 * data path points into a test folder, which is where a generated identifier is written when no
 * machine id can be read.
 */
using System.Security.Cryptography;
using System.Text;

namespace Engine.Tests;

[Collection(PlatformCollection.name)]
public sealed class SystemInfoTests : IDisposable
{
    private readonly PlatformTestFolder m_folder = new();

    public SystemInfoTests()
    {
        Application.ResetForTests();
        SystemInfo.ResetForTests();
        Application.OverridePaths(persistent: m_folder.Combine("data"));
    }

    public void Dispose()
    {
        SystemInfo.ResetForTests();
        Application.ResetForTests();
        m_folder.Dispose();
    }

    [Fact]
    public void DeviceIdentifier_Is64LowerHex_AndStable()
    {
        string first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);

        // Worked out again from scratch, as a new run would.
        SystemInfo.ResetForTests();
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void DeviceIdentifier_HashesTheFirstMachineIdFoundWithTheUserName()
    {
        File.WriteAllText(m_folder.Combine("empty-id"), "  \n");
        File.WriteAllText(m_folder.Combine("machine-id"), "0123456789abcdef0123456789abcdef\n");
        // Candidates are tried in order: the missing file and the one holding only whitespace are
        // passed over. The expected hash has no line break after the id, so the file's text must
        // be trimmed before the user name is joined on.
        SystemInfo.machineIdPaths = [m_folder.Combine("missing"), m_folder.Combine("empty-id"), m_folder.Combine("machine-id")];

        string expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("0123456789abcdef0123456789abcdef:" + Environment.UserName)));
        Assert.Equal(expected, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void DeviceIdentifier_WithoutAMachineId_KeepsAGeneratedOneInTheDataFolder()
    {
        SystemInfo.machineIdPaths = [m_folder.Combine("missing")];
        string first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.True(File.Exists(m_folder.Combine("data", "device-id")));

        SystemInfo.ResetForTests();
        // Set again after the reset, so a real machine id cannot supply the value. The matching
        // hash then has to come from the device-id file kept in the data folder.
        SystemInfo.machineIdPaths = [m_folder.Combine("missing")];
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.False(File.Exists(m_folder.Combine("data", "device-id.tmp")));
    }

    [Fact]
    public void MachineFacts_AreFilledIn()
    {
        Assert.Equal("PC", SystemInfo.deviceModel);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.True(SystemInfo.systemMemorySize > 0);
    }
}
