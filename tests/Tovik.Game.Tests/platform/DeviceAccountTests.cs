/*
 * Checks that a device account survives saving and loading, that its text form hides the secret,
 * and that a missing or damaged file gives null instead of an exception.
 */
namespace Tovik.Tests.Platform;

public class DeviceAccountTests : GameTest
{
    private string AccountPath => Path.Combine(Host.DataDir, DeviceAccount.FileName);

    [Fact]
    public void A_saved_account_reads_back_from_a_file_only_its_owner_can_read_and_never_shows_its_secret()
    {
        var account = new DeviceAccount("player-1@players.pelloria.local", "s3cret-device-value");

        account.Save(AccountPath);

        Assert.Equal(account, DeviceAccount.Load(AccountPath));
        Assert.DoesNotContain("s3cret", account.ToString(), StringComparison.Ordinal);
        // Unix file modes are not supported on Windows, so the owner-only check runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountPath));
        }
    }

    /// <summary>
    /// The cases are text that is not JSON, an object without the secret, and an email of the wrong
    /// type. Each must be moved aside with its content unchanged and logged in one warning.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"email\":\"player-1@players.pelloria.local\"}")]
    [InlineData("{\"email\":{\"nested\":1},\"device_secret\":\"x\"}")]
    public void A_damaged_account_file_reads_as_none_and_is_kept_aside(string content)
    {
        File.WriteAllText(AccountPath, content);

        Assert.Null(DeviceAccount.Load(AccountPath));

        Assert.False(File.Exists(AccountPath));
        Assert.Equal(content, File.ReadAllText(AccountPath + ".unreadable"));
        Assert.Equal(1, Logged(Tovik.Engine.LogLevel.Warning, "it was kept as"));
    }

    [Fact]
    public void No_file_is_no_account() => Assert.Null(DeviceAccount.Load(AccountPath));
}
