/*
 * Checks the static PlayerPrefs facade over its backing file: where that file lies by default, and
 * that values and deletions reach it. Setup and teardown both drop the current store with
 * UseFile(null), so no values cross between tests.
 */
namespace Engine.Tests;

[Collection(PlatformCollection.name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly PlatformTestFolder m_folder = new();

    public PlayerPrefsTests()
    {
        Application.ResetForTests();
        // Points the default location at the test folder, so the preferences of the real user are
        // not touched.
        Application.OverridePaths(persistent: m_folder.Combine("data"));
        PlayerPrefs.UseFile(null);
    }

    public void Dispose()
    {
        PlayerPrefs.UseFile(null);
        Application.ResetForTests();
        m_folder.Dispose();
    }

    [Fact]
    public void DefaultFile_IsPrefsJsonInTheDataFolder()
    {
        Assert.Equal(Path.Combine(m_folder.Combine("data"), "prefs.json"), PlayerPrefs.store.path);
    }

    [Fact]
    public void Facade_RoundTripsThroughItsFile_AndUseFileReadsAfresh()
    {
        string file = m_folder.Combine("other", "prefs.json");
        PlayerPrefs.UseFile(file);
        PlayerPrefs.SetInt("coins", 10);
        PlayerPrefs.SetFloat("music", 0.75f);
        PlayerPrefs.SetString("lang", "es");
        Assert.True(PlayerPrefs.Save());

        // Opening the same file again discards the values in memory, so the reads below prove what
        // Save wrote.
        PlayerPrefs.UseFile(file);
        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("music"));
        Assert.Equal("es", PlayerPrefs.GetString("lang"));

        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.True(PlayerPrefs.Save());
        PlayerPrefs.UseFile(file);
        Assert.False(PlayerPrefs.HasKey("lang"));
    }
}
