/*
 * Plays the server side of an SMTP exchange so that mail tests can check what a client really
 * sends. The constructor starts the listener and a background loop, which serves one client at a
 * time and answers line by line until QUIT or a closed connection. Received lines go into Commands
 * and finished bodies into Messages, both filled by the loop while the test runs. Dispose cancels
 * the loop and waits for it to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallyvale.Server.Tests;

/// <summary>Just enough SMTP on loopback to take one message at a time, with or without a login, and keep what it was told.</summary>
public sealed class FakeSmtpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side; Port reads back
    /// the number chosen.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public List<string> Commands { get; } = [];
    public List<string> Messages { get; } = [];

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>When set, connections are taken and never answered, as a stuck mail server does.</summary>
    private readonly bool silent;

    public FakeSmtpServer(bool silent = false)
    {
        this.silent = silent;
        listener.Start();
        loop = Task.Run(AcceptAsync);
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                // The client is held until Dispose cancels the token, and that cancellation also
                // ends the loop.
                if (silent)
                    await Task.Delay(Timeout.Infinite, stop.Token);
                await ServeAsync(client.GetStream());
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    private async Task ServeAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 fake ESMTP");
        while (await reader.ReadLineAsync(stop.Token) is string line)
        {
            lock (Commands)
                Commands.Add(line);
            var verb = line.Split(' ')[0].ToUpperInvariant();
            switch (verb)
            {
                // A dash after 250 means more lines follow, a space marks the last. STARTTLS is
                // not offered, so a client that insists on it has to give up.
                case "EHLO":
                    await writer.WriteLineAsync("250-fake");
                    await writer.WriteLineAsync("250 AUTH PLAIN");
                    break;
                case "AUTH":
                    await writer.WriteLineAsync("235 ok");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go on");
                    var message = new StringBuilder();
                    while (await reader.ReadLineAsync(stop.Token) is string data && data != ".")
                        message.Append(data).Append('\n');
                    // Stored before the 250 goes out, so a client that has its answer can count on
                    // the message being in the list.
                    lock (Messages)
                        Messages.Add(message.ToString());
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    await writer.WriteLineAsync("250 ok");
                    break;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // The five seconds keep a loop that does not end from hanging the test run.
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
