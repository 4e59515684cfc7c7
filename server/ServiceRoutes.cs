using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Server;

/// <summary>
/// The framework services' requests: "/collect/..." (analytics collector), "/store/..." (catalogue, purchase,
/// verify), "/promo/redeem" and "/games/..." (sign-in, score, achievement, profile). All POST with JSON bodies.
/// </summary>
public sealed class ServiceRoutes
{
    public readonly Collector collector;
    public readonly ReceiptDesk receipts;
    public readonly PromoDesk promo;
    public readonly GameProfiles games;

    public ServiceRoutes(ServerSettings _settings, Func<DateTime> _now)
    {
        collector = new Collector(_settings.dataFolder);
        receipts = new ReceiptDesk(_settings);
        promo = new PromoDesk(_settings.dataFolder, _now);
        games = new GameProfiles(_settings.dataFolder);
    }

    public static bool Owns(string _path) =>
        _path.StartsWith("/collect/", StringComparison.Ordinal) || _path.StartsWith("/store/", StringComparison.Ordinal)
        || _path == "/promo/redeem" || _path.StartsWith("/games/", StringComparison.Ordinal);

    /// <summary>Answers one request of <see cref="Owns"/>; a malformed body gets 400 and changes nothing.</summary>
    public async Task Handle(HttpContext _ctx, string _path, string _body)
    {
        if (_ctx.Request.Method != "POST")
        {
            await Answer(_ctx, 405, "{\"error\":\"Method not allowed\"}").ConfigureAwait(false);
            return;
        }
        if (_path.StartsWith("/collect/", StringComparison.Ordinal))
        {
            int? taken = _path.StartsWith("/collect/gameanalytics/v2/", StringComparison.Ordinal) && _path.EndsWith("/events", StringComparison.Ordinal)
                ? collector.TakeGameAnalytics(_body)
                : _path == "/collect/amplitude/2/httpapi" ? collector.TakeAmplitude(_body) : null;
            if (taken is null)
                await Answer(_ctx, 400, "{\"error\":\"malformed events\"}").ConfigureAwait(false);
            else
                await Answer(_ctx, 200, "{\"code\":200,\"events_ingested\":" + taken.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}").ConfigureAwait(false);
            return;
        }
        if (JsonNode.Parse(_body.Length == 0 ? "{}" : _body) is not JsonObject request)
        {
            await Answer(_ctx, 400, "{\"error\":\"an object is expected\"}").ConfigureAwait(false);
            return;
        }
        string Text(string name) => request[name] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        JsonObject? answer = _path switch
        {
            "/store/catalogue" => receipts.Catalogue(request),
            "/store/purchase" when Text("id").Length > 0 => receipts.Purchase(Text("id")),
            "/store/verify" => receipts.Verify(Text("json"), Text("signature"), Text("installation")),
            "/promo/redeem" => promo.Redeem(Text("code"), Text("installation")),
            "/games/signin" => games.SignIn(Text("profile"), Text("secret")),
            "/games/score" when request["score"] is JsonValue s && s.TryGetValue(out long score) => games.Score(Text("player"), Text("token"), Text("leaderboard"), score),
            "/games/achievement" when request["percent"] is JsonValue p && p.TryGetValue(out double percent) => games.Achievement(Text("player"), Text("token"), Text("achievement"), percent),
            "/games/profile" => games.Profile(Text("player"), Text("token")),
            _ => null,
        };
        if (answer is null)
            await Answer(_ctx, _path.StartsWith("/games/", StringComparison.Ordinal) ? 401 : 400, "{\"error\":\"refused\"}").ConfigureAwait(false);
        else
            await Answer(_ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    static async Task Answer(HttpContext ctx, int status, string json)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(json, ctx.RequestAborted).ConfigureAwait(false);
    }
}
