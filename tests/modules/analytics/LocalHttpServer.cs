using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Tests.Modules.Analytics;

/// <summary>An HTTP server on 127.0.0.1 that answers each request with the next status of its script (then 200) and
/// keeps every request body.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<int> _statuses;
    private readonly Task _serving;

    public LocalHttpServer(params int[] statuses)
    {
        _statuses = new ConcurrentQueue<int>(statuses);
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/2/httpapi";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public string Url { get; }

    public ConcurrentQueue<JsonElement> Requests { get; } = new();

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
            using (var reader = new StreamReader(context.Request.InputStream))
                Requests.Enqueue(JsonDocument.Parse(await reader.ReadToEndAsync()).RootElement.Clone());
            context.Response.StatusCode = _statuses.TryDequeue(out var status) ? status : 200;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}
