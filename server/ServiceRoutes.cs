/*
 * Routes one already-read request to the desk that answers it and turns the desk's result into a
 * status and a JSON body. StandInServer asks Owns first and then calls Handle, which works through
 * its checks in order: method, collector paths, JSON object, promo rate limit, the three paths
 * that resolve an id token, and last a switch over the remaining paths. A null from a desk stands
 * for a refusal and becomes an error status here. The desks share one database, and a
 * RefusedException thrown on the way is answered by StandInServer.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Server;

/// <summary>
/// The framework services' requests: "/collect/..." (analytics collector), "/store/..." (catalogue, purchase,
/// verify), "/promo/redeem" and "/games/..." (sign-in, link, score, achievement, profile). All POST with JSON bodies;
/// a purchase and a link need a signed-in account's id token ("Authorization: Bearer" or "?auth=").
/// </summary>
public sealed class ServiceRoutes
{
    public readonly Collector collector;
    public readonly ReceiptDesk receipts;
    public readonly PromoDesk promo;
    public readonly GameProfiles games;

    readonly Accounts m_accounts;
    readonly ServerDatabase m_db;
    readonly int m_proofSeconds;
    /// <summary>
    /// Keyed by the calling address and kept for the life of this instance, so new connections from
    /// one address share one allowance.
    /// </summary>
    readonly RateLimit m_promoAttempts;

    /// <summary>
    /// The promo desk and the attempt limit take the same clock function, so moving the server's
    /// clock moves both. A game proof gets the configured lifetime of an id token, since both come
    /// from tokenSeconds.
    /// </summary>
    internal ServiceRoutes(ServerSettings _settings, ServerDatabase _db, Accounts _accounts, Func<DateTime> _now, Action<string> _log)
    {
        collector = new Collector(_db);
        receipts = new ReceiptDesk(_settings, _db, _log);
        promo = new PromoDesk(_settings.dataFolder, _db, _now, _log);
        games = new GameProfiles(_db);
        m_accounts = _accounts;
        m_db = _db;
        m_proofSeconds = _settings.tokenSeconds;
        m_promoAttempts = new RateLimit(_settings.promoAttemptsPerMinute, _now);
    }

    /// <summary>A sign-in's answer with the proof of holding its player, which "/games/link" takes.</summary>
    JsonObject? WithProof(JsonObject? _signedIn)
    {
        // Only an answer that names a player gets a proof. Null passes through unchanged, and
        // Handle turns it into 401.
        if (_signedIn is not null && (string?)_signedIn["player"] is { } player)
            _signedIn["proof"] = m_accounts.IssueGameProof(player, m_proofSeconds);
        return _signedIn;
    }

    /// <summary>
    /// The prefixes end in a slash, so "/collect" alone is not owned; of the promo paths only the
    /// exact "/promo/redeem" is.
    /// </summary>
    public static bool Owns(string _path) =>
        _path.StartsWith("/collect/", StringComparison.Ordinal) || _path.StartsWith("/store/", StringComparison.Ordinal)
        || _path == "/promo/redeem" || _path.StartsWith("/games/", StringComparison.Ordinal);

    /// <summary>Answers one request of <see cref="Owns"/>; a malformed body gets 400 and changes nothing.</summary>
    internal async Task Handle(HttpContext _ctx, string _path, string _body)
    {
        if (_ctx.Request.Method != "POST")
        {
            await StandInServer.Answer(_ctx, 405, "{\"error\":\"Method not allowed\"}").ConfigureAwait(false);
            return;
        }
        if (_path.StartsWith("/collect/", StringComparison.Ordinal))
        {
            // The collector gets the raw body, ahead of the object check below.
            // "/collect/gameanalytics/v2/KEY/events" goes to TakeGameAnalytics; a collect path
            // that fits neither form leaves null, which is answered like a body the collector
            // turned down.
            int? taken = _path.StartsWith("/collect/gameanalytics/v2/", StringComparison.Ordinal) && _path.EndsWith("/events", StringComparison.Ordinal)
                ? collector.TakeGameAnalytics(_body)
                : _path == "/collect/amplitude/2/httpapi" ? collector.TakeAmplitude(_body) : null;
            if (taken is null)
                await StandInServer.Answer(_ctx, 400, "{\"error\":\"malformed events\"}").ConfigureAwait(false);
            else
                await StandInServer.Answer(_ctx, 200, "{\"code\":200,\"events_ingested\":" + taken.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}").ConfigureAwait(false);
            return;
        }
        // An empty body counts as an empty object, so a path that needs no fields can be called
        // without one; an array, a number or a JSON null gets 400.
        if (StrictJson.Parse(_body.Length == 0 ? "{}" : _body) is not JsonObject request)
        {
            await StandInServer.Answer(_ctx, 400, "{\"error\":\"an object is expected\"}").ConfigureAwait(false);
            return;
        }
        // A field that yields no text becomes an empty string, so the desks are handed no null and
        // need no separate case for a missing field.
        string Text(string name) => StrictJson.Text(request[name]) ?? "";
        // Placed after the body check, so a body refused above uses up no attempt. The path is
        // tested first, so that other requests do not draw on the promo allowance.
        if (_path == "/promo/redeem" && !m_promoAttempts.Take(StandInServer.Address(_ctx)))
        {
            await StandInServer.Answer(_ctx, 429, "{\"error\":\"Too many attempts; try again in a minute\"}").ConfigureAwait(false);
            return;
        }
        if (_path == "/store/verify")
        {
            // The account is checked before the fields: without one the answer is 401 even when
            // the installation id is missing too.
            var (account, _) = await m_accounts.Resolve(StandInServer.Token(_ctx)).ConfigureAwait(false);
            if (account is null)
                await StandInServer.Answer(_ctx, 401, "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
            else if (Text("installation").Length == 0)
                await StandInServer.Answer(_ctx, 400, "{\"error\":\"an installation id is needed\"}").ConfigureAwait(false);
            else
                await StandInServer.Answer(_ctx, 200, receipts.Verify(Text("json"), Text("signature"), Text("installation"), account).ToJsonString()).ConfigureAwait(false);
            return;
        }
        if (_path == "/store/purchase")
        {
            var (buyer, _) = await m_accounts.Resolve(StandInServer.Token(_ctx)).ConfigureAwait(false);
            if (buyer is null)
            {
                await StandInServer.Answer(_ctx, 401, "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
                return;
            }
            // An empty id is refused without asking the desk and gets the same 400 as a product
            // the desk returns null for.
            var receipt = Text("id").Length > 0 ? receipts.Purchase(Text("id"), buyer) : null;
            if (receipt is null)
                await StandInServer.Answer(_ctx, 400, "{\"error\":\"the product is not on sale\"}").ConfigureAwait(false);
            else
                await StandInServer.Answer(_ctx, 200, receipt.ToJsonString()).ConfigureAwait(false);
            return;
        }
        if (_path == "/games/link")
        {
            // The trusted step of a cross-device link: the game service's signed proof, shown with the account's id
            // token, lets that account read and write the player's reference.
            var (account, _) = await m_accounts.Resolve(StandInServer.Token(_ctx)).ConfigureAwait(false);
            // The proof is resolved only once the account is known. Either one missing gives the
            // same 401, and nothing is stored.
            string? player = account is null ? null : await m_accounts.ResolveGameProof(Text("proof")).ConfigureAwait(false);
            if (account is null || player is null)
            {
                await StandInServer.Answer(_ctx, 401, "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
                return;
            }
            // Run needs a result, so the work returns an unused 0. The hold is committed before
            // the answer is sent, so a client that sees 200 can rely on it.
            m_db.Run(tx =>
            {
                Accounts.Hold(tx, account, player);
                return 0;
            });
            await StandInServer.Answer(_ctx, 200, new JsonObject { ["player"] = player }.ToJsonString()).ConfigureAwait(false);
            return;
        }
        // The guards send a score or percent that cannot be read as a number to the last arm:
        // "/games/score" without an integer score gives null, and so 401 below.
        JsonObject? answer = _path switch
        {
            "/store/catalogue" => receipts.Catalogue(request),
            "/promo/redeem" => promo.Redeem(Text("code"), Text("installation")),
            "/games/signin" => WithProof(games.SignIn(Text("profile"), Text("secret"))),
            "/games/score" when StrictJson.Integer(request["score"]) is { } score => games.Score(Text("player"), Text("token"), Text("leaderboard"), score),
            "/games/achievement" when StrictJson.Number(request["percent"]) is { } percent => games.Achievement(Text("player"), Text("token"), Text("achievement"), percent),
            "/games/profile" => games.Profile(Text("player"), Text("token")),
            _ => null,
        };
        // Null covers an unknown path as well as a desk's refusal, so "/store/unknown" gets 400
        // and "/games/unknown" gets 401.
        if (answer is null)
            await StandInServer.Answer(_ctx, _path.StartsWith("/games/", StringComparison.Ordinal) ? 401 : 400, "{\"error\":\"refused\"}").ConfigureAwait(false);
        else
            await StandInServer.Answer(_ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }
}
