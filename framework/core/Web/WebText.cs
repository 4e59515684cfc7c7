using System.Net;
using System.Net.Http.Headers;

namespace Kestal.Web;

/// <summary>
/// Plain-text GET of a web function. Certificates are checked as the platform checks them (nothing here relaxes
/// that), and plain http is refused except to this machine, since later services apply the answers as they come.
/// Any failure (refused address, network error, an answer other than success, an empty text) gives null.
/// </summary>
internal static class WebText
{
    const int MaxAnswerBytes = 1 << 20;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        MaxResponseContentBufferSize = MaxAnswerBytes,
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static bool IsAllowed(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri))
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps)
            return true;
        return uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)));
    }

    public static async Task<string?> Get(string url, CancellationToken cancel)
    {
        if (!IsAllowed(url, out Uri? uri))
            return null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain"));
            using var answer = await s_client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                return null;
            string text = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            return text.Length == 0 ? null : text;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
