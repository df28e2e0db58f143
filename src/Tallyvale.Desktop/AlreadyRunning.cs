using System.Numerics;
using Raylib_cs;

namespace Tallyvale.Desktop;

/// <summary>What a second start on a data folder another game holds shows before it leaves.</summary>
public static class AlreadyRunning
{
    public const string Message = "Tallyvale is already running with this data folder.";
    private const double ShownSeconds = 6;

    /// <summary>Prints the message and, when asked, shows it in a small window until closed, a key, or a few seconds.</summary>
    public static void Show(string folder, bool window)
    {
        Console.Error.WriteLine(Message + " (" + folder + ") This one closes without saving anything.");
        if (!window) return;
        Raylib.InitWindow(560, 180, "Tallyvale is already running");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        double until = Raylib.GetTime() + ShownSeconds;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until && Raylib.GetKeyPressed() == 0)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(26, 28, 77, 255));
            Raylib.DrawText(Message, 24, 56, 20, Color.RayWhite);
            Raylib.DrawText("Switch to the open game window.", 24, 96, 20, new Color(255, 201, 74, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
