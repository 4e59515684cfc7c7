using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kestal.Storage;

/// <summary>
/// The store's writes: kept in memory until the background writer takes them all at once, seals the changed values
/// (nonces for the whole batch drawn in one call), puts them into the preference store and writes its file (atomic
/// rename after a flush to disk). Changes made while it works wait for its next pass; requests made meanwhile are
/// folded into that one pass.
/// </summary>
public static partial class SecurePlayerPrefs
{
    enum Change : byte
    {
        None,
        Set,
        Delete,
    }

    enum ValueKind : byte
    {
        Text,
        Int,
        Long,
        Float,
        Bool,
    }

    /// <summary>What changed in one entry since the writer last took the changes: its value, its flag, or both.</summary>
    struct Pending
    {
        public Change change;
        public ValueKind kind;
        public long number;
        public string? text;
        /// <summary>-1: unchanged.</summary>
        public sbyte flag;
        /// <summary>An older plain flag entry to delete with this change.</summary>
        public string? dropPlain;

        public readonly string Text() => kind switch
        {
            ValueKind.Int or ValueKind.Long => number.ToString(CultureInfo.InvariantCulture),
            ValueKind.Float => BitConverter.Int32BitsToSingle((int)number).ToString(CultureInfo.InvariantCulture),
            ValueKind.Bool => number != 0 ? "True" : "False",
            _ => text ?? "",
        };
    }

    // Keyed by logical name: the stored name is worked out by the writer.
    static Dictionary<string, Pending> s_pending = new(StringComparer.Ordinal);
    // The changes the writer is putting into the preference store; still read from here until they are there.
    static Dictionary<string, Pending> s_inFlight = new(StringComparer.Ordinal);
    static volatile bool s_unsaved;
    static long s_requested;
    static long s_finished;
    static bool s_lastWriteOk = true;
    static Thread? s_writer;
    static AesGcm? s_sealer;
    // The writer's own buffers.
    static byte[] s_nonces = new byte[NonceSize * 64];
    static byte[] s_blob = new byte[256];
    static readonly Dictionary<string, string> s_writerNames = new(StringComparer.Ordinal);
    static byte[]? s_writerNameKey;

    /// <summary>Called by the writer, on its thread, after it took a batch and before it seals and writes it (tests).</summary>
    internal static Action<int>? writerGate;

    /// <summary>How many batches the writer has taken since the process started (tests).</summary>
    internal static int writerPasses;

    /// <summary>The last pass's work before the disk: sealing, putting the batch into the store, laying out the file (benchmarks).</summary>
    internal static TimeSpan lastPassPreparation;

    /// <summary>
    /// Asks the background writer to write every change made so far; returns at once. A request made while a write
    /// is under way is folded with any others into the writer's next pass. The number returned is passed to
    /// <see cref="IsWritten"/>.
    /// </summary>
    public static long RequestSave()
    {
        lock (s_lock)
        {
            long ticket = ++s_requested;
            if (s_writer is null)
            {
                s_writer = new Thread(WriterLoop) { IsBackground = true, Name = "Kestal store writer" };
                s_writer.Start();
            }
            Monitor.PulseAll(s_lock);
            return ticket;
        }
    }

    /// <summary>Whether the write asked for by the request <paramref name="ticket"/> is finished (on disk when it succeeded).</summary>
    public static bool IsWritten(long ticket)
    {
        lock (s_lock)
            return s_finished >= ticket;
    }

    /// <summary>Writes every change made so far and waits until the file is on disk; false (logged) when it could not be written.</summary>
    public static bool Save() => WaitFor(RequestSave());

    /// <summary>Waits until the write asked for by the request <paramref name="ticket"/> is finished; false when it failed.</summary>
    internal static bool WaitFor(long ticket)
    {
        lock (s_lock)
        {
            while (s_finished < ticket)
                Monitor.Wait(s_lock);
            return s_lastWriteOk;
        }
    }

    /// <summary>Waits until every write asked for so far is finished (quitting waits for the last save).</summary>
    public static void WaitForWrites()
    {
        lock (s_lock)
        {
            long target = s_requested;
            while (s_finished < target)
                Monitor.Wait(s_lock);
        }
    }

    static ref Pending PendingFor(string Key)
    {
        ref Pending change = ref CollectionsMarshal.GetValueRefOrAddDefault(s_pending, Key, out bool existed);
        if (!existed)
            change.flag = -1;
        s_unsaved = true;
        return ref change;
    }

    static void WriterLoop()
    {
        while (true)
        {
            long ticket;
            int pass;
            PreferenceStore store;
            lock (s_lock)
            {
                while (s_finished >= s_requested)
                    Monitor.Wait(s_lock);
                ticket = s_requested;
                (s_pending, s_inFlight) = (s_inFlight, s_pending);
                s_unsaved = false;
                store = PlayerPrefs.store;
                pass = ++writerPasses;
            }
            bool ok = false;
            try
            {
                writerGate?.Invoke(pass);
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Put(store);
                TimeSpan put = System.Diagnostics.Stopwatch.GetElapsedTime(start);
                ok = store.Save();
                lastPassPreparation = put + store.lastSavePreparation;
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                lock (s_lock)
                    GiveBack();
            }
            lock (s_lock)
            {
                s_inFlight.Clear();
                s_finished = ticket;
                s_lastWriteOk = ok;
                // The changes stay in the preference store's memory; the next save tries the file again.
                if (!ok)
                    s_unsaved = true;
                Monitor.PulseAll(s_lock);
            }
        }
    }

    /// <summary>Seals the batch's new values and puts every change of the batch into the preference store.</summary>
    static void Put(PreferenceStore store)
    {
        int count = s_inFlight.Count;
        if (s_batch.Length < count)
            s_batch = new Item[count * 2];
        Item[] batch = s_batch;
        int toSeal = 0;
        int at = 0;
        foreach (var (key, change) in s_inFlight)
        {
            string name = StoredName(key, s_writerNames, s_writerNameKey!);
            string stored = store.GetString(name, "");
            batch[at++] = new Item
            {
                name = name,
                change = change,
                stored = stored,
                flag = change.flag >= 0 ? change.flag == 1 : FlagOf(stored),
                nonce = change.change == Change.Set ? toSeal++ : -1,
            };
        }
        if (s_nonces.Length < toSeal * NonceSize)
            s_nonces = new byte[toSeal * NonceSize * 2];
        // The whole batch's nonces in one call.
        RandomNumberGenerator.Fill(s_nonces.AsSpan(0, toSeal * NonceSize));

        // A large batch is sealed on several cores, each part with its own cipher and buffer.
        if (toSeal >= ParallelSealAt)
        {
            int parts = (count + SealPart - 1) / SealPart;
            Parallel.For(0, parts, part =>
            {
                using var aes = new AesGcm(s_writerValueKey!, TagSize);
                byte[] buffer = new byte[256];
                SealRange(batch, part * SealPart, Math.Min(count, (part + 1) * SealPart), aes, ref buffer);
            });
        }
        else
        {
            SealRange(batch, 0, count, s_sealer!, ref s_blob);
        }

        for (int i = 0; i < count; i++)
        {
            ref Item item = ref batch[i];
            string? result = item.result;
            if (item.change.change == Change.Set)
            {
                // Sealed above.
            }
            else if (item.change.change == Change.Delete || !SealedPart(item.stored, out ReadOnlySpan<char> sealedText))
            {
                result = item.flag ? "1" : null;
            }
            else
            {
                result = IsEntryForm(item.stored) && FlagOf(item.stored) == item.flag ? item.stored : string.Concat(item.flag ? "1:" : "0:", sealedText);
            }
            if (result is null)
                store.DeleteKey(item.name);
            else
                store.SetString(item.name, result);
            if (item.change.dropPlain is not null)
                store.DeleteKey(item.change.dropPlain);
            item = default;
        }
    }

    const int ParallelSealAt = 512;
    const int SealPart = 256;

    /// <summary>One entry of the batch being put into the store.</summary>
    struct Item
    {
        public string name;
        public Pending change;
        public string stored;
        public bool flag;
        public int nonce;
        public string? result;
    }

    static Item[] s_batch = new Item[64];
    static byte[]? s_writerValueKey;

    static void SealRange(Item[] batch, int from, int to, AesGcm aes, ref byte[] buffer)
    {
        Span<byte> nameBytes = stackalloc byte[128];
        for (int i = from; i < to; i++)
        {
            ref Item item = ref batch[i];
            if (item.nonce < 0)
                continue;
            int nameLength = Encoding.UTF8.GetBytes(item.name, nameBytes);
            item.result = SealEntry(item.flag, item.change.Text(), nameBytes[..nameLength], s_nonces.AsSpan(item.nonce * NonceSize, NonceSize), aes, ref buffer);
        }
    }

    /// <summary>"1:" or "0:" and Base64 of version, nonce, cipher text and tag, with the entry's name bound in.</summary>
    static string SealEntry(bool flag, string text, ReadOnlySpan<byte> name, ReadOnlySpan<byte> nonce, AesGcm aes, ref byte[] buffer)
    {
        int plainLength = Encoding.UTF8.GetByteCount(text);
        int length = BlobOverhead + plainLength;
        if (buffer.Length < length * 2)
            buffer = new byte[length * 4];
        // The plain text sits after the blob in the same buffer.
        Span<byte> blob = buffer.AsSpan(0, length);
        Span<byte> plain = buffer.AsSpan(length, plainLength);
        Encoding.UTF8.GetBytes(text, plain);
        blob[0] = FormatVersion;
        nonce.CopyTo(blob[1..]);
        aes.Encrypt(nonce, plain, blob.Slice(1 + NonceSize, plainLength), blob.Slice(1 + NonceSize + plainLength, TagSize), name);
        plain.Clear();
        int base64Length = (length + 2) / 3 * 4;
        return string.Create(2 + base64Length, (flag, blob: buffer, length), static (chars, state) =>
        {
            chars[0] = state.flag ? '1' : '0';
            chars[1] = ':';
            Convert.TryToBase64Chars(state.blob.AsSpan(0, state.length), chars[2..], out _);
        });
    }

    // The batch could not be put into the store: its changes go back under any newer ones, for the next pass.
    static void GiveBack()
    {
        foreach (var (name, older) in s_inFlight)
        {
            ref Pending newer = ref CollectionsMarshal.GetValueRefOrAddDefault(s_pending, name, out bool existed);
            if (!existed)
            {
                newer = older;
                continue;
            }
            if (newer.change == Change.None)
            {
                newer.change = older.change;
                newer.kind = older.kind;
                newer.number = older.number;
                newer.text = older.text;
            }
            if (newer.flag < 0)
                newer.flag = older.flag;
            newer.dropPlain ??= older.dropPlain;
        }
        s_unsaved = true;
    }
}
