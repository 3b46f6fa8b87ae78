using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tests.Modules.Analytics;

/// <summary>An HTTP server on 127.0.0.1 that answers each request with the next status of its script (then 200),
/// at once or after a delay (or never), and keeps every request whole: method, path and query, headers, body, and
/// when it came.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _statuses;
    private readonly Task _serving;
    private readonly TimeSpan _answerAfter;
    private readonly CancellationTokenSource _stopping = new();

    public LocalHttpServer(params int[] statuses) : this(TimeSpan.Zero, statuses) { }

    /// <param name="answerAfter">How long each answer waits; <see cref="Timeout.InfiniteTimeSpan"/> never answers.</param>
    public LocalHttpServer(TimeSpan answerAfter, params int[] statuses)
    {
        _answerAfter = answerAfter;
        _statuses = new ConcurrentQueue<int>(statuses);
        // a free port can be taken by a test beside this one before the listener binds it: then another is tried
        var port = 0;
        for (var attempt = 1; ; attempt++)
        {
            port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                _listener.Close();
                _listener = new HttpListener();
            }
        }
        Url = $"http://127.0.0.1:{port}/2/httpapi";
        _serving = Task.Run(Serve);
    }

    public string Url { get; }

    public ConcurrentQueue<Request> Requests { get; } = new();

    /// <summary>The bodies of the answers, in order, one taken by each answer while any are left (then none).</summary>
    public ConcurrentQueue<string> AnswerBodies { get; } = new();

    /// <summary>The JSON bodies of the requests so far, in order.</summary>
    public List<JsonElement> Bodies => Requests.Select(static r => JsonDocument.Parse(r.Body).RootElement.Clone()).ToList();

    /// <summary>One request as it came over the wire: the request line and headers, and the body apart.</summary>
    public sealed record Request(string Head, string Body, DateTime Received);

    /// <summary>A port nothing listens on (the server's own choice of a free one, closed again).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var head = new StringBuilder($"{context.Request.HttpMethod} {context.Request.RawUrl}\n");
            foreach (var name in context.Request.Headers.AllKeys) head.Append(name).Append(": ").Append(context.Request.Headers[name]).Append('\n');
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                Requests.Enqueue(new Request(head.ToString(), await reader.ReadToEndAsync(), DateTime.UtcNow));
            var status = _statuses.TryDequeue(out var scripted) ? scripted : 200;
            var body = AnswerBodies.TryDequeue(out var text) ? text : null;
            if (_answerAfter == TimeSpan.Zero) Answer(context, status, body);
            else _ = AnswerLater(context, status, body);
        }
    }

    private static void Answer(HttpListenerContext context, int status, string? body)
    {
        context.Response.StatusCode = status;
        if (body != null)
        {
            context.Response.ContentType = "application/json";
            context.Response.Close(Encoding.UTF8.GetBytes(body), willBlock: true);
            return;
        }
        context.Response.Close();
    }

    private async Task AnswerLater(HttpListenerContext context, int status, string? body)
    {
        try
        {
            await Task.Delay(_answerAfter, _stopping.Token);
            Answer(context, status, body);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
            // stopped before the answer was due: the listener drops the connection
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        // Close alone: after a Stop, Close lets go of the port a second time by binding it again, which fails once
        // a test beside this one has taken the port
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
