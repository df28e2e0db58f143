using System.Numerics;
using System.Globalization;
using Tallyvale.Core;
using Tallyvale.Desktop;
using Tallyvale.Engine;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The road in each of the six worlds as the player sees it, a close look at both roadsides with time stopped,
/// then a world blend caught half-way and at its end.
/// </summary>
public sealed class WorldsTour : ITour
{
    public string Name => "worlds";

    private static void Show(GameManager g, int index, bool instant)
    {
        g.WorldTheme.SetTheme(index, instant);
        g.Track.SetTheme(index, instant);
    }

    // The camera stops following the crowd and looks across one roadside from just above the road.
    private static void LookAt(GameManager g, Vector3 from, Vector3 to)
    {
        Time.TimeScale = 0f;
        g.CameraRig!.Enabled = false;
        g.Interface!.Transform.Find("UI")?.SceneObject.SetActive(false);
        g.Camera!.Transform.Position = from;
        g.Camera.Transform.Rotation = Transform.LookRotation(to - from, Vector3.UnitY);
    }

    private static void Resume(GameManager g)
    {
        Time.TimeScale = 1f;
        g.CameraRig!.Enabled = true;
        g.Interface!.Transform.Find("UI")?.SceneObject.SetActive(true);
    }

    private const int TimedFrames = 60;
    private static readonly System.Diagnostics.Stopwatch Clock = new();

    // What the last frame drew, so each world's cost is on record next to its picture; then the same view is timed
    // with the game stopped, so that no gate is reached meanwhile.
    private static void Report(TourScript s, string shot)
    {
        Time.TimeScale = 0f;
        Clock.Restart();
        if (s.Backend?.Scene.Stats is not { } st) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{shot}: {st.DrawCalls} draw calls ({st.SceneDrawCalls} scene, {st.ShadowDrawCalls} shadow, {st.InterfaceDrawCalls} interface), {st.Instances} instances"));
    }

    private static void ReportTime(string shot)
    {
        double ms = Clock.Elapsed.TotalMilliseconds / (TimedFrames + 5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shot}: {ms:F1} ms a frame ({1000.0 / ms:F0} frames a second, capped at the target rate)"));
    }

    public void Script(TourScript s)
    {
        s.Add(g => g.StartRun(), null, 30);
        for (int i = 0; i < Theme.All.Count; i++)
        {
            int index = i;
            s.Add(g => Show(g, index, true), "world_" + index, 30);
            s.Add(_ => Report(s, "world_" + index), null, TimedFrames);
            s.Add(_ => ReportTime("world_" + index), null, 1);
            s.Add(g => LookAt(g, new Vector3(-1.5f, 2.6f, 2f), new Vector3(-11f, 0f, 14f)), "world_" + index + "_left", 3);
            s.Add(g => LookAt(g, new Vector3(1.5f, 2.6f, 2f), new Vector3(11f, 0f, 14f)), "world_" + index + "_right", 3);
            s.Add(Resume, null, 1);
        }
        // A fresh run, so that no gate row is passed (which would set the world back) before the shots.
        s.Add(g => g.StartRun(), null, 20);
        s.Add(g => Show(g, 4, false), "blend_half", (int)(WorldTheme.BlendSeconds * 30f));
        s.Add(_ => { }, "blend_done", 90);
    }
}
