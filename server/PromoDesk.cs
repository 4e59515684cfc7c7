using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// Promo-code redemption: "promo/codes.json" ({CODE: {"reward", "uses", "until"}}) is edited by the operator; each
/// code redeems once per installation, at most "uses" times in all (negative: no limit) and not after "until"
/// (Unix seconds). Codes are compared in upper case and never written to the log; redemptions are kept in the
/// database, the check and the record in one transaction.
/// </summary>
public sealed class PromoDesk
{
    public const string usedHere = "This code was already used on this device";
    public const string noLonger = "This code is no longer available";
    public const string unknown = "This code is not valid";

    readonly string m_folder;
    readonly ServerDatabase m_db;
    readonly Func<DateTime> m_now;
    readonly Action<string> m_log;

    internal PromoDesk(string _dataFolder, ServerDatabase _db, Func<DateTime> _now, Action<string> _log)
    {
        m_folder = Path.Combine(_dataFolder, "promo");
        m_db = _db;
        m_now = _now;
        m_log = _log;
    }

    public JsonObject Redeem(string _code, string _installation)
    {
        string code = _code.Trim().ToUpperInvariant();
        var codes = ReadCodes();
        // A reward that is not a text, or an entry of the wrong form, is an unusable code, not a server failure.
        if (code.Length == 0 || codes?[code] is not JsonObject entry || StrictJson.Text(entry["reward"]) is not { } reward)
            return Error(unknown);
        long uses = StrictJson.Integer(entry["uses"]) ?? -1;
        long? until = StrictJson.Integer(entry["until"]);
        return m_db.Run(tx =>
        {
            if (tx.Scalar("SELECT 1 FROM redemptions WHERE code = $c AND installation = $i", ("$c", code), ("$i", _installation)) is not null)
                return Error(usedHere);
            long count = tx.Scalar("SELECT COUNT(*) FROM redemptions WHERE code = $c", ("$c", code)) as long? ?? 0;
            if ((uses >= 0 && count >= uses) || (until is { } u && new DateTimeOffset(m_now()).ToUnixTimeSeconds() > u))
                return Error(noLonger);
            tx.Execute("INSERT INTO redemptions (code, installation) VALUES ($c, $i)", ("$c", code), ("$i", _installation));
            return new JsonObject { ["reward"] = reward };
        });
    }

    static JsonObject Error(string message) => new() { ["error"] = message };

    JsonObject? ReadCodes()
    {
        string? text = PrivateFile.Read(Path.Combine(m_folder, "codes.json"));
        if (text is null)
            return null;
        try
        {
            return StrictJson.Parse(text) as JsonObject;
        }
        catch (RefusedException)
        {
            m_log("promo/codes.json is not valid JSON; no code redeems until it is mended");
            return null;
        }
    }
}
