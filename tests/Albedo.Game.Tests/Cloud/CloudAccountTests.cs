using Albedo.Engine.Diagnostics;
using GameNetworking;

namespace Albedo.Game.Tests.Cloud;

/// <summary>The storage account: which addresses are taken, the player's folder name, and how the password is kept.</summary>
public sealed class CloudAccountTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("albedo-account-").FullName;
    private readonly CapturingLogSink _logs = new();

    public CloudAccountTests() => Log.SetConsoleEnabled(false);

    public void Dispose()
    {
        _logs.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("https://cloud.example.org/remote.php/dav/files/me", "me", null)]
    [InlineData("http://127.0.0.1:8080/", "me", null)]
    [InlineData("http://[::1]:8080/dav", "me", null)]
    [InlineData("http://cloud.example.org/dav", "me", "https")]
    [InlineData("https://me:secret@cloud.example.org/dav", "me", "must not carry")]
    [InlineData("https://cloud.example.org/dav", "", "user name")]
    [InlineData("ftp://cloud.example.org/", "me", "neither")]
    [InlineData("relative/folder", "", "full path")]
    [InlineData("", "me", "no server address")]
    public void Only_addresses_that_keep_the_password_safe_are_taken(string address, string user, string? problem)
    {
        var found = new CloudAccount(address, user, "pw").Problem();
        if (problem is null)
            Assert.Null(found);
        else
            Assert.Contains(problem, found);
    }

    [Fact]
    public void The_players_folder_is_stable_per_server_and_account_and_names_neither()
    {
        var a = new CloudAccount("https://cloud.example.org/dav/", "ludmila", "one");
        var again = new CloudAccount("HTTPS://Cloud.Example.org/dav", "ludmila", "two");
        var other = new CloudAccount("https://cloud.example.org/dav/", "boris", "one");
        Assert.Equal(a.UserId, again.UserId);
        Assert.NotEqual(a.UserId, other.UserId);
        Assert.Matches("^[0-9a-f]{32}$", a.UserId);
        Assert.DoesNotContain("ludmila", a.UserId);
        Assert.DoesNotContain("one", a.ToString());
    }

    [Fact]
    public void The_password_is_kept_in_a_file_only_the_user_can_read_and_the_environment_wins()
    {
        var store = new CloudAccountStore(_dir);
        Assert.True(store.Save(new CloudAccount("https://cloud.example.org/dav", "ludmila", "s3cret")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.PasswordPath));
        Assert.DoesNotContain("s3cret", File.ReadAllText(store.AccountPath));

        var read = store.Load(static _ => null)!;
        Assert.Equal(("https://cloud.example.org/dav", "ludmila", "s3cret"), (read.Address, read.UserName, read.Password));
        Assert.Equal("from-env", store.Load(name => name == CloudAccountStore.PASSWORD_VARIABLE ? "from-env" : null)!.Password);
    }

    [Fact]
    public void A_damaged_account_file_is_named_in_the_log_and_no_account_is_used()
    {
        File.WriteAllText(Path.Combine(_dir, CloudAccountStore.ACCOUNT_FILE_NAME), "{\"address\": 5}");
        Assert.Null(new CloudAccountStore(_dir).Load(static _ => null));
        Assert.True(_logs.Contains("cloud-account.json: the fields \"address\" and \"user\"", LogLevel.Error));
    }
}
