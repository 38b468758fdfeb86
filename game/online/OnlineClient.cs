using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The transport to the game's server: one call, one request, no retries. Never throws: a request that does not
/// reach the server, or runs past the time-out, answers code 0. The token goes only to the base address it was
/// given with, and never into the log.
/// </summary>
public sealed class OnlineClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    // A house is the largest answer; anything far past it is not an answer of ours.
    public const int MaxAnswerBytes = 32 * 1024 * 1024;

    static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    readonly HttpClient http;

    readonly EngineLog log;
    readonly TimeProvider clock;

    /// <param name="clock">Runs the time-outs (the system's by default; tests hand in one they move themselves).</param>
    public OnlineClient(string baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null, EngineLog? log = null,
        TimeProvider? clock = null)
    {
        this.log = log ?? new EngineLog();
        this.clock = clock ?? TimeProvider.System;
        BaseAddress = baseAddress.TrimEnd('/');
        Timeout = timeout ?? DefaultTimeout;
        // No redirects (a token must not follow one to another host) and no cookie jar.
        http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public string BaseAddress { get; }
    public TimeSpan Timeout { get; }

    /// <summary>The session token; authenticated calls carry it while it is not empty.</summary>
    internal string? Token { get; set; }

    /// <summary>Sends one request; the task always completes with an answer.</summary>
    public async Task<OnlineAnswer> Send(string method, string route, JsonObject? body, bool authenticated)
    {
        using var cts = new CancellationTokenSource(Timeout, clock);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), BaseAddress + route);
            if (body != null)
            {
                var bytes = Encoding.UTF8.GetBytes(body.ToJsonString(Compact));
                var content = new ByteArrayContent(bytes);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Content = content;
            }
            if (authenticated && !string.IsNullOrEmpty(Token))
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string? text = await ReadCapped(response.Content, cts.Token).ConfigureAwait(false);
            return new OnlineAnswer(code, ParseObject(text));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            // Only the route and the kind of failure: no address parts the player typed, no token.
            log.Warn("Tobrisca: online " + method + " " + route + " did not reach the server (" + e.GetType().Name + ")");
            return OnlineAnswer.Unreached;
        }
    }

    static async Task<string?> ReadCapped(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength is > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        try { return new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>The answer object, or null for an empty text or one that is not a JSON object.</summary>
    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    public void Dispose() => http.Dispose();
}
