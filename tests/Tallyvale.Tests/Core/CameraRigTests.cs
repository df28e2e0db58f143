/*
 * Checks the camera rig by stepping the headless engine and reading the camera's position, angle
 * and shake values. Make wires a crowd, a camera and a rig together, while Host and Context come
 * from CoreTest. The rig eases towards its targets, so tests either step a few seconds until it
 * settles or check every frame on the way.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.Core;

public sealed class CameraRigTests : CoreTest
{
    /// <summary>
    /// The crowd gets its size before rig.Init, which places the camera at once from it. Screen
    /// changes that should count from the start go before this call.
    /// </summary>
    private (CameraRig rig, Camera cam, Crowd crowd) Make(int count)
    {
        var crowd = new SceneObject("Crowd").AddComponent<Crowd>();
        crowd.Init(new GameConfig(), Palette.Player, Palette.PlayerHead, false, null);
        crowd.SetCount(count, false);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var rig = cam.AddComponent<CameraRig>();
        rig.Init(crowd);
        return (rig, cam, crowd);
    }

    [Fact]
    public void Init_jumps_to_the_menu_position_then_the_run_position_is_followed_with_lag()
    {
        var (rig, cam, _) = Make(100);
        Assert.Equal(new Vector3(0f, 5.2f, -8.2f), cam.Transform.Position);
        rig.SetMenuMode(false);
        Host.Step();
        var p = cam.Transform.Position;
        // After one frame the height is strictly between the menu's 5.2 and the run's 11.56, so
        // the camera has started to move but has not jumped.
        Assert.True(p.Y > 5.2f && p.Y < 11.56f);
        Host.StepSeconds(3f);
        Assert.Equal(11.56f, cam.Transform.Position.Y, 0.01f);
        Assert.Equal(-13.24f, cam.Transform.Position.Z, 0.01f);
    }

    /// <summary>
    /// Width over height is about 0.46, 0.56 and 1, and the expected angle falls from 90 to 55 as
    /// it grows.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 90f)]
    [InlineData(1080, 1920, 79.3f)]
    [InlineData(1000, 1000, 55f)]
    public void Field_of_view_widens_on_narrow_screens(int w, int h, float fov)
    {
        Context.Screen.Width = w;
        Context.Screen.Height = h;
        var (_, cam, _) = Make(5);
        Host.StepSeconds(5f);
        Assert.Equal(fov, cam.FieldOfView, 0.2f);
    }

    /// <summary>
    /// Halfway through the first shake 0.5 x 0.25 / 0.5 = 0.25 of its strength is left. That is
    /// more than the new 0.08, so it stays, while the duration and time left come from the new
    /// shake.
    /// </summary>
    [Fact]
    public void A_small_shake_during_a_big_one_keeps_the_remaining_strength()
    {
        var (rig, _, _) = Make(5);
        rig.Shake(0.5f, 0.5f);
        Host.StepSeconds(0.25f);
        rig.Shake(0.08f, 0.12f);
        Assert.Equal(0.25f, rig.ShakeAmplitude, 0.01f);
        Assert.Equal(0.12f, rig.ShakeDuration);
        Assert.Equal(0.12f, rig.ShakeTimeLeft);
    }

    [Theory]
    [InlineData(1.7f, 1f)] [InlineData(-2f, 0f)] [InlineData(0.3f, 0.3f)]
    public void Speed_is_clamped(float v, float stored)
    {
        var (rig, _, _) = Make(5);
        rig.SetSpeed01(v);
        Assert.Equal(stored, rig.Speed01);
    }

    [Fact]
    public void Running_camera_keeps_the_crowd_below_the_centre()
    {
        var (rig, cam, _) = Make(5);
        rig.SetMenuMode(false);
        Host.StepSeconds(3f);
        var screen = cam.WorldToScreenPoint(new Vector3(0f, 0.6f, 0f));
        // A positive Z means the point is in front of the camera; without that its screen position
        // would mean nothing.
        Assert.True(screen.Z > 0f);
        Assert.Equal(Context.Screen.Width / 2f, screen.X, 1f);
        Assert.Equal(0.3f * Context.Screen.Height, screen.Y, 0.02f * Context.Screen.Height);
    }

    /// <summary>
    /// Every frame is checked, not just the last, because the shake or the move between positions
    /// could leave the limits on the way.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, true)] [InlineData(1, 0f, false)] [InlineData(100, 4f, false)] [InlineData(100, -4f, false)]
    [InlineData(5000, 4f, false)] [InlineData(5000, -4f, true)]
    public void The_camera_stays_where_the_backdrop_is_drawn_for(int count, float x, bool menu)
    {
        var (rig, cam, crowd) = Make(count);
        crowd.SnapTo(x);
        rig.SetMenuMode(menu);
        rig.Shake(0.6f, 2f);
        for (int i = 0; i < 240; i++)
        {
            Host.Step();
            var p = cam.Transform.Position;
            Assert.True(p.X >= WorldTheme.CameraReachMin.X && p.Y >= WorldTheme.CameraReachMin.Y && p.Z >= WorldTheme.CameraReachMin.Z, $"{p}");
            Assert.True(p.X <= WorldTheme.CameraReachMax.X && p.Y <= WorldTheme.CameraReachMax.Y && p.Z <= WorldTheme.CameraReachMax.Z, $"{p}");
        }
    }

    /// <summary>
    /// The offset is 0.4 for the two narrowest windows and 0.57 for the two widest. At 1.25 it is
    /// 0.485, midway between them, so it changes gradually rather than in one jump.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.4f)]
    [InlineData(0.75f, 0.4f)]
    [InlineData(1.25f, 0.485f)]
    [InlineData(1.7778f, 0.57f)]
    [InlineData(2.4f, 0.57f)]
    public void a_landscape_window_shows_the_crowd_lower_so_the_gates_clear_the_hud(float aspect, float offset) =>
        Assert.Equal(offset, CameraRig.CrowdOffsetFor(aspect), 3);
}
