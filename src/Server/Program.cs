using Tamborin.Server;

// Standalone: settings from appsettings.json, environment (Server__AppSecret=...) and the command
// line (--Server:DataFolder=...); URLs with --urls or ASPNETCORE_URLS.
var builder = WebApplication.CreateBuilder(args);
var options = builder.Configuration.GetSection(ServerOptions.SectionName).Get<ServerOptions>() ?? new ServerOptions();
ServerApp.ConfigureServices(builder, options);
var app = builder.Build();
await ServerApp.MapAsync(app);
await app.RunAsync();

/// <summary>Entry point; public so tests can host the app with WebApplicationFactory.</summary>
public partial class Program;
