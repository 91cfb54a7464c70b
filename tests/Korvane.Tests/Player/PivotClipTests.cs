/*
 * Checks that walking moves the weapon pivot's animation offset and that a jump and its landing
 * start their own clips. Walking is judged by the offset the clips write, the jump and landing by
 * which clip the player reports as running.
 */
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;

namespace Korvane.Tests.PlayerTests;

/// <summary>The weapons' pivot bobs with each step and dips with a jump and a landing, through its own offset.</summary>
public class PivotClipTests : PlayerTest
{
    [Fact]
    public void Steps_jumps_and_landings_play_the_pivot_clips_into_its_offset()
    {
        Build();
        var pivot = Component.FindAll<WeaponPivot>().Single();
        var clips = pivot.GetComponent<ClipPlayer>()!;
        Assert.Equal(0f, pivot.animOffsetTarg.X);

        // The offset swings, so its largest size over the walk is kept; a single reading could
        // catch it near zero.
        float most = 0f;
        Hold(Key.W);
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            most = MathF.Max(most, MathF.Abs(pivot.animOffsetTarg.X));
        }
        Hold(Key.W, false);
        Assert.True(most > 0.1f, $"the walk's pivot pitch reached only {most} degrees");

        RunFor(1f);
        Tap(Key.Space);
        Frames(2);
        Assert.True(clips.IsPlaying("WeaponPivotJump"), "the jump clip plays at take-off");
        bool landed = false;
        // Polls frame by frame, since the landing clip may be short.
        for (int i = 0; i < 120 && !landed; i++)
        {
            Frames(1);
            landed = clips.IsPlaying("WeaponPivotLand");
        }
        Assert.True(landed, "the landing clip plays when the feet are down again");
    }
}
