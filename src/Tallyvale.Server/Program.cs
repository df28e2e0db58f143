using Tallyvale.Server;
using Tallyvale.Server.Storage;

var builder = WebApplication.CreateBuilder(args);
builder.AddServer();
var app = builder.Build();
try
{
    await app.UseServerAsync();
}
catch (StoreStartException e)
{
    Console.Error.WriteLine("Tallyvale server did not start. " + e.Message);
    return 1;
}
await app.RunAsync();
return 0;

/// <summary>The host's entry point; public so the tests can start it in memory.</summary>
public partial class Program;
