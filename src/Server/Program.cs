using Tamborin.Server;

// Standalone: settings from appsettings.json, environment (Server__AppSecret=...) and the command
// line (--Server:DataFolder=...); URLs with --urls or ASPNETCORE_URLS.
var builder = WebApplication.CreateBuilder(args);
var options = builder.Configuration.GetSection(ServerOptions.SectionName).Get<ServerOptions>() ?? new ServerOptions();
ServerApp.ConfigureServices(builder, options);
var app = builder.Build();
try
{
    await ServerApp.MapAsync(app);
}
catch (DataFolderInUseException ex)
{
    // One clear line instead of a stack trace: the usual cause is a second start by mistake.
    await Console.Error.WriteLineAsync(ex.Message);
    await app.DisposeAsync();
    return 1;
}
await app.RunAsync();
return 0;

/// <summary>Entry point; public so tests can host the app with WebApplicationFactory.</summary>
public partial class Program;
