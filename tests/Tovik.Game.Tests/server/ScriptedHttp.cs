using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tovik.Protocol;

namespace Tovik.Tests.Server;

/// <summary>
/// An HTTP handler that answers from a script: each request waits for the next scripted answer
/// (or for one released later), and every request is kept with its headers and body.
/// </summary>
public sealed class ScriptedHttp : HttpMessageHandler
{
    private readonly ConcurrentQueue<TaskCompletionSource<HttpResponseMessage>> _answers = new();
    private readonly ConcurrentQueue<Sent> _sent = new();

    /// <summary>Runs as each request arrives, on the transfer's thread, before it is answered.</summary>
    public Action? OnSend { get; set; }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<Sent> Requests => [.. _sent];

    /// <summary>Queues an answer for the next request that has none.</summary>
    public void Answer(HttpResponseMessage response)
    {
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        answer.SetResult(response);
        _answers.Enqueue(answer);
    }

    /// <summary>Queues an answer that is given only when the returned source is completed.</summary>
    public TaskCompletionSource<HttpResponseMessage> Hold()
    {
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _answers.Enqueue(answer);
        return answer;
    }

    /// <summary>A game-server answer: the code and the payload encrypted as the server does.</summary>
    public void AnswerGame(int error, object? payload = null) => Answer(Game(error, payload));

    public static HttpResponseMessage Game(int error, object? payload = null) => Json(new JObject
    {
        ["error"] = error,
        ["message"] = "",
        ["data"] = payload is null ? "" : EnvelopeCipher.Encrypt(JsonConvert.SerializeObject(payload), Secrets.ShippedServerKeySecret),
    }.ToString(Formatting.None));

    public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    /// <summary>The decrypted connection record of the <paramref name="index"/>th request.</summary>
    public JObject Connection(int index) =>
        JObject.Parse(EnvelopeCipher.Decrypt((string)JObject.Parse(Requests[index].Body)["data"]!, Secrets.ShippedServerKeySecret));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        OnSend?.Invoke();
        _sent.Enqueue(new Sent(request.RequestUri!, request.Headers.Authorization?.ToString(), request.Content?.Headers.ContentType?.ToString(), body));
        if (!_answers.TryDequeue(out var answer))
        {
            throw new HttpRequestException("No answer scripted.");
        }

        return await answer.Task.WaitAsync(cancellationToken);
    }

    /// <summary>One request as it reached the handler.</summary>
    public sealed record Sent(Uri Url, string? Authorization, string? ContentType, string Body);
}
