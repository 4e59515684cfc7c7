using Engine;
using Kestal.Save;

namespace Kestal.CloudSync;

/// <summary>
/// The realtime-database backend. Layout: "/users/ID/GAME/KEY" per top-level cell, the references
/// "/references/GAMESERVICEID" and "/references_devices/DEVICEID" naming the cloud id, and the operator markers
/// "?", "!" and "@" in the game node. Requests start on the main thread; each completion is posted back through
/// <see cref="Main.SetPending"/> and is dropped when the cycle that asked for it has already ended.
/// </summary>
public sealed class Cloud_Firebase : CloudImplementation
{
    internal static FirebaseRest? reference;
    internal static FirebaseRest? auth;

    /// <summary>A reference lookup is running; the handshake waits for it, since it may change the cloud id.</summary>
    bool m_linking;

    /// <summary>
    /// The id was just taken from a reference: the node's counter says nothing about this device's copy, so the
    /// next handshake downloads and merges whatever the counters say, and no local cell lands there unmerged.
    /// </summary>
    bool m_adopted;

    static string game => Main.data.game;

    public override void Initialize()
    {
        if (initialized)
            return;
        InitializeValues("firebase");
        if (!FirebaseGeneral.firebaseDeps)
            return;
        initialized = true;
        ChargeFirebase();
        if (!logged && !logging)
            Login();
    }

    /// <summary>The client for the configured (or embedded) services; made again after an error.</summary>
    public void ChargeFirebase()
    {
        reference = null;
        auth = null;
    }

    public override void Login()
    {
        // The client is made again only when a new sign-in starts: dropping it while one runs (a check made during
        // the sign-in) would leave a signed-in backend with no client, and every cycle of the session would stall.
        if (logged || logging)
            return;
        if (Cloud.isOnError)
            ChargeFirebase();
        logging = true;
        Post(SignIn(), ok =>
        {
            logging = false;
            if (!ok)
            {
                Cloud.isOnError = true;
                return;
            }
            logged = true;
            Cloud.Check(false, null);
        });
    }

    static async Task<bool> SignIn()
    {
        var endpoints = await OnlineEndpoints.ready.ConfigureAwait(false);
        if (endpoints is null)
            return false;
        var client = reference ?? new FirebaseRest(endpoints);
        if (!await client.SignIn().ConfigureAwait(false))
            return false;
        reference = auth = client;
        return true;
    }

    public override bool CheckRegistration()
    {
        // Identifiers are credentials of a kind: the log shows only short digests of them.
        Debug.Log("CLOUD: registration check: game service " + CloudKeys.Digest(crossDeviceIDcached?.content) + ", device "
            + CloudKeys.Digest(deviceIDcached?.content) + ", cloud " + CloudKeys.Digest(id?.content));
        string? cross = Cloud.crossDeviceID;
        string cached = crossDeviceIDcached?.content ?? "";
        if (!string.Equals(cross, cached, StringComparison.Ordinal) && ValidID(cross) && ValidID(cached))
            ClearIdentity();
        if (!FirebaseGeneral.firebaseDeps || reference is null)
            return false;
        cached = crossDeviceIDcached?.content ?? "";
        bool hasId = !string.IsNullOrEmpty(id?.content);
        // With no id yet, registration looks the game-service reference up itself.
        if (hasId && !string.Equals(cross, cached, StringComparison.Ordinal) && ValidID(cross) && cached.Length == 0)
        {
            m_linking = true;
            int cycle = Cloud.cycle;
            string gsid = cross!;
            Post(ReadPlayerReference(reference, gsid, Cloud.crossDeviceProof), read =>
            {
                m_linking = false;
                if (!Cloud.IsCurrent(cycle))
                    return;
                var answer = read.answer;
                if (!read.held)
                {
                    // No proof of the player: the save goes on by this device alone, unlinked.
                    Cloud.Handshake();
                    return;
                }
                if (!answer.ok)
                {
                    Fail();
                    return;
                }
                if (answer.value is not string found || found.Length == 0)
                {
                    UpdateCrossDeviceReference();
                }
                else
                {
                    m_adopted |= !string.Equals(found, id?.content, StringComparison.Ordinal);
                    id?.SetValue(found);
                    UpdateDeviceReference();
                }
            });
        }
        return hasId;
    }

    public override void Register() => MakeID();

    public void MakeID()
    {
        if (!FirebaseGeneral.firebaseDeps || NoClient())
            return;
        string? cross = Cloud.crossDeviceID;
        bool byGameService = ValidID(cross);
        string device = Cloud.deviceID;
        int cycle = Cloud.cycle;
        Post(ReadRegistration(reference!, byGameService ? cross : null, Cloud.crossDeviceProof, device), read =>
        {
            if (!Cloud.IsCurrent(cycle))
                return;
            var answer = read.answer;
            byGameService = read.byGameService;
            if (!answer.ok)
            {
                Fail();
                return;
            }
            if (answer.value is not string found || !ValidID(found))
            {
                MakeReference();
                return;
            }
            m_adopted = true;
            id?.SetValue(found);
            if (byGameService)
                crossDeviceIDcached?.SetValue(cross);
            else
                deviceIDcached?.SetValue(device);
            Cloud.Handshake();
        });
    }

    public void MakeReference()
    {
        if (!FirebaseGeneral.firebaseDeps || NoClient())
            return;
        string key = reference!.PushKey();
        if (key.Length == 0)
        {
            Fail();
            return;
        }
        string? cross = Cloud.crossDeviceID;
        string device = Cloud.deviceID;
        var update = new Dictionary<string, object?>(2, StringComparer.Ordinal);
        if (!ValidID(deviceIDcached?.content))
            update["/references_devices/" + device] = key;
        if (ValidID(cross))
            update["/references/" + cross] = key;
        int cycle = Cloud.cycle;
        string? proof = Cloud.crossDeviceProof;
        Post(SendNewReference(update, "/references_devices/" + device, ValidID(cross) ? cross : null, proof), sent =>
        {
            if (!Cloud.IsCurrent(cycle))
                return;
            if (!sent.ok)
            {
                Fail();
                return;
            }
            if (sent.linked)
                crossDeviceIDcached?.SetValue(cross);
            deviceIDcached?.SetValue(device);
            id?.SetValue(key);
            Cloud.Handshake();
        });
    }

    /// <summary>
    /// Writes an update; one that names a game-service reference first shows the proof of holding that player.
    /// </summary>
    static async Task<FirebaseRest.Answer> Write(Dictionary<string, object?> update, string? player, string? proof)
    {
        if (update.Count == 0)
            return new FirebaseRest.Answer(true, null, false);
        var client = reference;
        if (client is null || (player is not null && !await client.HoldPlayer(player, proof).ConfigureAwait(false)))
            return new FirebaseRest.Answer(false, null, false);
        return await client.Update(update, false).ConfigureAwait(false);
    }

    static async Task<bool> Send(Dictionary<string, object?> update) => (await Write(update, null, null).ConfigureAwait(false)).ok;

    /// <summary>
    /// A new node's references. The device's reference may still name the node of an earlier account on this device,
    /// which this account may not repoint: the new node then goes on without it.
    /// </summary>
    static async Task<(bool ok, bool linked)> SendNewReference(Dictionary<string, object?> update, string devicePath, string? player, string? proof)
    {
        var client = reference;
        if (client is null)
            return (false, false);
        bool linked = player is not null && await client.HoldPlayer(player, proof).ConfigureAwait(false);
        if (player is not null && !linked)
            update.Remove("/references/" + player);
        var answer = await Write(update, null, null).ConfigureAwait(false);
        if (answer.ok || !answer.denied || !update.Remove(devicePath))
            return (answer.ok, linked);
        Debug.LogWarning("CLOUD: this device's reference names another account's save; the new save goes on without it");
        return ((await Write(update, null, null).ConfigureAwait(false)).ok, linked);
    }

    /// <summary>The game-service reference, read once the proof of holding the player has been shown.</summary>
    static async Task<(FirebaseRest.Answer answer, bool held)> ReadPlayerReference(FirebaseRest client, string player, string? proof)
    {
        if (!await client.HoldPlayer(player, proof).ConfigureAwait(false))
            return (new FirebaseRest.Answer(false, null, false), false);
        return (await client.Get("references/" + player).ConfigureAwait(false), true);
    }

    /// <summary>
    /// Where registration looks the cloud id up: the game-service reference when the player's proof is taken, else
    /// the device's own reference.
    /// </summary>
    static async Task<(FirebaseRest.Answer answer, bool byGameService)> ReadRegistration(FirebaseRest client, string? player, string? proof, string device)
    {
        if (player is not null)
        {
            var (answer, held) = await ReadPlayerReference(client, player, proof).ConfigureAwait(false);
            if (held)
                return (answer, true);
        }
        return (await client.Get("references_devices/" + device).ConfigureAwait(false), false);
    }

    public void UpdateCrossDeviceReference()
    {
        string current = id?.content ?? "";
        string? cross = Cloud.crossDeviceID;
        if (current.Length == 0 || cross is null)
            return;
        int cycle = Cloud.cycle;
        Post(Write(new Dictionary<string, object?> { ["/references/" + cross] = current }, cross, Cloud.crossDeviceProof), answer =>
        {
            if (!Cloud.IsCurrent(cycle))
                return;
            if (!answer.ok)
            {
                Fail();
                return;
            }
            crossDeviceIDcached?.SetValue(cross);
            Cloud.Handshake();
        });
    }

    public void UpdateDeviceReference()
    {
        string current = id?.content ?? "";
        if (current.Length == 0)
            return;
        string? cross = Cloud.crossDeviceID;
        string device = Cloud.deviceID;
        int cycle = Cloud.cycle;
        Post(Send(new Dictionary<string, object?> { ["/references_devices/" + device] = current }), ok =>
        {
            if (!Cloud.IsCurrent(cycle))
                return;
            if (!ok)
            {
                Fail();
                return;
            }
            deviceIDcached?.SetValue(device);
            crossDeviceIDcached?.SetValue(cross);
            Cloud.Handshake();
        });
    }

    public override void Handshake()
    {
        if (!FirebaseGeneral.firebaseDeps || m_linking || NoClient())
            return;
        int cycle = Cloud.cycle;
        Post(reference!.Get("users/" + (id?.content ?? "") + "/" + game + "/kestal_saveCountServer"), answer =>
        {
            if (!Cloud.IsCurrent(cycle))
                return;
            if (!answer.ok)
            {
                if (answer.denied)
                {
                    // This account may not read the node any more (a new sign-in on this device): registering
                    // again through the references links it back, or gives the save a node of its own.
                    Debug.LogError("CLOUD: the save's node refused this account; it registers again");
                    ClearIdentity();
                }
                Fail();
                return;
            }
            bool adopted = m_adopted;
            m_adopted = false;
            Cloud.ReceivedHandshake(answer.value is null ? -1 : Cloud.GetInt(answer.value), adopted);
        });
    }

    public override void Synchronize()
    {
        if (!FirebaseGeneral.firebaseDeps || NoClient())
        {
            EndedSynchronize();
            return;
        }
        int cycle = Cloud.cycle;
        var source = (id?.content ?? "", crossDeviceIDcached?.content ?? "", deviceIDcached?.content ?? "");
        Post(reference!.Get("users/" + source.Item1 + "/" + game), answer =>
        {
            EndedSynchronize();
            if (!Cloud.IsCurrent(cycle))
                return;
            if (answer.ok)
                Cloud.ReceivedData(new CloudData_Firebase(answer.value) { source = source });
            else
                Cloud.SetProcessing(false, false);
        });
    }

    public override void Upload(CloudData? _data) => ProcessUpload(_data as CloudData_Firebase);

    public void ProcessUpload(CloudData_Firebase? _data)
    {
        if (!FirebaseGeneral.firebaseDeps || NoClient())
            return;
        if (string.IsNullOrEmpty(id?.content) && _data is not null && ValidID(_data.source.id))
        {
            // A "?" clear empties every registered cell, the identity ones too; the save stays on its node.
            id?.SetValue(_data.source.id);
            crossDeviceIDcached?.SetValue(_data.source.cross);
            deviceIDcached?.SetValue(_data.source.device);
        }
        if (!ValidID(id?.content))
        {
            // Without an id the paths would name "/users//..." and write into some other node.
            Debug.LogError("CLOUD: no cloud id to upload to; the cells stay marked for the next cycle");
            Cloud.SetProcessing(false, false);
            return;
        }
        Debug.Log("QUILLSTONE UPLOAD");
        string basePath = "/users/" + (id?.content ?? "") + "/" + game + "/";
        var update = new Dictionary<string, object?>(64, StringComparer.Ordinal);
        bool reRegister = false;
        if (_data is not null)
        {
            if (_data.AnswerHas("?"))
                update[basePath + "?"] = null;
            if (_data.AnswerHas("!"))
                update[basePath + "!"] = null;
            if (_data.AnswerHas("@"))
            {
                update[basePath + "@"] = null;
                reRegister = true;
            }
        }
        SaveCentral.CollectUpload(update, basePath);
        int cycle = Cloud.cycle;
        var client = reference!;
        Post(client.Update(update, true), answer =>
        {
            if (!answer.ok)
            {
                if (Cloud.IsCurrent(cycle))
                    Cloud.SetProcessing(false, false);
                return;
            }
            Debug.Log("QUILLSTONE UPLOADED");
            if (Cloud.IsCurrent(cycle))
                Cloud.SetProcessing(false, true);
            // What reached the server is confirmed even after a watchdog ended the cycle: it is stored there.
            Cloud.ConfirmUpload(true);
        });
        if (reRegister)
        {
            ClearIdentity();
            Cloud.ResetTime();
            Cloud.Check(true, null);
        }
    }

    public override void Erase(Action? _onEnded)
    {
        string current = id?.content ?? "";
        if (!FirebaseGeneral.firebaseDeps || current.Length == 0 || reference is null)
            return;
        Post(Send(new Dictionary<string, object?> { ["/users/" + current + "/" + game] = null }), ok =>
        {
            if (ok)
                id?.SetValue("");
            _onEnded?.Invoke();
        });
    }

    public override bool GetEnabled() => FirebaseGeneral.firebaseDeps;

    void ClearIdentity()
    {
        id?.SetValue("");
        crossDeviceIDcached?.SetValue("");
        deviceIDcached?.SetValue("");
    }

    /// <summary>
    /// True when no client is signed in: the running cycle ends as failed (it would wait for an answer that never
    /// comes) and the next check signs in again.
    /// </summary>
    bool NoClient()
    {
        if (reference is not null)
            return false;
        Debug.LogWarning("CLOUD: no signed-in client; the cycle ends and the next one signs in again");
        logged = false;
        if (Cloud.processing)
            Fail();
        return true;
    }

    static void Fail()
    {
        Cloud.SetProcessing(false, false);
        Cloud.isOnError = true;
    }

    /// <summary>Runs <paramref name="_onMain"/> on the main thread once the request is done, whatever thread ends it.</summary>
    static void Post<T>(Task<T> _request, Action<T> _onMain) => _ = Complete(_request, _onMain);

    static async Task Complete<T>(Task<T> request, Action<T> onMain)
    {
        T result;
        try
        {
            result = await request.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            result = default!;
        }
        Main.SetPending(() => onMain(result));
    }

    public override int ParseInt(object? _value) => Cloud.TryGetInt(_value, out int v) ? v : 0;

    public override long ParseLong(object? _value) => Cloud.TryGetLong(_value, out long v) ? v : 0;

    public override float ParseFloat(object? _value) => Cloud.TryGetFloat(_value, out float v) ? v : 0f;

    public override bool ParseBool(object? _value) => Cloud.TryGetBool(_value, out bool v) && v;

    public override string ParseString(object? _value) => Cloud.TryGetString(_value, out string v) ? v : "";

    public override IReadOnlyDictionary<string, object?> ParseDict(object? _value)
        => Cloud.TryGetDict(_value, out var v) ? v : new Dictionary<string, object?>();
}
