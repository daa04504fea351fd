using Glint.Platform;
using Glint.Platform.Online;
using Xunit;

namespace Glint.Tests.Online;

/// <summary>The embedded services' store: a store in memory (a test's, a simulated game's) is made only when something is written.</summary>
public sealed class LocalStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"glint-store-{Guid.NewGuid():N}");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static async Task Start(LocalSocialNetwork network)
    {
        var started = new TaskCompletionSource();
        network.Initialize(() => started.SetResult(), _ => { });
        await started.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private static async Task SignIn(LocalSocialNetwork network, string name)
    {
        var op = network.LogInWithReadPermissions(["public_profile"], new SocialCredentials(name));
        await op.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(op.Error);
        Assert.Null(op.Result!.Error);
    }

    [Fact]
    public async Task A_store_in_memory_starts_without_a_database_and_keeps_what_is_written_once_it_has_one()
    {
        using var store = new LocalStore(null, new SystemClock());
        Assert.False(store.Exists);

        // Starting up finds no one signed in without making the database.
        var first = new LocalSocialNetwork(store, OnlineServices.LocalGraphAddress);
        await Start(first);
        Assert.True(first.IsInitialized);
        Assert.False(first.IsLoggedIn);
        Assert.False(store.Exists);

        await SignIn(first, "Ada");
        Assert.True(store.Exists);
        Assert.Equal(["Ada"], first.Profiles().Select(p => p.Name));

        // A game started again on the same store resumes the session it reads back.
        var again = new LocalSocialNetwork(store, OnlineServices.LocalGraphAddress);
        await Start(again);
        Assert.True(again.IsLoggedIn);
        Assert.Equal(first.CurrentAccessToken!.UserId, again.ResumedToken!.UserId);
        Assert.Equal("Ada", again.NameOf(again.ResumedToken.UserId));
    }

    // Reads before any write find nothing and make nothing; what is written lasts as long as the memory, or the file.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Reads_before_any_write_make_nothing_and_a_file_keeps_what_is_written_across_stores(bool onDisk)
    {
        string? folder = onDisk ? _dir : null;
        using (var store = new LocalStore(folder, new SystemClock()))
        {
            var network = new LocalSocialNetwork(store, OnlineServices.LocalGraphAddress);
            Assert.Empty(network.Profiles());
            Assert.Null(network.NameOf("nobody"));
            network.LogOut();
            Assert.False(store.Exists);
            Assert.False(File.Exists(Path.Combine(_dir, LocalStore.FileName)));
            await SignIn(network, "Grace");
            Assert.True(store.Exists);
            Assert.Equal(onDisk, File.Exists(Path.Combine(_dir, LocalStore.FileName)));
        }
        using var next = new LocalStore(folder, new SystemClock());
        var later = new LocalSocialNetwork(next, OnlineServices.LocalGraphAddress);
        await Start(later);
        Assert.Equal(onDisk, next.Exists);
        Assert.Equal(onDisk, later.IsLoggedIn);
        Assert.Equal(onDisk ? ["Grace"] : [], later.Profiles().Select(p => p.Name).ToArray());
    }

    // The file is made only at the first sign-in, so a folder that cannot take it shows only then: the sign-in still
    // works, kept in memory for this run, and the store says so.
    [Fact]
    public async Task A_file_that_cannot_be_made_at_the_first_sign_in_leaves_the_store_in_memory()
    {
        // A folder where the file should be: no SQLite file can be opened there, even by a user who may write anywhere.
        Directory.CreateDirectory(Path.Combine(_dir, LocalStore.FileName));
        using var store = new LocalStore(_dir, new SystemClock());
        Assert.False(store.Exists);
        Assert.Equal(Path.Combine(_dir, LocalStore.FileName), store.Describe);

        var network = new LocalSocialNetwork(store, OnlineServices.LocalGraphAddress);
        await SignIn(network, "Hedy");
        Assert.True(store.Exists);
        Assert.Equal("memory", store.Describe);
        Assert.Equal(["Hedy"], network.Profiles().Select(p => p.Name));
        Assert.True(Directory.Exists(Path.Combine(_dir, LocalStore.FileName)));
    }
}
