using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// Promo-code redemption: "promo/codes.json" ({CODE: {"reward", "uses", "until"}}) is edited by the operator; each
/// code redeems once per installation, at most "uses" times in all (negative: no limit) and not after "until"
/// (Unix seconds). Codes are compared in upper case and never written to the log.
/// </summary>
public sealed class PromoDesk
{
    public const string usedHere = "This code was already used on this device";
    public const string noLonger = "This code is no longer available";
    public const string unknown = "This code is not valid";

    readonly string m_folder;
    readonly Lock m_lock = new();
    readonly Func<DateTime> m_now;

    public PromoDesk(string _dataFolder, Func<DateTime> _now)
    {
        m_folder = Path.Combine(_dataFolder, "promo");
        m_now = _now;
    }

    public JsonObject Redeem(string _code, string _installation)
    {
        string code = _code.Trim().ToUpperInvariant();
        lock (m_lock)
        {
            var codes = Read("codes.json");
            if (code.Length == 0 || codes?[code] is not JsonObject entry || (string?)entry["reward"] is not { } reward)
                return Error(unknown);
            var used = Read("redemptions.json") ?? new JsonObject();
            var by = used[code] as JsonArray ?? new JsonArray();
            foreach (var who in by)
            {
                if ((string?)who == _installation)
                    return Error(usedHere);
            }
            int uses = (int?)entry["uses"] ?? -1;
            long? until = (long?)entry["until"];
            if ((uses >= 0 && by.Count >= uses) || (until is { } u && new DateTimeOffset(m_now()).ToUnixTimeSeconds() > u))
                return Error(noLonger);
            by.Add(_installation);
            used[code] = by;
            Directory.CreateDirectory(m_folder);
            AtomicFile.Write(Path.Combine(m_folder, "redemptions.json"), used.ToJsonString());
            return new JsonObject { ["reward"] = reward };
        }
    }

    static JsonObject Error(string message) => new() { ["error"] = message };

    JsonObject? Read(string name)
    {
        string? text = AtomicFile.Read(Path.Combine(m_folder, name));
        return text is null ? null : JsonNode.Parse(text) as JsonObject;
    }
}
