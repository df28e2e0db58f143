/*
 * Spends shield and slow-motion boosts and runs their effects during a run. Use checks a request,
 * asks the wallet and starts a timer; Update, given the time passed, counts the timers down, eases
 * the world's speed and animates the bubble. Reset has to come before a new run so that the use
 * counts start at zero. The bubble stays null until BuildShieldBubble makes it, and the rest works
 * without it.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// The shield and slow-motion boosts of one run: what is used and active, their timers, the slow-down of the world
/// and the bubble around the crowd.
/// </summary>
internal sealed class RunBoosts
{
    private static readonly Color BubbleColor = new(0.35f, 0.8f, 1f, 0.22f);

    private readonly GameManager run;
    private int shieldsUsed, slowsUsed;
    private bool shieldActive;
    private float shieldTimer, slowTimer;
    /// <summary>
    /// Follows slowTimer with a lag, so the world can still be slow just after the timer ends.
    /// </summary>
    private float slowMul = 1f;
    private Transform? shieldBubble;

    public RunBoosts(GameManager run) => this.run = run;

    public bool ShieldActive => shieldActive;
    /// <summary>The world's speed factor: 1, easing down to the slow speed while slow motion lasts.</summary>
    public float SlowMul => slowMul;
    public float SlowRemaining01 => Math.Clamp(slowTimer / GameManager.SlowDuration, 0f, 1f);
    public float ShieldRemaining01 => shieldActive ? Math.Clamp(shieldTimer / GameManager.ShieldDuration, 0f, 1f) : 0f;
    public Transform? ShieldBubble => shieldBubble;

    public bool Use(PowerUp p)
    {
        if (run.State != GameState.Playing || run.Paused) return false;
        bool known = p is PowerUp.Shield or PowerUp.SlowMotion;
        string name = Loc.T(p == PowerUp.Shield ? "boost.shield" : "boost.slow");
        if (p == PowerUp.SlowMotion && slowTimer > 0f) return false;
        if (p == PowerUp.Shield && shieldActive) return false;
        if (!known || UsesLeft(p) <= 0)
        {
            run.UiFeedback(Loc.F("boost.limit", name, GameManager.MaxBoostPerRun), Palette.UiOrange);
            return false;
        }
        // The wallet is asked last, so a boost that is already active or at its limit for the run
        // never reaches it.
        if (!run.Wallet.TryUse(p, run.RunId))
        {
            run.UiFeedback(Loc.F("boost.none", name), Palette.UiOrange);
            return false;
        }
        run.Play(Sound.Boost, 0.9f, 0f);
        if (p == PowerUp.SlowMotion)
        {
            // Only the timer starts here; Update then eases the speed down.
            slowTimer = GameManager.SlowDuration;
            slowsUsed++;
            run.UiBanner(Loc.T("banner.slow"));
            run.UiFlash(new Color(0.4f, 0.75f, 1f, 0.3f), 0.5f);
        }
        else
        {
            shieldsUsed++;
            SetShield(true);
            run.UiBanner(Loc.T("banner.shield"));
        }
        run.UiRefreshBoosts();
        return true;
    }

    public int UsesLeft(PowerUp p) => p switch
    {
        PowerUp.Shield => Math.Max(0, GameManager.MaxBoostPerRun - shieldsUsed),
        PowerUp.SlowMotion => Math.Max(0, GameManager.MaxBoostPerRun - slowsUsed),
        _ => 0,
    };

    public bool Active(PowerUp p) => p switch
    {
        PowerUp.Shield => shieldActive,
        PowerUp.SlowMotion => slowTimer > 0f,
        _ => false,
    };

    /// <summary>
    /// Switching on refills the full time but counts no use; shieldsUsed is raised in Use.
    /// </summary>
    public void SetShield(bool on)
    {
        shieldActive = on;
        shieldTimer = on ? GameManager.ShieldDuration : 0f;
        shieldBubble?.SceneObject.SetActive(on);
        run.UiRefreshBoosts();
    }

    /// <summary>Slow motion ends at once (the crowd fell): the world runs at full speed again.</summary>
    public void CancelSlow()
    {
        // Clearing the timer alone would let Update ease the speed back step by step.
        slowTimer = 0f;
        slowMul = 1f;
    }

    public void Update(float dt)
    {
        float oldSlow = slowTimer;
        slowTimer = MathF.Max(0f, slowTimer - dt);
        // Moves at most 2.5 per second, so a change of 0.5 takes 0.2 seconds in either direction.
        slowMul = Mathf.MoveTowards(slowMul, slowTimer > 0f ? GameManager.SlowSpeed : 1f, 2.5f * dt);
        // True only on the step where the timer runs out, so this refreshes the display once.
        if (oldSlow > 0f && slowTimer == 0f) run.UiRefreshBoosts();

        if (shieldActive)
        {
            shieldTimer -= dt;
            if (shieldTimer <= 0f) SetShield(false);
        }

        // A speed of 0.8 gives a tint of 0.4; 0.5 or less gives the full 1.
        float tint = slowMul < 0.999f ? Math.Clamp((1f - slowMul) * 2f, 0f, 1f) : 0f;
        run.UiSetSlowTint(tint);

        if (shieldBubble is not null && shieldBubble.SceneObject.ActiveSelf)
        {
            // A crowd radius of 1 gives 4.4, which the pulse then varies by 4 percent either way.
            float r = run.PlayerCrowd.Radius * 2.2f + 2.2f;
            float c = 1f + 0.04f * MathF.Sin(6f * Time.Seconds);
            shieldBubble.LocalScale = new Vector3(r * c, r * 0.8f * c, r * c);
            shieldBubble.LocalRotation = shieldBubble.LocalRotation * Transform.Euler(0f, 60f * dt, 0f);
        }
    }

    public void Reset()
    {
        shieldsUsed = slowsUsed = 0;
        // Cleared by hand because SetShield refreshes the interface without asking whether it
        // exists.
        shieldActive = false;
        shieldTimer = 0f;
        slowTimer = 0f;
        slowMul = 1f;
        shieldBubble?.SceneObject.SetActive(false);
        if (run.UiExists)
        {
            run.UiSetSlowTint(0f);
            run.UiRefreshBoosts();
        }
    }

    public void BuildShieldBubble(Crowd crowd)
    {
        var mat = MaterialLib.Transparent(BubbleColor);
        // A child of the crowd, so it moves along with it; Update replaces the starting scale
        // while the bubble is shown.
        shieldBubble = MeshLib.Part(crowd.Transform, MeshLib.Sphere, mat, new Vector3(0f, 0.4f, 0f), new Vector3(3f), false, "ShieldBubble");
        shieldBubble.SceneObject.SetActive(false);
    }
}
