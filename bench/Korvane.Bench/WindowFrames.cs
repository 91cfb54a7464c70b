using System.Diagnostics;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Raylib_cs;

namespace Korvane.Bench;

/// <summary>Runs an engine's frames in the open window the way the game's host does: frame, draw the scene, draw the interface, present.</summary>
public sealed class WindowFrames(Engine engine, RenderWorld world, RaylibRenderer renderer)
{
    private readonly Stopwatch frameClock = new();
    private readonly UiSystem ui = UiSystem.Current;
    private float delta = 1f / 60f;

    /// <summary>Wall-clock seconds for <paramref name="frames"/> frames, each stepped by the last one's real length.</summary>
    public double Seconds(int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frameClock.Restart();
            engine.Frame(delta);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.DrawScene(world);
            renderer.DrawInterface(ui.DrawList);
            Raylib.EndDrawing();
            delta = (float)frameClock.Elapsed.TotalSeconds;
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
