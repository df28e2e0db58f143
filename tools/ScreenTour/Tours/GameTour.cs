using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The game as played: the menu, a run in each world with gates ahead, steering across the lanes, a battle with an enemy squad, the shield
/// bubble, slow motion and the end of a run.
/// </summary>
public sealed class GameTour : ITour
{
    public string Name => "game";

    // The device wallet, so that boosts can be bought without a server.
    public IBackendService? Backend { get; } = new OfflineBackendService();

    // Enough coins for both boosts in the device wallet, bought through the shop.
    private static void Stock(GameManager g, PowerUp item)
    {
        EngineContext.Current.Settings.SetInt(LocalWalletService.CoinKey, g.Wallet.Coins + 1000);
        var offer = WalletCatalog.Catalog.First(c => c.Item == item && c.Amount == 1);
        g.Wallet.Buy(offer, null);
    }

    private static void Run(GameManager g, int world)
    {
        g.StartRun();
        g.WorldTheme.SetTheme(world, true);
        g.Track.SetTheme(world, true);
    }

    public void Script(TourScript s)
    {
        s.Add(_ => { }, "menu", 96);
        for (int i = 0; i < Theme.All.Count; i++)
        {
            int world = i;
            s.Add(g => Run(g, world), "run_world_" + world, 75);
        }

        // steered as a player would, with the keys: to the left lane, then across to the right one
        s.Add(g => Run(g, 1), null, 40);
        s.Add(_ => EngineContext.Current.Input.PressKey(Key.Left), "steer_left", 40);
        s.Add(_ => EngineContext.Current.Input.ReleaseKey(Key.Left), null, 1);
        s.Add(_ => EngineContext.Current.Input.PressKey(Key.Right), "steer_right", 70);
        s.Add(_ => EngineContext.Current.Input.ReleaseKey(Key.Right), "steer_pass", 40);

        s.Add(g =>
        {
            Run(g, 0);
            g.PlayerCrowd.SetCount(120, false);
            g.PlayerCrowd.RefreshLabel();
        }, null, 20);
        s.Add(g => g.PlaceSquad(70, 7f), "battle_approach", 12);
        s.Add(_ => { }, "battle", 8);
        s.Add(_ => { }, "battle_won", 60);

        s.Add(g =>
        {
            Run(g, 2);
            Stock(g, PowerUp.Shield);
            g.UseBoost(PowerUp.Shield);
        }, "shield", 40);
        s.Add(g =>
        {
            Stock(g, PowerUp.SlowMotion);
            g.UseBoost(PowerUp.SlowMotion);
        }, "slow_motion", 60);

        s.Add(g => g.PlaceSquad(400, 6f), "overrun", 45);
        // The continue offer, when one is made, runs out on its own before the game over shows.
        s.Add(_ => { }, "run_end", 30);
        s.Add(_ => { }, "game_over", 540);
    }
}
