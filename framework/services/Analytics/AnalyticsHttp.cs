using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestal.CloudSync;

namespace Kestal;

/// <summary>
/// The providers' transport: JSON posts to the real service when its keys are set, else to the stand-in server's
/// collector. Plain http is refused except to this machine.
/// </summary>
internal static class AnalyticsHttp
{
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The stand-in collector's base address, or null when the online services are off.</summary>
    public static async Task<string?> CollectorBase()
    {
        if (!FirebaseGeneral.firebaseDeps)
            return null;
        OnlineEndpoints? endpoints = await OnlineEndpoints.ready.ConfigureAwait(false);
        return endpoints is null ? null : endpoints.databaseUrl.TrimEnd('/') + "/collect";
    }

    public static async Task<bool> Post(string _url, string _body, string? _authorization, CancellationToken _cancel)
    {
        if (!Uri.TryCreate(_url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return false;
        using var request = new HttpRequestMessage(HttpMethod.Post, uri);
        request.Content = new StringContent(_body, Encoding.UTF8, "application/json");
        if (_authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", _authorization);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var answer = await s_client.SendAsync(request, _cancel).ConfigureAwait(false);
        return answer.IsSuccessStatusCode;
    }

    /// <summary>A parameter value as JSON; numbers stay numbers, anything else becomes its invariant text.</summary>
    public static JsonNode? Value(object? _value) => _value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        bool b => JsonValue.Create(b),
        IFormattable f => JsonValue.Create(f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(_value.ToString()),
    };

    public static string Batch(IReadOnlyList<string> _events)
    {
        var text = new StringBuilder(2 + _events.Count * 160);
        text.Append('[');
        for (int i = 0; i < _events.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(_events[i]);
        }
        return text.Append(']').ToString();
    }
}
