/*
 * Flies coins from a given element into the menu's wallet icon. CoinBurst converts both ends of
 * the flight with ToCanvas, creates one icon per coin and hands each to a tween that moves,
 * shrinks and finally destroys it. Without a source element, a canvas or a menu icon it does
 * nothing.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;

namespace Tallyvale.UI;

public sealed partial class UIManager
{
    private void BuildMenu() { }
    public void RefreshAccount() { }
    public void RefreshWallet() { }
    private void RefreshRewardBadges() { }

    /// <summary>Coins fly on curved paths from an element into the menu's wallet icon, above every screen.</summary>
    private void CoinBurst(RectTransform? from, int count)
    {
        if (from is null || menuCoinIcon is null || canvasRt is null) return;
        // worked out in the canvas's own units, so the layout pass never fights the flight
        Vector2 centre = canvasRt.Rect.Center;
        // Subtracting the centre gives positions relative to the centre anchor the coins are
        // created with.
        Vector2 start = ToCanvas(from.Position) - centre;
        Vector2 end = ToCanvas(menuCoinIcon.Position) - centre;
        var rng = Random.Shared;
        for (int i = 0; i < count; i++)
        {
            var coin = UIFactory.Icon(canvasRt, Art.Coin, Center, start, new Vector2(80f, 80f));
            coin.SceneObject.Name = "BurstCoin";
            var rt = coin.RectTransform;
            Vector2 mid = start + new Vector2(Lerp(-220f, 220f, rng.NextSingle()), Lerp(-80f, 260f, rng.NextSingle()));
            int index = i;
            Tween.Run(rt, 0.75f, k =>
            {
                float c = Math.Clamp(k, 0f, 1f);
                float u = 1f - c;
                // A quadratic curve: halfway it is a quarter start, half mid and a quarter end, so
                // mid bends the path without being touched.
                rt.AnchoredPosition = u * u * start + 2f * u * c * mid + c * c * end;
                float sc = 1.1f - 0.5f * c;
                rt.LocalScale = new Vector3(sc, sc, 1f);
            }, Ease.InOutSine, done: () =>
            {
                // Even indices only: 12 coins make 6 sounds.
                if (index % 2 == 0) gm?.PlaySfx(Sound.Coin, 0.5f);
                SceneObject.Destroy(rt.SceneObject);
            }, unscaled: true, delay: 0.035f * i);
        }
    }

    private Vector2 ToCanvas(Vector3 world)
    {
        var p = canvasRt!.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
