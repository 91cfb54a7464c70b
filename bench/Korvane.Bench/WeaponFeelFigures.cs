using System.Diagnostics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;

namespace Korvane.Bench;

/// <summary>
/// The weapon's feel on the bare range: the bytes a frame of aiming through the sights allocates,
/// and the cost of a physics step with fifty spent casings bouncing on the floor.
/// </summary>
public static class WeaponFeelFigures
{
    private const int M4 = 5;

    /// <summary>Bytes a frame aiming (the pose, the view's ease, the sway) beyond the same frames at the hip.</summary>
    public static (double, string) AllocatedBytesPerFrameAiming()
    {
        using var range = new WeaponFigures.Range(bare: true);
        range.Hold(M4);
        const int frames = 600;
        double Measure(bool aiming)
        {
            range.Input.MouseButtons[(int)MouseButton.Right] = aiming;
            range.Input.MouseDelta = new System.Numerics.Vector2(aiming ? 3f : 0f, 0f);
            range.Frames(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            range.Frames(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }
        double hip = Measure(false);
        double aimed = Measure(true);
        return (Math.Max(0, aimed - hip), $"bytes (M4 through the sights, turning: {aimed:0} a frame aimed, {hip:0} at the hip)");
    }

    /// <summary>
    /// The physics step alone (the world's own step timer) on the bare range with 50 casings thrown and
    /// bouncing; the same without them, and the whole frame, beside it.
    /// </summary>
    public static (double, string) StepMicroseconds50Casings()
    {
        using var range = new WeaponFigures.Range(bare: true);
        var gun = range.Hold(M4);
        var world = Korvane.Platform.Physics.PhysicsWorld.Current!;
        (double step, double frame) Step(int frames)
        {
            var steps = new List<double>();
            var whole = new List<double>();
            for (int f = 0; f < frames; f++)
            {
                var before = world.StepTimeTotal;
                long t0 = Stopwatch.GetTimestamp();
                range.Engine.Frame(Clock.FixedStep);
                whole.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                steps.Add((world.StepTimeTotal - before).TotalMicroseconds);
            }
            return (Figures.Median(steps), Figures.Median(whole));
        }
        var empty = Step(60);
        for (int i = 0; i < 50; i++)
        {
            gun.EjectShell();
            range.Frames(1);
        }
        var casings = Step(60);
        return (casings.step, $"us (median physics step on the range with the player, 50 casings bouncing; {empty.step:0} us without; whole frames {casings.frame:0} and {empty.frame:0} us)");
    }

}
