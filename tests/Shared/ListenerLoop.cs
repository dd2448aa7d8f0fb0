using System.Net;
using System.Net.Sockets;

namespace KwixBird.Tests.Shared;

/// <summary>The tests' loopback servers: a port to listen on, and the accept loop that handles each request on its own task until the listener stops.</summary>
internal static class ListenerLoop
{
    /// <summary>A loopback port that is free at the time of asking.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static async Task ServeEachAsync(this HttpListener listener, Func<HttpListenerContext, Task> handle)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => handle(context));
        }
    }
}
