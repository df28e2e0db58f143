using Tallyvale.Server;

var builder = WebApplication.CreateBuilder(args);
builder.AddServer();
var app = builder.Build();
await app.UseServerAsync();
await app.RunAsync();

/// <summary>The host's entry point; public so the tests can start it in memory.</summary>
public partial class Program;
