/*
 * Posts one request for the remote configuration and turns the answer into a map of texts, with
 * parsers that later read those texts as numbers or booleans. Run looks up the endpoints, builds
 * the address and body, sends them and passes the answer to ReadEntries. The outcome is carried by
 * the returned object's fields rather than by an exception for the network and parsing failures
 * handled here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Kestal.CloudSync;
using Kestal.Web;

namespace Kestal.Remote;

/// <summary>
/// One fetch of the remote configuration in the service's REST form: the template's entries as texts, or why
/// there are none (an error, throttling with its end time). An answer that cannot be read is a failed fetch, and
/// nothing of it is applied.
/// </summary>
internal sealed class RemoteFetch
{
    /// <summary>
    /// True only when entries is not null; an empty map still counts as completed.
    /// </summary>
    public bool completed;
    public bool throttled;
    /// <summary>
    /// In UTC, and set only together with throttled.
    /// </summary>
    public DateTime throttleEnd;
    public Dictionary<string, string>? entries;

    /// <summary>
    /// One client serves each run, so connections can be reused. Passing 20 seconds or 4 &lt;&lt;
    /// 20 = 4,194,304 bytes of answer makes the request throw, which Run turns into a failed fetch.
    /// </summary>
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(20), MaxResponseContentBufferSize = 4 << 20 };

    /// <summary>Requests sent (tests check there is one per run).</summary>
    public static int requests;

    public static async Task<RemoteFetch> Run(string _instanceId)
    {
        var result = new RemoteFetch();
        var endpoints = await OnlineEndpoints.ready.ConfigureAwait(false);
        if (endpoints is null)
            return result;
        string url = endpoints.remoteConfigUrl + "/v1/projects/" + Uri.EscapeDataString(endpoints.projectId)
            + "/namespaces/firebase:fetch?key=" + Uri.EscapeDataString(endpoints.apiKey);
        // A refused address returns before the request counter moves.
        if (!WebText.IsAllowed(url, out Uri? uri))
            return result;
        // Serializing the ids adds their quotes and escapes, so a quote or backslash inside an id
        // cannot break the JSON.
        string body = "{\"appInstanceId\":" + JsonSerializer.Serialize(_instanceId) + ",\"appId\":" + JsonSerializer.Serialize(endpoints.appId) + "}";
        try
        {
            // Counted before sending, so a post that fails is counted too; the increment is atomic
            // because runs may overlap.
            Interlocked.Increment(ref requests);
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var answer = await s_client.PostAsync(uri, content).ConfigureAwait(false);
            string text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Tested before the general status check, which would otherwise report throttling as a
            // plain failure.
            if ((int)answer.StatusCode == 429)
            {
                result.throttled = true;
                // Delta is null when the header is missing or gives a date instead of seconds; the
                // wait is then one minute. A header of 120 gives two minutes from now.
                var wait = answer.Headers.RetryAfter?.Delta ?? TimeSpan.FromMinutes(1);
                result.throttleEnd = DateTime.UtcNow + wait;
                return result;
            }
            if (!answer.IsSuccessStatusCode)
                return result;
            result.entries = ReadEntries(text);
            result.completed = result.entries is not null;
            if (!result.completed)
                Debug.LogError("KESTAL: the remote configuration answer could not be read; nothing of it is applied");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
        }
        return result;
    }

    /// <summary>
    /// Null means the text is unreadable and fails the fetch; an empty map means a readable answer
    /// with nothing in it.
    /// </summary>
    static Dictionary<string, string>? ReadEntries(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            // An object without this property is a valid answer with no entries.
            if (!root.TryGetProperty("entries", out var list))
                return entries;
            if (list.ValueKind != JsonValueKind.Object)
                return null;
            // Values that are not strings keep their raw JSON, so a bare true becomes the text
            // "true", which TryBool accepts. A repeated name keeps its last value.
            foreach (var p in list.EnumerateObject())
                entries[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return entries;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static bool TryLong(string text, out long value)
    {
        // Whole numbers are tried first because a double cannot hold each integer above 2^53
        // exactly.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            && d >= long.MinValue && d <= long.MaxValue)
        {
            // The cast drops the fraction: "2.9" gives 2 and "-2.9" gives -2, while "1e3" gives
            // 1000.
            value = (long)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The finite check refuses "NaN" and infinities, which parse successfully; value is meaningful
    /// only when the result is true.
    /// </summary>
    public static bool TryDouble(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The configuration service's boolean texts.</summary>
    public static bool TryBool(string text, out bool value)
    {
        // Case and outer spaces are ignored, so " YES " is true. Empty or blank text is a valid
        // false, whereas an unknown word returns false with value also false, so callers must
        // check the result.
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "t" or "yes" or "y" or "on":
                value = true;
                return true;
            case "0" or "false" or "f" or "no" or "n" or "off" or "":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }
}
