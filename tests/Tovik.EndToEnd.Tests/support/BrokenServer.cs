/*
 * Hosts a minimal web application whose one terminal handler sends the status and body given to
 * StartAsync, whatever the path or method. The constructor is private, so a caller gets an
 * instance, and its Address, only once the port is bound.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tovik.EndToEnd.Tests.Support;

/// <summary>A server on loopback that answers every request with one broken answer: an HTTP 500, or text that is not JSON.</summary>
public sealed class BrokenServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BrokenServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<BrokenServer> StartAsync(int status, string body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port, so the real address is read only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Run(async context =>
        {
            context.Response.StatusCode = status;
            // Stays JSON even for a body that is not, so the header does not reveal the broken
            // text.
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BrokenServer(app, new Uri(address + "/"));
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
