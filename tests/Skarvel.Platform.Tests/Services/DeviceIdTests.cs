/*
 * Checks that the device id is made once, kept in a file in the persistent data folder, and
 * replaced if that file is unusable. DeviceId and DataFolders hold static state, so each test
 * starts and ends with a reset; a reset in mid-test stands for a new run.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class DeviceIdTests : IDisposable
{
    readonly TestFolder dir = new();

    public DeviceIdTests()
    {
        DataFolders.Persistent = dir.Path;
        DeviceId.Reset();
    }

    public void Dispose()
    {
        DeviceId.Reset();
        DataFolders.Reset();
        dir.Dispose();
    }

    [Fact]
    public void The_id_is_a_guid_kept_in_the_data_folder_and_stable_across_runs()
    {
        var first = DeviceId.Get();
        Assert.Equal(36, first.Length);
        Assert.True(Guid.TryParseExact(first, "D", out _));
        Assert.Equal(first, File.ReadAllText(dir.File("device-id")).Trim());

        DeviceId.Reset(); // a new run reads the file
        Assert.Equal(first, DeviceId.Get());

        var other = Path.Combine(dir.Path, "other");
        DataFolders.Persistent = other;
        // There is no Reset before this call, so an id already in memory must not be carried over
        // to another folder.
        Assert.NotEqual(first, DeviceId.Get());
        Assert.Empty(dir.Warnings);
    }

    /// <summary>
    /// The all-zero value parses as a GUID but is still refused as an id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void A_damaged_file_gets_a_new_id_with_a_warning(string contents)
    {
        File.WriteAllText(dir.File("device-id"), contents);
        var id = DeviceId.Get();
        Assert.True(Guid.TryParseExact(id, "D", out var g) && g != Guid.Empty);
        Assert.Single(dir.Warnings);
        // After the reset only the file can supply the id, which proves that the replacement was
        // written.
        DeviceId.Reset();
        Assert.Equal(id, DeviceId.Get());
    }
}
