using System.Text.Json;
using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The game's server wallet against the real server through a proxy that breaks one request of each wallet
/// operation: whatever the fault, the operation is applied exactly once and the game ends up showing the server's
/// wallet.
/// </summary>
public sealed class FaultProxyTests : GameTest
{
    // Made on first use: the base constructor boots the game, which asks for the address, before this class's own.
    private FaultProxy proxy => proxyMade ??= new FaultProxy(() => Server.Url);
    private FaultProxy? proxyMade;

    protected override string BackendUrl => proxy.Url + "/";

    public override void Dispose()
    {
        base.Dispose();
        proxyMade?.Dispose();
    }

    private (int Coins, int Shield, int Slow) OnServer()
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, Server.Url + "/api/wallet");
        request.Headers.Add("X-Device-Id", DeviceIdentity.Id);
        request.Headers.Add("X-Tz-Offset", "180");
        var json = JsonDocument.Parse(http.Send(request).Content.ReadAsStringAsync().Result).RootElement.GetProperty("wallet");
        return (json.GetProperty("coins").GetInt32(), json.GetProperty("shield").GetInt32(), json.GetProperty("slow").GetInt32());
    }

    private void Settle()
    {
        // the queue's loop tries again every 15 s of game time; frames are stepped until nothing waits
        StepUntil(() => Wallet.PendingCount == 0 && !Wallet.IsSending, 40);
        RefreshWallet();
    }

    public static TheoryData<Fault> Faults => new()
    {
        Fault.None, Fault.ServerError, Fault.Unavailable, Fault.Garbage, Fault.EmptyObject, Fault.UnrelatedJson,
        Fault.Slow, Fault.ClosedMidResponse, Fault.DroppedAfterCommit,
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void every_wallet_operation_is_applied_once_whatever_happens_to_one_of_its_requests(Fault fault)
    {
        Host.FrameTime = 0.1f;
        proxy.Next("/api/wallet/run", fault);
        Wallet.ReportRun(new RunReport { runId = Guid.NewGuid().ToString("N"), coins = 250, correct = 100, battles = 30, durationSec = 600 });
        Settle();
        Assert.Equal((250, 0, 0), OnServer());

        proxy.Next("/api/wallet/buy", fault);
        string? error = "none";
        Wallet.Buy(WalletCatalog.Catalog.Single(i => i.Id == "shield1"), e => error = e);
        StepUntil(() => error != "none", 30);
        Settle();
        // a purchase whose answer was lost went on under its id: paid once, never twice
        Assert.Equal((100, 1, 0), OnServer());

        proxy.Next("/api/wallet/use", fault);
        Assert.True(Wallet.TryUse(PowerUp.Shield, Guid.NewGuid().ToString("N")));
        Settle();
        Assert.Equal((100, 0, 0), OnServer());
        Assert.Equal((100, 0, 0), (Wallet.Coins, Wallet.Owned(PowerUp.Shield), Wallet.Owned(PowerUp.SlowMotion)));
    }
}
