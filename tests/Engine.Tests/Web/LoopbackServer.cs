using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>A web server on 127.0.0.1 and a free port for the duration of one test class; subclasses map its routes.</summary>
public abstract class LoopbackServer : IAsyncLifetime
{
    WebApplication? app;
    public string Base { get; private set; } = "";

    /// <summary>Adds the routes, before the server starts.</summary>
    protected abstract void Map(WebApplication app);

    public virtual async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        Map(app);
        await app.StartAsync();
        Base = app.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (app is not null) { await app.StopAsync(); await app.DisposeAsync(); }
    }
}
