/*
 * Checks that a corrupt store file is set aside instead of lost. One host starts on the broken
 * file, then writes and commits a key; a second host on the same folder reads that key back.
 */
namespace Tovik.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovik-data-").FullName;

    [Fact]
    public void The_game_store_lives_in_the_data_folder_and_an_unreadable_file_is_kept_aside_with_an_error()
    {
        File.WriteAllText(Path.Combine(_folder, "store.json"), "{ broken");
        using (var host = new HeadlessHost(new HeadlessOptions { DataDir = _folder }))
        {
            // The broken file has to count as an empty store and not stop the host.
            Assert.False(Store.HasKey("User"));
            Store.SetString("User", "u");
            Store.Commit();

            Assert.Equal(1, host.Logs.Count(LogLevel.Error, "store.json.unreadable-1"));
        }

        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(_folder, "store.json.unreadable-1")));
        using (new HeadlessHost(new HeadlessOptions { DataDir = _folder }))
        {
            Assert.Equal("u", Store.GetString("User"));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
