using System.Net;

namespace KwixBird.Tests.Shared;

/// <summary>The accept loop of the tests' loopback servers: each request is handled on its own task until the listener stops.</summary>
internal static class ListenerLoop
{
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
