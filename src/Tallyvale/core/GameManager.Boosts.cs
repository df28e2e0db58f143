/*
 * Spends the two timed boosts and runs their effects. UseBoost checks the run's state and limit,
 * takes one from the wallet and starts the effect; UpdateBoosts then counts the timers down by dt
 * and ends it. The slow timer only says whether slow motion is on, while slowMul is the eased
 * factor that follows it. BuildShieldBubble needs the crowd to exist, and until it has run the
 * null checks leave out the bubble but not the shield.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Core;

// The shield and slow-motion boosts.
public sealed partial class GameManager
{
    private static readonly Color BubbleColor = new(0.35f, 0.8f, 1f, 0.22f);

    public bool UseBoost(PowerUp p)
    {
        if (State != GameState.Playing || Paused) return false;
        bool known = p is PowerUp.Shield or PowerUp.SlowMotion;
        string name = Loc.T(p == PowerUp.Shield ? "boost.shield" : "boost.slow");
        if (p == PowerUp.SlowMotion && slowTimer > 0f) return false;
        if (p == PowerUp.Shield && shieldActive) return false;
        if (!known || BoostUsesLeft(p) <= 0)
        {
            UiFeedback(Loc.F("boost.limit", name, MaxBoostPerRun), Palette.UiOrange);
            return false;
        }
        // The wallet comes last, so a refusal above costs the player nothing, and the per-run
        // counters rise only once it has paid.
        if (!Wallet.TryUse(p, runId))
        {
            UiFeedback(Loc.F("boost.none", name), Palette.UiOrange);
            return false;
        }
        Play(Sound.Boost, 0.9f, 0f);
        if (p == PowerUp.SlowMotion)
        {
            slowTimer = SlowDuration;
            slowsUsed++;
            UiBanner(Loc.T("banner.slow"));
            UiFlash(new Color(0.4f, 0.75f, 1f, 0.3f), 0.5f);
        }
        else
        {
            shieldsUsed++;
            SetShield(true);
            UiBanner(Loc.T("banner.shield"));
        }
        UiRefreshBoosts();
        return true;
    }

    public int BoostUsesLeft(PowerUp p) => p switch
    {
        PowerUp.Shield => Math.Max(0, MaxBoostPerRun - shieldsUsed),
        PowerUp.SlowMotion => Math.Max(0, MaxBoostPerRun - slowsUsed),
        _ => 0,
    };

    public bool BoostActive(PowerUp p) => p switch
    {
        PowerUp.Shield => shieldActive,
        PowerUp.SlowMotion => slowTimer > 0f,
        _ => false,
    };

    /// <summary>
    /// Switching off also zeroes the timer, which the countdown may have taken below zero.
    /// </summary>
    private void SetShield(bool on)
    {
        shieldActive = on;
        shieldTimer = on ? ShieldDuration : 0f;
        shieldBubble?.SceneObject.SetActive(on);
        UiRefreshBoosts();
    }

    private void UpdateBoosts(float dt)
    {
        float oldSlow = slowTimer;
        slowTimer = MathF.Max(0f, slowTimer - dt);
        // Eases at 2.5 per second, so going from 1 to a SlowSpeed of 0.5 takes 0.2 s, and so does
        // the way back.
        slowMul = Mathf.MoveTowards(slowMul, slowTimer > 0f ? SlowSpeed : 1f, 2.5f * dt);
        // The clamp above lands on exactly 0, so this holds only in the frame where the timer runs
        // out.
        if (oldSlow > 0f && slowTimer == 0f) UiRefreshBoosts();

        if (shieldActive)
        {
            shieldTimer -= dt;
            if (shieldTimer <= 0f) SetShield(false);
        }

        // Full tint at half speed: a slowMul of 0.75 gives 0.5, and 0.5 gives 1.
        float tint = slowMul < 0.999f ? Math.Clamp((1f - slowMul) * 2f, 0f, 1f) : 0f;
        UiSetSlowTint(tint);

        if (shieldBubble is not null && shieldBubble.SceneObject.ActiveSelf)
        {
            float r = crowd.Radius * 2.2f + 2.2f;
            float c = 1f + 0.04f * MathF.Sin(6f * Time.Seconds);
            shieldBubble.LocalScale = new Vector3(r * c, r * 0.8f * c, r * c);
            shieldBubble.LocalRotation = shieldBubble.LocalRotation * Transform.Euler(0f, 60f * dt, 0f);
        }
    }

    private void ResetBoosts()
    {
        shieldsUsed = slowsUsed = 0;
        shieldActive = false;
        shieldTimer = 0f;
        slowTimer = 0f;
        // Set at once, not eased, so no slowdown carries over.
        slowMul = 1f;
        shieldBubble?.SceneObject.SetActive(false);
        if (UiExists)
        {
            UiSetSlowTint(0f);
            UiRefreshBoosts();
        }
    }

    private void BuildShieldBubble()
    {
        var mat = MaterialLib.Transparent(BubbleColor);
        shieldBubble = MeshLib.Part(crowd.Transform, MeshLib.Sphere, mat, new Vector3(0f, 0.4f, 0f), new Vector3(3f), false, "ShieldBubble");
        shieldBubble.SceneObject.SetActive(false);
    }
}
