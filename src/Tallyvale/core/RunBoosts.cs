/*
 * Runs the two boosts a player can spend during a run. Use checks that a boost may start, asks the
 * wallet for it and arms its timer; Update then counts the timers down, eases the world's speed
 * factor and animates the dome and ring. Each boost counts its own uses against the same per-run
 * limit. BuildShieldBubble supplies the crowd and both visuals, and until it is called the shield
 * works with nothing drawn. Reset clears the state for a new run but keeps the visuals.
 */
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// The shield and slow-motion boosts of one run: what is used and active, their timers, the slow-down of the world
/// and the bubble around the crowd.
/// </summary>
internal sealed class RunBoosts
{
    // brighter than white so the dome glows, and a brighter ring where it meets the road
    private static readonly Color BubbleColor = new(0.5f, 1.2f, 2f, 0.3f);
    private static readonly Color RingColor = new(0.7f, 1.6f, 2.6f, 0.55f);

    private readonly IRunStatus run;
    private readonly Func<IWalletService> wallet;
    private readonly RunCues cues;
    private Crowd? crowd;
    private int shieldsUsed, slowsUsed;
    private bool shieldActive;
    private float shieldTimer, slowTimer;
    private float slowMul = 1f;
    private Transform? shieldBubble;
    private Transform? shieldRing;

    public RunBoosts(IRunStatus run, Func<IWalletService> wallet, RunCues cues)
    {
        this.run = run;
        this.wallet = wallet;
        this.cues = cues;
    }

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
        // Checked before the limit, so pressing a boost that is already on is ignored without a
        // message or a use.
        if (p == PowerUp.SlowMotion && slowTimer > 0f) return false;
        if (p == PowerUp.Shield && shieldActive) return false;
        if (!known || UsesLeft(p) <= 0)
        {
            cues.Feedback(new RunNote(RunNoteKind.BoostLimit, GameManager.MaxBoostPerRun, Boost: p), Palette.UiOrange);
            return false;
        }
        // The wallet comes last, so a press refused above never reaches it.
        if (!wallet().TryUse(p, run.RunId))
        {
            cues.Feedback(new RunNote(RunNoteKind.BoostNone, Boost: p), Palette.UiOrange);
            return false;
        }
        cues.Play(Sound.Boost, 0.9f, 0f);
        if (p == PowerUp.SlowMotion)
        {
            // Only the timer is set; Update eases slowMul down, so the world does not jump to the
            // slow speed.
            slowTimer = GameManager.SlowDuration;
            slowsUsed++;
            cues.Banner(new RunNote(RunNoteKind.SlowOn));
            cues.Flash(new Color(0.4f, 0.75f, 1f, 0.3f), 0.5f);
        }
        else
        {
            // Counted before SetShield, so its RefreshBoosts call already finds the new UsesLeft.
            shieldsUsed++;
            SetShield(true);
            cues.Banner(new RunNote(RunNoteKind.ShieldOn));
        }
        cues.RefreshBoosts();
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
    /// Switching on refills the full duration and counts no use; that is left to Use.
    /// </summary>
    public void SetShield(bool on)
    {
        shieldActive = on;
        shieldTimer = on ? GameManager.ShieldDuration : 0f;
        shieldBubble?.SceneObject.SetActive(on);
        shieldRing?.SceneObject.SetActive(on);
        cues.RefreshBoosts();
    }

    /// <summary>Slow motion ends at once (the crowd fell): the world runs at full speed again.</summary>
    public void CancelSlow()
    {
        // Clearing the timer alone would leave Update easing back to full speed over several
        // frames.
        slowTimer = 0f;
        slowMul = 1f;
    }

    public void Update(float dt)
    {
        // The earlier value reveals the one frame on which the timer reaches zero, so the display
        // is refreshed once. Max stops it at exactly 0, which makes the equality test reliable.
        float oldSlow = slowTimer;
        slowTimer = MathF.Max(0f, slowTimer - dt);
        slowMul = Mathf.MoveTowards(slowMul, slowTimer > 0f ? GameManager.SlowSpeed : 1f, 2.5f * dt);
        if (oldSlow > 0f && slowTimer == 0f) cues.RefreshBoosts();

        if (shieldActive)
        {
            shieldTimer -= dt;
            if (shieldTimer <= 0f) SetShield(false);
        }

        // Follows the eased speed, not the timer, so the tint fades with it: 0.75 gives 0.5, and
        // 0.5 or less gives the full 1.
        float tint = slowMul < 0.999f ? Math.Clamp((1f - slowMul) * 2f, 0f, 1f) : 0f;
        cues.SlowTint(tint);

        if (shieldBubble is not null && shieldBubble.SceneObject.ActiveSelf)
        {
            // A crowd radius of 1 gives a width of 4.4 and a height of 3.52, pulsing by 4 percent
            // either way.
            float r = (crowd?.Radius ?? 0f) * 2.2f + 2.2f;
            float c = 1f + 0.04f * MathF.Sin(6f * Time.Seconds);
            shieldBubble.LocalScale = new Vector3(r * c, r * 0.8f * c, r * c);
            shieldBubble.LocalRotation = shieldBubble.LocalRotation * Transform.Euler(0f, 60f * dt, 0f);
            if (shieldRing is not null) shieldRing.LocalScale = new Vector3(r * c * 0.98f, 0.02f, r * c * 0.98f);
        }
    }

    public void Reset()
    {
        // Fields are cleared directly, not through SetShield, so the display refreshes once, after
        // everything is reset.
        shieldsUsed = slowsUsed = 0;
        shieldActive = false;
        shieldTimer = 0f;
        slowTimer = 0f;
        slowMul = 1f;
        shieldBubble?.SceneObject.SetActive(false);
        shieldRing?.SceneObject.SetActive(false);
        cues.SlowTint(0f);
        cues.RefreshBoosts();
    }

    public void BuildShieldBubble(Crowd crowd)
    {
        // Kept so Update can size the dome from the crowd's current radius.
        this.crowd = crowd;
        var mat = MaterialLib.Transparent(BubbleColor);
        shieldBubble = MeshLib.Part(crowd.Transform, MeshLib.Sphere, mat, new Vector3(0f, 0.4f, 0f), new Vector3(3f), false, "ShieldBubble");
        shieldBubble.SceneObject.SetActive(false);
        shieldRing = MeshLib.Part(crowd.Transform, MeshLib.Cylinder, MaterialLib.Transparent(RingColor), new Vector3(0f, 0.04f, 0f),
            new Vector3(3f, 0.02f, 3f), false, "ShieldRing");
        shieldRing.SceneObject.SetActive(false);
    }
}
