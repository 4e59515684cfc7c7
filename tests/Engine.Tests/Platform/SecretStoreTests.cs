/*
 * Exercises a file-backed secret store on a real folder, mostly through ProtectedFileStore and
 * once through the static SecretStore facade. xUnit builds a new instance per test case, so each
 * case gets its own folder and log capture. The constructor only works out the path in m_secrets
 * and does not create it, which lets tests assert that a read or a refused name leaves no folder
 * behind. SecretStore and Application hold static state that outlives an instance, so Dispose
 * resets both.
 */
namespace Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they change
/// process-wide state.
/// </summary>
[Collection(PlatformCollection.name)]
public sealed class SecretStoreTests : IDisposable
{
    private const UnixFileMode Mode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// On a directory the execute bit is what lets the owner reach the files inside, so the folder
    /// needs it and the files do not.
    /// </summary>
    private const UnixFileMode Mode700 = Mode600 | UnixFileMode.UserExecute;

    private readonly PlatformTestFolder m_folder = new();
    private readonly PlatformLogCapture m_log = new();
    private readonly string m_secrets;

    public SecretStoreTests() => m_secrets = m_folder.Combine("data", "secrets");

    public void Dispose()
    {
        SecretStore.UseFolder(null);
        Application.ResetForTests();
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void Secrets_SurviveAFreshStore_AndOverwriteAndDeleteWork()
    {
        // Zeros, line-break bytes and bytes that are not valid UTF-8 would be damaged by any
        // detour through text.
        byte[] key = [0, 1, 2, 255, 254, 0, 10, 13];
        var first = new ProtectedFileStore(m_secrets);
        Assert.True(first.Set("store.key", key));
        // An empty value counts as a stored secret. A missing one also reads as an empty array, so
        // only the returned bool tells them apart.
        Assert.True(first.Set("empty", []));

        var second = new ProtectedFileStore(m_secrets);
        Assert.True(second.TryGet("store.key", out byte[] read));
        Assert.Equal(key, read);
        Assert.True(second.TryGet("empty", out byte[] empty));
        Assert.Empty(empty);

        // One byte replaces eight, so a leftover tail of the old value would show in the next
        // read.
        Assert.True(second.Set("store.key", [7]));
        Assert.True(new ProtectedFileStore(m_secrets).TryGet("store.key", out read));
        Assert.Equal([7], read);

        Assert.True(second.Delete("store.key"));
        Assert.False(second.Delete("store.key"));
        Assert.False(second.TryGet("store.key", out read));
        Assert.Empty(read);

        // The temporary files never stay behind.
        Assert.Equal(["empty"], Directory.GetFiles(m_secrets).Select(Path.GetFileName));
        Assert.Empty(m_log.errors);
    }

    [Fact]
    public void MissingFolder_ReadsAsNoSecretWithoutCreatingIt()
    {
        var store = new ProtectedFileStore(m_secrets);
        Assert.False(store.TryGet("token", out _));
        Assert.False(store.Delete("token"));
        Assert.False(Directory.Exists(m_secrets));
    }

    [Fact]
    public void FolderIs0700_AndFilesAre0600()
    {
        // The Unix mode calls throw on Windows, so the test returns early there and counts as
        // passed.
        if (OperatingSystem.IsWindows())
            return;
        var store = new ProtectedFileStore(m_secrets);
        Assert.True(store.Set("token", [1, 2, 3]));

        Assert.Equal(Mode700, File.GetUnixFileMode(m_secrets));
        Assert.Equal(Mode600, File.GetUnixFileMode(Path.Combine(m_secrets, "token")));
    }

    [Fact]
    public void LooseModes_AreStillRead_ButTightenedWithAWarning()
    {
        if (OperatingSystem.IsWindows())
            return;
        var store = new ProtectedFileStore(m_secrets);
        store.Set("token", [9]);
        string file = Path.Combine(m_secrets, "token");
        // The file becomes 0644 and, on the next line, the folder 0751.
        File.SetUnixFileMode(file, Mode600 | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(m_secrets, Mode700 | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);

        Assert.True(new ProtectedFileStore(m_secrets).TryGet("token", out byte[] value));
        Assert.Equal([9], value);
        Assert.Equal(Mode600, File.GetUnixFileMode(file));
        Assert.Equal(Mode700, File.GetUnixFileMode(m_secrets));
        Assert.Equal(2, m_log.warnings.Count);
    }

    /// <summary>
    /// The long name is one character longer than the longest in GoodNames_Work, so the two pin the
    /// length limit from both sides.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("../escape")]
    [InlineData("a\\b")]
    [InlineData("with space")]
    [InlineData("~tmp")]
    [InlineData("nul\0")]
    [InlineData("café")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData(null)]
    public void BadNames_AreRefused_WithoutTouchingTheDisk(string? name)
    {
        var store = new ProtectedFileStore(m_secrets);
        Assert.False(ProtectedFileStore.IsValidName(name));
        // Assert.Throws wants the exact type, so a null name must give ArgumentException itself
        // and not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => store.Set(name!, [1]));
        Assert.Throws<ArgumentException>(() => store.TryGet(name!, out _));
        Assert.Throws<ArgumentException>(() => store.Delete(name!));
        Assert.False(Directory.Exists(m_secrets));
    }

    /// <summary>
    /// Three dots are an ordinary file name, unlike one or two, which name directories.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("...")]
    [InlineData("store.key.v2")]
    [InlineData("A-Z_a-z_0-9")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void GoodNames_Work(string name)
    {
        var store = new ProtectedFileStore(m_secrets);
        Assert.True(store.Set(name, [42]));
        Assert.True(store.TryGet(name, out byte[] value));
        Assert.Equal([42], value);
    }

    [Fact]
    public void OversizedValue_IsRefused()
    {
        var store = new ProtectedFileStore(m_secrets);
        Assert.Throws<ArgumentException>(() => store.Set("big", new byte[ProtectedFileStore.maxValueLength + 1]));
        Assert.Throws<ArgumentNullException>(() => store.Set("big", null!));
    }

    [Fact]
    public void UnwritableFolder_SetReturnsFalseAndLogs()
    {
        // A plain file standing where the parent directory should be makes folder creation fail
        // whatever rights the user running the tests has.
        File.WriteAllText(m_folder.Combine("blocker"), "");
        var store = new ProtectedFileStore(m_folder.Combine("blocker", "secrets"));
        Assert.False(store.Set("token", [1]));
        Assert.Single(m_log.errors);
    }

    [Fact]
    public void Facade_UsesSecretsInTheDataFolder_UnlessPointedElsewhere()
    {
        Application.ResetForTests();
        // The data path is set before the default folder is asked for, so the default resolves
        // inside the test folder.
        Application.OverridePaths(persistent: m_folder.Combine("data"));
        SecretStore.UseFolder(null);
        Assert.Equal(m_secrets, SecretStore.store.folder);

        SecretStore.UseFolder(m_folder.Combine("elsewhere"));
        Assert.True(SecretStore.Set("token", [5]));
        Assert.True(SecretStore.TryGet("token", out byte[] value));
        Assert.Equal([5], value);
        Assert.True(File.Exists(m_folder.Combine("elsewhere", "token")));
        Assert.True(SecretStore.Delete("token"));
    }
}
