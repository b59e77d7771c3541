/*
 * Tests the static PlayerPrefs facade, both with the store it supplies itself and with a file
 * store assigned by the caller. As its state outlives a test, the constructor resets the world and
 * Dispose resets the facade before the folder is deleted.
 */
namespace QuillonDrift.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public PlayerPrefsTests() => World.Reset(1);

    public void Dispose()
    {
        PlayerPrefs.Reset();
        temp.Dispose();
    }

    [Fact]
    public void Without_a_store_set_it_works_in_memory_and_a_world_reset_forgets_everything()
    {
        Assert.Null(PlayerPrefs.Store.FilePath);
        PlayerPrefs.SetInt("OpenLevel", 4);
        PlayerPrefs.SetFloat("Music", 1f);
        PlayerPrefs.SetString("DateOfExit", "now");
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(4, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(3, PlayerPrefs.Snapshot().Count);

        // The reset drops the store held in memory, so even saved values are gone and Lifes reads
        // as its default.
        World.Reset(2);
        Assert.False(PlayerPrefs.HasKey("OpenLevel"));
        Assert.Equal(5, PlayerPrefs.GetInt("Lifes", 5));
    }

    [Fact]
    public void The_facade_reaches_the_store_the_game_sets()
    {
        var path = temp.File("prefs.db");
        using (var store = KeyValueStore.Open(path))
        {
            // The facade still points at this store after the using block disposes it, so it is
            // not used again until another store is assigned.
            PlayerPrefs.Store = store;
            PlayerPrefs.SetInt("Gems", 20);
            PlayerPrefs.SetInt("Lauched", 1);
            PlayerPrefs.DeleteKey("Lauched");
            Assert.True(PlayerPrefs.Save());
        }
        using var again = KeyValueStore.Open(path);
        Assert.Equal(new Dictionary<string, object> { ["Gems"] = 20 }, again.Snapshot());

        PlayerPrefs.Store = again;
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("Gems"));
        // Assigning null does not leave the facade without a store: the next read of Store yields
        // one with no file path.
        PlayerPrefs.Store = null!;
        Assert.Null(PlayerPrefs.Store.FilePath);
    }
}
