using System.Globalization;
using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;

namespace KestalBench;

/// <summary>
/// The child of the crash test: one new cell and a rewrite of the running ones per save. Each save is written by the
/// store's background writer while the next one's changes are already being made; "SAVED n" is printed only after
/// save n reached the disk. Started again after a kill, it carries on from what the store holds.
/// </summary>
public static class StoreWriter
{
    public static int Run(string folder, int count)
    {
        Debug.writeToConsole = false;
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
        SaveCentral.Initialize();
        var saved = SaveCentral.GetPref("writer_saved", 0, true, Pref.MergeType.Local)!;
        var note = SaveCentral.GetPref("writer_note", "", true, Pref.MergeType.Local)!;
        var asked = new Queue<(int n, long ticket)>();
        for (int n = saved.content + 1; n <= count; n++)
        {
            var entry = SaveCentral.GetPref(EntryKey(n), 0, false, Pref.MergeType.Greater)!;
            entry.SetValue(EntryValue(n), true);
            note.SetValue("after " + n.ToString(CultureInfo.InvariantCulture) + new string('x', n % 97), true);
            saved.SetValue(n, true);
            SaveCentral.Save();
            asked.Enqueue((n, SecurePlayerPrefs.RequestSave()));
            // One save on its way to the disk while the next is being made.
            if (asked.Count > 1)
                Report(asked, asked.Peek().ticket);
        }
        while (asked.Count > 0)
            Report(asked, asked.Peek().ticket);
        return 0;
    }

    static void Report(Queue<(int n, long ticket)> asked, long waitFor)
    {
        if (!SecurePlayerPrefs.WaitFor(waitFor))
            throw new IOException("the store could not be written");
        while (asked.Count > 0 && SecurePlayerPrefs.IsWritten(asked.Peek().ticket))
        {
            Console.Out.WriteLine("SAVED " + asked.Dequeue().n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    public static string EntryKey(int n) => "entry_" + n.ToString(CultureInfo.InvariantCulture);

    public static int EntryValue(int n) => n * 7 + 1;
}
