using System.Text;
using Engine;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Storage;

namespace Kestal.Save;

/// <summary>
/// The registry of top-level cells: get-or-create by key, the deferred save once per frame, the two save counters
/// that say which copy is newer, the merge of a downloaded cloud copy and the end of an upload.
/// </summary>
public static class SaveCentral
{
    /// <summary>Which copy is newer by the save counters.</summary>
    public enum SyncState
    {
        Server = 0,
        Same = 1,
        Local = 2,
    }

    /// <summary>Immediate writes reach the disk at most this often (real seconds); deferred saves write at once.</summary>
    public const double flushInterval = 1.0;

    static readonly OrderedDictionary<string, Pref> m_prefs = new(StringComparer.Ordinal);
    static readonly List<Action> s_onInitialised = new();
    static readonly Action s_save = Save;
    static readonly Action s_endedUpload = static () => EndedUpload(true);
    static double s_lastFlush = double.NegativeInfinity;
    static int s_registeredCount;
    static volatile bool s_needsSave;
    // The cells with a deferred write, in the order they were deferred: a save touches only these.
    static readonly Lock s_deferredLock = new();
    static List<Pref> s_deferred = new();
    static List<Pref> s_saving = new();

    public static bool initialized;
    public static PrefBool? syncedOnce;
    public static PrefInt? forceDownload;
    public static PrefLong? saveCount;
    public static PrefLong? saveCountServer;

    /// <summary>Raised during each merge of a cloud copy, before the local save and the upload.</summary>
    public static event Action<SyncState>? onMerge;

    /// <summary>Some cell has a deferred write. Raised from any thread; the main thread saves at the next frame.</summary>
    public static bool needsSave
    {
        get => s_needsSave;
        set => s_needsSave = value;
    }

    /// <summary>The top-level cells; the first use initialises the registry.</summary>
    public static OrderedDictionary<string, Pref> prefs
    {
        get
        {
            if (!initialized)
                Initialize();
            return m_prefs;
        }
    }

    /// <summary>True while a download is still needed (the download state is below 3).</summary>
    public static bool needsDownload
    {
        get => forceDownload is not null && forceDownload.content < 3;
        set => forceDownload?.SetValue(value ? 2 : 3, false);
    }

    /// <summary>
    /// The first call opens the encrypted store and creates the bookkeeping cells. Every call runs every action
    /// registered before the registry was ready, each time (an action registered after that runs at once instead).
    /// </summary>
    public static void Initialize()
    {
        if (!initialized)
        {
            initialized = true;
            if (!SecurePlayerPrefs.initialized)
                SecurePlayerPrefs.Initialize();
            m_prefs.Clear();
            s_registeredCount = 0;
            syncedOnce = GetPref("kestal_syncedOnce", false, false, Pref.MergeType.NoCloud);
            saveCount = GetPref("kestal_saveCount", 0L, true, Pref.MergeType.Local);
            forceDownload = GetPref("kestal_forceDownload", 0, true, Pref.MergeType.Local);
            saveCountServer = GetPref("kestal_saveCountServer", 0L, false, Pref.MergeType.Server);
            if (saveCount is not null && saveCount.content == 0)
                saveCount.SetValue(1, false);
        }
        RunInitialised();
    }

    public static void RegisterOnInitialisation(Action? _onInitialised)
    {
        if (_onInitialised is null)
            return;
        if (initialized)
            RunSafely(_onInitialised);
        else
            s_onInitialised.Add(_onInitialised);
    }

    /// <summary>Adds a cell under its key; a key or stored name already taken is refused with an error line (false).</summary>
    public static bool RegisterPref(Pref _variable)
    {
        var registry = prefs;
        if (registry.ContainsKey(_variable.key))
        {
            Debug.LogError("SAVECENTRAL: a cell " + _variable.key + " is already registered; the new one is not");
            return false;
        }
        // The registry may have been emptied from outside (the test console starts it over); claims follow it.
        if (registry.Count != s_registeredCount)
            StoredNames.Rebuild(registry.Values);
        if (!StoredNames.Claim(_variable))
            return false;
        registry.Add(_variable.key, _variable);
        s_registeredCount = registry.Count;
        return true;
    }

    public static bool AddPref(Pref _pref) => RegisterPref(_pref);

    public static PrefInt? GetPref(string _key, int _default, bool _preload, Pref.MergeType _mergeType, Pref? _parent = null)
        => GetOrCreate(_key, _parent, static (k, m, d, p, parent) => new PrefInt(k, m, d, p, parent), _mergeType, _default, _preload);

    public static PrefLong? GetPref(string _key, long _default, bool _preload, Pref.MergeType _mergeType, Pref? _parent = null)
        => GetOrCreate(_key, _parent, static (k, m, d, p, parent) => new PrefLong(k, m, d, p, parent), _mergeType, _default, _preload);

    public static PrefFloat? GetPref(string _key, float _default, bool _preload, Pref.MergeType _mergeType, Pref? _parent = null)
        => GetOrCreate(_key, _parent, static (k, m, d, p, parent) => new PrefFloat(k, m, d, p, parent), _mergeType, _default, _preload);

    public static PrefBool? GetPref(string _key, bool _default, bool _preload, Pref.MergeType _mergeType, Pref? _parent = null)
        => GetOrCreate(_key, _parent, static (k, m, d, p, parent) => new PrefBool(k, m, d, p, parent), _mergeType, _default, _preload);

    public static PrefString? GetPref(string _key, string _default, bool _preload, Pref.MergeType _mergeType, Pref? _parent = null)
        => GetOrCreate(_key, _parent, static (k, m, d, p, parent) => new PrefString(k, m, d, p, parent), _mergeType, _default, _preload);

    /// <summary>A group cell; <paramref name="_preload"/> has no effect.</summary>
    public static PrefParent? GetPref(string _key, bool _atomic, bool _preload, Pref? _parent)
        => GetOrCreate(_key, _parent, static (k, _, atomic, p, parent) => new PrefParent(k, p, parent, atomic), Pref.MergeType.Greater, _atomic, _preload);

    public static PrefInt? GetPref(string _key, int _default, Pref? _parent) => GetPref(_key, _default, false, Pref.MergeType.NoCloud, _parent);

    public static PrefLong? GetPref(string _key, long _default, Pref? _parent) => GetPref(_key, _default, false, Pref.MergeType.NoCloud, _parent);

    /// <summary>The registered top-level cell of the key; an unknown key is logged and gives none.</summary>
    public static Pref? GetPref(string _key)
    {
        if (prefs.TryGetValue(_key, out Pref? pref))
            return pref;
        Debug.LogError("SAVECENTRAL: no cell " + _key + " is registered");
        return null;
    }

    public static int GetInt(string _key, int _default)
    {
        if (prefs.TryGetValue(_key, out Pref? pref) && pref is PrefInt cell)
            return cell.content;
        Debug.LogError("No " + _key + " pref! :(");
        return _default;
    }

    public static bool GetBool(string _key, bool _default)
    {
        if (prefs.TryGetValue(_key, out Pref? pref) && pref is PrefBool cell)
            return cell.content;
        Debug.LogError("No " + _key + " pref! :(");
        return _default;
    }

    public static void SetInt(string _key, int _value)
    {
        if (prefs.TryGetValue(_key, out Pref? pref) && pref is PrefInt cell)
            cell.SetValue(_value, false);
        else
            Debug.LogError("No " + _key + " pref! :(");
    }

    public static void SetBool(string _key, bool _value)
    {
        if (prefs.TryGetValue(_key, out Pref? pref) && pref is PrefBool cell)
            cell.SetValue(_value, false);
        else
            Debug.LogError("No " + _key + " pref! :(");
    }

    public static bool HasKey(string _key) => GetPref(_key)?.HasKey() ?? false;

    /// <summary>A debug dump of every top-level cell, in registry order.</summary>
    public static string GetAllString()
    {
        var text = new StringBuilder();
        var registry = prefs;
        for (int i = 0; i < registry.Count; i++)
            text.Append(registry.GetAt(i).Value.ToSaveString());
        return text.ToString();
    }

    /// <summary>Some top-level cell is dirty and its rule is neither <c>Server</c> nor <c>Local</c>.</summary>
    public static bool NeedsUpdate()
    {
        var registry = prefs;
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry.GetAt(i).Value.GetDirtyLight())
                return true;
        }
        return false;
    }

    /// <summary>
    /// Each frame, after the task queue: the deferred save when one is pending, otherwise the immediate writes of the
    /// last second go to disk. An idle frame costs two flag tests and allocates nothing.
    /// </summary>
    public static void CheckSave()
    {
        if (!Tools.IsMainThread())
            return;
        if (s_needsSave)
        {
            Save();
            return;
        }
        if (SecurePlayerPrefs.hasUnsavedChanges)
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (now - s_lastFlush >= flushInterval || now < s_lastFlush)
                Flush(now);
        }
    }

    /// <summary>
    /// Writes every deferred cell into the store and asks its background writer for the file; the main thread does not
    /// wait for the disk. Off the main thread it queues itself there.
    /// </summary>
    public static void Save()
    {
        if (!Tools.IsMainThread())
        {
            Main.SetPending(s_save);
            return;
        }
        // Lowered first: a cell deferred from another thread during this pass raises it again for the next frame.
        s_needsSave = false;
        lock (s_deferredLock)
        {
            (s_deferred, s_saving) = (s_saving, s_deferred);
            for (int i = 0; i < s_saving.Count; i++)
                s_saving[i].m_queued = false;
        }
        for (int i = 0; i < s_saving.Count; i++)
            s_saving[i].Save();
        s_saving.Clear();
        Flush(Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>Notes a cell whose value waits for the next save; from any thread.</summary>
    internal static void Defer(Pref _pref)
    {
        lock (s_deferredLock)
        {
            if (!_pref.m_queued)
            {
                _pref.m_queued = true;
                s_deferred.Add(_pref);
            }
        }
        s_needsSave = true;
    }

    /// <summary>Every cell back to its default, written to the store (the cloud's "clear the save" marker).</summary>
    public static void Clear()
    {
        for (int i = 0; i < m_prefs.Count; i++)
        {
            var pref = m_prefs.GetAt(i).Value;
            pref.Erase();
            pref.Save();
        }
        Flush(Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>
    /// Puts every top-level cell into an upload under <paramref name="_path"/> (each adds itself when dirty) and
    /// notes what each held, so that <see cref="EndedUpload"/> confirms only what was sent.
    /// </summary>
    public static void CollectUpload(Dictionary<string, object?> _updater, string _path)
    {
        var registry = prefs;
        for (int i = 0; i < registry.Count; i++)
            registry.GetAt(i).Value.UploadReq(_updater, _path, false);
    }

    /// <summary>Merges a downloaded copy into the cells by their rules, then raises both counters and uploads.</summary>
    public static void Merge(CloudData? _data, long _saveCountServer)
    {
        var registry = prefs;
        if (_data is not null && _data.children.Count > 0)
        {
            SyncState state = SyncState.Server;
            if (_data.children.ContainsKey("?"))
            {
                Clear();
                Debug.Log("SAVECENTRAL CLEAR");
            }
            else
            {
                Debug.Log("SAVECENTRAL MERGE");
                bool overrideAll = _data.children.ContainsKey("!");
                long local = saveCount?.content ?? 0;
                state = _saveCountServer == local ? SyncState.Same : local < _saveCountServer ? SyncState.Server : SyncState.Local;
                bool firstMerge = !(syncedOnce?.content ?? false);
                var pending = new HashSet<string>(registry.Keys, StringComparer.Ordinal);
                foreach (var (name, value) in _data.children)
                {
                    if (!pending.Remove(name))
                        continue;
                    registry[name].Merge(value, state, firstMerge, overrideAll);
                }
                for (int i = 0; i < registry.Count; i++)
                {
                    var (name, pref) = registry.GetAt(i);
                    if (pending.Contains(name))
                        pref.SetDirty(true, false);
                }
                for (int i = 0; i < registry.Count; i++)
                    registry.GetAt(i).Value.AfterMerge();
            }
            needsDownload = false;
            RaiseOnMerge(state);
            Save();
            syncedOnce?.SetValue(true, false);
        }
        if (saveCount is not null && saveCountServer is not null)
        {
            saveCount.SetValue(Math.Max(saveCount.content, saveCountServer.content) + 1, false);
            saveCountServer.SetValue(saveCount.content, false);
        }
        Cloud.Upload(_data);
    }

    /// <summary>
    /// After an upload: every cell unchanged since it was put into the upload is clean and folds its increment into
    /// its base; a cell changed while the upload was in flight keeps its flag (and its unsent increment).
    /// </summary>
    public static void EndedUpload(bool _success)
    {
        if (!_success)
            return;
        if (!Tools.IsMainThread())
        {
            Main.SetPending(s_endedUpload);
            return;
        }
        for (int i = 0; i < m_prefs.Count; i++)
            m_prefs.GetAt(i).Value.ConfirmUpload();
        Flush(Time.realtimeSinceStartupAsDouble);
    }

    static void Flush(double now)
    {
        s_lastFlush = now;
        if (SecurePlayerPrefs.hasUnsavedChanges)
            SecurePlayerPrefs.RequestSave();
    }

    /// <summary>Saves and waits until the file is on disk (quitting).</summary>
    public static void SaveAndWait()
    {
        if (initialized)
            Save();
        else if (SecurePlayerPrefs.hasUnsavedChanges)
            SecurePlayerPrefs.RequestSave();
        SecurePlayerPrefs.WaitForWrites();
    }

    static void RaiseOnMerge(SyncState state)
    {
        var handlers = onMerge;
        if (handlers is null)
            return;
        foreach (Action<SyncState> handler in handlers.GetInvocationList().Cast<Action<SyncState>>())
        {
            try
            {
                handler(state);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    static void RunInitialised()
    {
        if (s_onInitialised.Count == 0)
            return;
        // A copy: an action may register another one while the list is walked.
        var actions = s_onInitialised.ToArray();
        foreach (var action in actions)
            RunSafely(action);
    }

    static void RunSafely(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    static T? GetOrCreate<T, TValue>(string _key, Pref? _parent, Func<string, Pref.MergeType, TValue, bool, Pref?, T> make,
        Pref.MergeType _mergeType, TValue _default, bool _preload) where T : Pref
    {
        if (_parent is PrefParent group)
        {
            if (group.prefs.TryGetValue(_key, out Pref? member))
                return Typed<T>(member, group.fullKey + "/" + _key);
            var created = make(_key, _mergeType, _default, _preload, group);
            return ReferenceEquals(created.parent, group) ? created : null;
        }
        var registry = prefs;
        if (registry.TryGetValue(_key, out Pref? existing))
            return Typed<T>(existing, _key);
        var cell = make(_key, _mergeType, _default, _preload, null);
        return RegisterPref(cell) ? cell : null;
    }

    static T? Typed<T>(Pref pref, string where) where T : Pref
    {
        if (pref is T typed)
            return typed;
        Debug.LogError("SAVECENTRAL: " + where + " is a " + pref.GetType().Name + ", not a " + typeof(T).Name);
        return null;
    }

    /// <summary>An empty, uninitialised registry, as a new process starts (tests and the test console).</summary>
    internal static void ResetForTests()
    {
        m_prefs.Clear();
        s_onInitialised.Clear();
        StoredNames.Reset();
        s_registeredCount = 0;
        initialized = false;
        s_needsSave = false;
        lock (s_deferredLock)
        {
            foreach (var pref in s_deferred)
                pref.m_queued = false;
            s_deferred.Clear();
        }
        s_lastFlush = double.NegativeInfinity;
        syncedOnce = null;
        forceDownload = null;
        saveCount = null;
        saveCountServer = null;
        onMerge = null;
    }
}
