using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;
using M = Kestal.Prefs.Pref.MergeType;

namespace Kestal.Tests.Storage;

/// <summary>
/// The store's background writer, held at the point where it has taken its batch: what happens meanwhile on the
/// main thread is kept, folded into one next pass, and waited for at quit.
/// </summary>
public sealed class BackgroundWriteTests : KestalTestBase
{
    /// <summary>Holds the writer's first pass after it took its batch, until released; later passes run through.</summary>
    sealed class Gate : IDisposable
    {
        readonly ManualResetEventSlim m_arrived = new();
        readonly ManualResetEventSlim m_release = new();
        int m_held;
        public readonly List<int> passes = new();

        public Gate() => SecurePlayerPrefs.writerGate = Pass;

        void Pass(int pass)
        {
            lock (passes)
                passes.Add(pass);
            if (Interlocked.Exchange(ref m_held, 1) == 1)
                return;
            m_arrived.Set();
            m_release.Wait();
        }

        public void WaitArrived() => Assert.True(m_arrived.Wait(TimeSpan.FromSeconds(30)), "the writer never took its batch");

        public void Release() => m_release.Set();

        public void Dispose()
        {
            m_release.Set();
            SecurePlayerPrefs.writerGate = null;
        }
    }

    PrefInt Cell(string key) => SaveCentral.GetPref(key, 0, false, M.Greater)!;

    [Fact]
    public void AChangeMadeWhileTheWriterWorks_IsReadAtOnce_AndWrittenByTheNextSave()
    {
        InitRegistry();
        var coins = Cell("monedas");
        using var gate = new Gate();
        coins.SetValue(5, true);
        SaveCentral.Save();
        gate.WaitArrived();

        // Written into the store at once, beside the batch being written.
        coins.SetValue(9);
        coins.SetDirty(false, false);
        Assert.Equal(9, SecurePlayerPrefs.GetInt("monedas", 0));
        gate.Release();
        SecurePlayerPrefs.WaitForWrites();

        // The write that was under way carried 5; 9 and its clean flag wait for the next save, not lost.
        Assert.True(SecurePlayerPrefs.hasUnsavedChanges);
        Assert.Equal(9, SecurePlayerPrefs.GetInt("monedas", 0));
        SaveCentral.Save();
        Restart(save: false);
        InitRegistry();
        Assert.Equal((9, false), (Cell("monedas").content, Cell("monedas").GetDirty()));
    }

    [Fact]
    public void SavesAskedForDuringAWrite_AreFoldedIntoOneNextPass()
    {
        InitRegistry();
        var (a, b, c) = (Cell("a"), Cell("b"), Cell("c"));
        using var gate = new Gate();
        a.SetValue(1);
        long first = SecurePlayerPrefs.RequestSave();
        gate.WaitArrived();
        b.SetValue(2);
        long second = SecurePlayerPrefs.RequestSave();
        c.SetValue(3);
        long third = SecurePlayerPrefs.RequestSave();
        Assert.False(SecurePlayerPrefs.IsWritten(first));

        gate.Release();
        Assert.True(SecurePlayerPrefs.WaitFor(third));

        Assert.True(SecurePlayerPrefs.IsWritten(second));
        lock (gate.passes)
            Assert.Equal([gate.passes[0], gate.passes[0] + 1], gate.passes);
        Restart(save: false);
        InitRegistry();
        Assert.Equal((1, 2, 3), (Cell("a").content, Cell("b").content, Cell("c").content));
    }

    [Fact]
    public void Quitting_WaitsForTheLastWrite()
    {
        InitRegistry();
        new GameObject("host").AddComponent<SceneCore>().minimal = true;
        host.Step();
        var coins = Cell("monedas");
        coins.SetValue(7, true);
        // The writer holds its batch until quitting has returned, or a moment when quitting is waiting for it (as it
        // should): a quit that did not wait would find nothing on disk yet.
        using var quitReturned = new ManualResetEventSlim();
        bool writtenBeforeQuitReturned = false;
        SecurePlayerPrefs.writerGate = _ => writtenBeforeQuitReturned = !quitReturned.Wait(TimeSpan.FromMilliseconds(200));

        EngineLoop.SendApplicationQuit();
        quitReturned.Set();

        // Read straight from the file, as the next process would, before anything else waits for the writer.
        var onDisk = new PreferenceStore(prefsPath);
        Assert.Equal(PlayerPrefs.GetString(SecurePlayerPrefs.StoredName("monedas")), onDisk.GetString(SecurePlayerPrefs.StoredName("monedas")));
        Assert.True(writtenBeforeQuitReturned);
        Restart(save: false);
        InitRegistry();
        Assert.Equal(7, Cell("monedas").content);
    }

    [Fact]
    public void AFileThatCannotBeWritten_KeepsTheChanges_AndALaterSaveWritesThem()
    {
        InitRegistry();
        var coins = Cell("monedas");
        coins.SetValue(3);
        // The temporary file's place is taken, so the write fails as a full or read-only disk would.
        Directory.CreateDirectory(prefsPath + ".tmp");

        Assert.False(SecurePlayerPrefs.Save());
        Assert.True(SecurePlayerPrefs.hasUnsavedChanges);
        Assert.Equal(3, SecurePlayerPrefs.GetInt("monedas", 0));
        Assert.Contains(Errors, e => e.Contains("cannot write", StringComparison.Ordinal));

        Directory.Delete(prefsPath + ".tmp");
        Assert.True(SecurePlayerPrefs.Save());
        Restart(save: false);
        InitRegistry();
        Assert.Equal(3, Cell("monedas").content);
    }
}
