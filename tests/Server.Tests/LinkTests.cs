/*
 * Checks over HTTP who can read and write a save that a reference points to. Tests sign up
 * accounts, sign in to the game service for a proof, post that proof with an id token to the link
 * endpoint, then look at what the database paths answer. Victim builds the common starting state:
 * a linked account, a reference under its player id and a save of 10 coins. Every test runs
 * against its own server and data folder from the base class, so the fixed node ids and profile
 * names cannot collide.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// Game-service references need the game service's signed proof, shown with the account's id token; device
/// references link nobody. An identifier alone never reaches anyone else's save.
/// </summary>
public sealed class LinkTests : ServerTestBase
{
    async Task<(string player, string proof)> GameSignIn(string _profile)
    {
        var (status, body) = await Send(HttpMethod.Post, server.baseUrl + "/games/signin",
            "{\"profile\":\"" + _profile + "\",\"secret\":\"secret-0123456789abcdef\"}");
        Assert.Equal(HttpStatusCode.OK, status);
        var node = JsonNode.Parse(body)!;
        return ((string)node["player"]!, (string)node["proof"]!);
    }

    /// <summary>
    /// Returns the status instead of asserting it, because callers expect refusals as well as
    /// success. A null id token sends no Authorization header at all.
    /// </summary>
    async Task<HttpStatusCode> Link(string? _idToken, string _proof)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.baseUrl + "/games/link");
        request.Content = new StringContent(new JsonObject { ["proof"] = _proof }.ToJsonString(), Encoding.UTF8, "application/json");
        if (_idToken is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _idToken);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    /// <summary>The victim: signed in to the game service, linked, with a save behind its reference.</summary>
    async Task<(string player, string node)> Victim()
    {
        var (player, proof) = await GameSignIn("victim");
        var (token, _, _) = await SignUp();
        Assert.Equal(HttpStatusCode.OK, await Link(token, proof));
        const string node = "-Nvictim000000000000";
        // The keys of this patch are paths from the root, so a single request writes both the
        // reference and the node it names.
        var (status, _) = await Patch("", token, "{\"references/" + player + "\":\"" + node + "\",\"users/" + node + "/g/coins\":10}");
        Assert.Equal(HttpStatusCode.OK, status);
        return (player, node);
    }

    /// <summary>
    /// Keeps the header and signature of a real proof but swaps in a payload naming another player,
    /// so the signature no longer matches what it signs. The proof must have three dot-separated
    /// parts.
    /// </summary>
    static string Tampered(string _proof, string _player)
    {
        string[] parts = _proof.Split('.');
        // Token parts use the URL form of Base64, without padding and with - and _ in place of +
        // and /.
        string payload = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"sub\":\"" + _player + "\",\"iss\":\"kestal-server\",\"aud\":\"kestal-games\",\"exp\":4102444800}"))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return parts[0] + "." + payload + "." + parts[2];
    }

    [Fact]
    public async Task TheGameServiceIdAlone_NeitherReadsNorRepointsTheReference_NorReachesTheSave()
    {
        var (player, node) = await Victim();
        var (stranger, _, _) = await SignUp();

        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("references/" + player, stranger))).status);
        // Tries to repoint the reference and create the new target in one request; the whole patch
        // has to be refused.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Patch("", stranger, "{\"references/" + player + "\":\"-Nstranger0000000000\",\"users/-Nstranger0000000000/g/x\":1}")).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("users/" + node, stranger))).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Patch("users/" + node + "/g", stranger, "{\"coins\":0}")).status);
        // Read with the operator token, Get's default, so 10 shows that the refused write of 0
        // changed nothing.
        Assert.Equal(10, (int)(await Get("users/" + node + "/g/coins"))!);
    }

    [Fact]
    public async Task AProofThatIsForged_OfAnotherKind_OrPastItsTime_LinksNothing()
    {
        var (player, node) = await Victim();
        var (_, ownProof) = await GameSignIn("stranger");
        var (stranger, _, _) = await SignUp();

        // The id token is valid in all four cases, so the refusal comes from the proof: altered
        // payload, an id token used as proof, empty text, and three parts that are no token.
        foreach (string proof in new[] { Tampered(ownProof, player), stranger, "", "not.a.token" })
            Assert.Equal(HttpStatusCode.Unauthorized, await Link(stranger, proof));
        // A proof is shown with an account's token, never on its own.
        var (_, victimProof) = await GameSignIn("victim");
        Assert.Equal(HttpStatusCode.Unauthorized, await Link(null, victimProof));
        var later = DateTime.UtcNow.AddDays(2);
        server.utcNow = () => later;
        // Signed up after the clock moved, so this id token is current and only the proof is two
        // days old.
        var (fresh, _, _) = await SignUp();
        Assert.Equal(HttpStatusCode.Unauthorized, await Link(fresh, victimProof));
        // The clock goes back before the reads below, so the stranger's earlier id token is not
        // refused merely for its age.
        server.utcNow = static () => DateTime.UtcNow;

        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("references/" + player, stranger))).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("users/" + node, stranger))).status);
    }

    [Fact]
    public async Task TheHoldersSecondDevice_LinksWithItsProof_AndReachesTheSave()
    {
        var (player, node) = await Victim();
        // Signing in to the same profile again stands for the second device; its proof must lead
        // to the player id Victim returned.
        var (_, proof) = await GameSignIn("victim");
        var (second, _, _) = await SignUp();

        Assert.Equal(HttpStatusCode.OK, await Link(second, proof));

        Assert.Equal(node, (string?)await Get("references/" + player, second));
        Assert.Equal(10, (int)(await Get("users/" + node + "/g/coins", second))!);
        Assert.Equal(HttpStatusCode.OK, (await Patch("users/" + node + "/g", second, "{\"coins\":11}")).status);
    }

    [Fact]
    public async Task ADeviceReference_AnswersOnlyItsOwner_AndLinksNobody()
    {
        var (owner, _, _) = await SignUp();
        const string node = "-Ndevice000000000000";
        Assert.Equal(HttpStatusCode.OK, (await Patch("", owner, "{\"references_devices/DEV1\":\"" + node + "\",\"users/" + node + "/g/coins\":3}")).status);
        var (stranger, _, _) = await SignUp();

        Assert.Equal(node, (string?)await Get("references_devices/DEV1", owner));
        // Get asserts status 200, so a stranger sees a JSON null here, unlike the 401 for a
        // game-service reference.
        Assert.Null(await Get("references_devices/DEV1", stranger));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("users/" + node, stranger))).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Patch("", stranger, "{\"references_devices/DEV1\":\"-Nstranger0000000000\",\"users/-Nstranger0000000000/g/x\":1}")).status);
        Assert.Equal(node, (string?)await Get("references_devices/DEV1"));
    }
}
