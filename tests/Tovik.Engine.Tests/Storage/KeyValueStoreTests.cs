/*
 * Checks that the key-value store keeps its data through commits, crashes and damaged files. A
 * test works on a store.json in its own temporary folder, which Dispose removes. Changes stay in
 * memory until Commit, so the tests reopen the path to see what really reached the disk. Open
 * throws on content it can't read, while OpenOrSetAside moves that content to a file beside the
 * store, reports it and carries on.
 */
namespace Tovik.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovik-store-").FullName;

    private string FilePath => Path.Combine(_folder, "store.json");

    [Fact]
    public void Committed_values_come_back_and_uncommitted_ones_do_not()
    {
        var store = KeyValueStore.Open(FilePath);
        // The quotes and the line break must survive being escaped into JSON and read back.
        store.SetString("User", "encrypted \"profile\"\n");
        store.SetString("Device", "d");
        store.Commit();
        // These two changes are never committed, so the reopened store must show neither of them.
        store.SetString("Device", "changed");
        store.DeleteKey("User");

        var reopened = KeyValueStore.Open(FilePath);
        Assert.Equal("encrypted \"profile\"\n", reopened.GetString("User"));
        Assert.Equal("d", reopened.GetString("Device"));
        Assert.False(reopened.HasKey("Achievement"));
        Assert.Equal("fallback", reopened.GetString("Achievement", "fallback"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_intact()
    {
        var store = KeyValueStore.Open(FilePath);
        store.SetString("User", "old");
        store.Commit();
        var before = File.ReadAllBytes(FilePath);

        store.SetString("User", "new");
        // The hook throws after the new content is written but before it replaces the file. The
        // old bytes must stay as they were, and the change must stay pending, so that the Commit
        // after the hook is cleared writes it.
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Commit);

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal("old", KeyValueStore.Open(FilePath).GetString("User"));
        Assert.True(store.HasUncommittedChanges);

        store.BeforeRename = null;
        store.Commit();
        Assert.Equal("new", KeyValueStore.Open(FilePath).GetString("User"));
    }

    [Theory]
    [InlineData("{\"User\": \"a\"")]
    [InlineData("[1, 2]")]
    [InlineData("\"User\"")]
    [InlineData("null")]
    [InlineData("")]
    public void Unreadable_content_is_reported_and_kept(string content)
    {
        File.WriteAllText(FilePath, content);

        var error = Assert.Throws<StoreFormatException>(() => KeyValueStore.Open(FilePath));
        Assert.Contains(FilePath, error.Message, StringComparison.Ordinal);
        // Open only reports the problem and must leave the file as it found it.
        Assert.Equal(content, File.ReadAllText(FilePath));

        var reports = new List<string>();
        var store = KeyValueStore.OpenOrSetAside(FilePath, reports.Add);
        store.SetString("User", "fresh");
        store.Commit();

        var report = Assert.Single(reports);
        // The whole content moves aside unchanged, and the store starts empty under the old path.
        Assert.Equal(content, File.ReadAllText(FilePath + ".unreadable-1"));
        Assert.Contains(FilePath + ".unreadable-1", report, StringComparison.Ordinal);
        Assert.Equal("fresh", KeyValueStore.Open(FilePath).GetString("User"));
    }

    [Theory]
    [InlineData("5", "a number")]
    [InlineData("{\"TovikCoin\":1}", "an object")]
    [InlineData("null", "null")]
    public void A_value_that_is_not_a_string_is_set_aside_alone_and_the_others_are_kept(string json, string described)
    {
        // Only User has the wrong type. The doubled braces are literal ones in the interpolated
        // string.
        File.WriteAllText(FilePath, $"{{\"User\": {json}, \"Device\": \"valid device\", \"Achievement\": \"valid record\"}}");

        var error = Assert.Throws<StoreFormatException>(() => KeyValueStore.Open(FilePath));
        Assert.Contains($"'User' as {described}", error.Message, StringComparison.Ordinal);

        var reports = new List<string>();
        var store = KeyValueStore.OpenOrSetAside(FilePath, reports.Add);

        var aside = FilePath + ".User.unreadable-1";
        Assert.Equal([aside], store.SetAside);
        // The side file holds the value's raw JSON text, so nothing is lost in a conversion.
        Assert.Equal(json, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(reports), StringComparison.Ordinal);
        Assert.False(store.HasKey("User"));
        Assert.Equal("valid device", store.GetString("Device"));

        // The file is saved without the value at once, so the next start finds nothing to set aside.
        var reopened = KeyValueStore.OpenOrSetAside(FilePath, reports.Add);
        // Both opens add to the same list, so a single entry means the second one reported
        // nothing.
        Assert.Single(reports);
        Assert.Empty(reopened.SetAside);
        Assert.Equal(["valid device", "valid record"], [reopened.GetString("Device"), reopened.GetString("Achievement")]);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_with_what_it_holds()
    {
        // Creates a folder under the store's own file name, with a subfolder to show that the
        // contents move along.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        var reports = new List<string>();

        var store = KeyValueStore.OpenOrSetAside(FilePath, reports.Add);
        store.SetString("User", "fresh");
        store.Commit();

        Assert.Contains("is a folder", Assert.Single(reports), StringComparison.Ordinal);
        Assert.Equal([FilePath + ".unreadable-1"], store.SetAside);
        Assert.True(Directory.Exists(Path.Combine(FilePath + ".unreadable-1", "inside")));
        Assert.Equal("fresh", KeyValueStore.Open(FilePath).GetString("User"));
    }

    [Fact]
    public void A_value_set_aside_goes_to_its_own_file_and_leaves_the_others()
    {
        var store = KeyValueStore.Open(FilePath);
        store.SetString("User", "damaged");
        store.SetString("Device", "fine");
        store.Commit();

        // Writes the string as plain text without JSON quotes and drops the key in memory. The
        // Commit that follows takes it out of the store file.
        var aside = store.SetAsideValue("User");
        store.Commit();

        Assert.Equal(FilePath + ".User.unreadable-1", aside);
        Assert.Equal("damaged", File.ReadAllText(aside!));
        var reopened = KeyValueStore.Open(FilePath);
        Assert.False(reopened.HasKey("User"));
        Assert.Equal("fine", reopened.GetString("Device"));
    }

    [Fact]
    public void A_refused_commit_keeps_the_values_and_the_next_one_writes_them()
    {
        var store = KeyValueStore.Open(FilePath);
        // The store writes to this .tmp path before renaming, so a folder there makes the commit
        // fail. TryCommit returns the error instead of throwing and keeps the values for the next
        // attempt, which succeeds once the folder is gone.
        var blocker = Directory.CreateDirectory(FilePath + ".tmp");
        store.SetString("User", "kept");

        Assert.False(store.TryCommit(out var error));
        Assert.NotNull(error);
        Assert.True(store.HasFailedCommit && store.HasUncommittedChanges);
        Assert.False(File.Exists(FilePath));

        blocker.Delete();
        Assert.True(store.TryCommit(out _));
        Assert.False(store.HasFailedCommit);
        Assert.Equal("kept", KeyValueStore.Open(FilePath).GetString("User"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
