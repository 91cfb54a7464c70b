/*
 * Drives the menu's background show in game time and reads what its animators and sound sources
 * are doing. One test follows the dogs, the zombies and the car along a fixed timetable, so its
 * waits add up and cannot be reordered. The other switches the stored sound setting and checks the
 * volumes that soundon and soundoff leave behind.
 */
using Korvane.Game;
using Korvane.Platform;
using System.Numerics;
using Korvane.Platform.Animation;

namespace Korvane.Tests.Menu;

public class MenuShowTests : MenuTest
{
    private MenuS Show => Component.FindFirst<MenuS>()!;

    private static string State(StateController? c) => c!.GetCurrentStateName();

    [Fact]
    public void The_dogs_bark_at_the_hurt_zombie_settle_and_the_zombie_screams_then_beats_on_the_car()
    {
        // Seeded before the menu opens, so the show's random picks repeat from run to run.
        Rng.Seed(3);
        OpenMenu();
        var show = Show;
        Assert.Equal("attack", State(show.D_animtor1));
        Assert.Equal("Idle_1", State(show.D_animtor2));
        Assert.Equal("hurt", State(show.Zombie_hurt));

        RunFor(6.05f);
        Assert.Equal("Barking", State(show.D_animtor1));
        Assert.Equal("Barking", State(show.D_animtor2));
        Assert.Equal("idle", State(show.Zombie_hurt));

        RunFor(show.tempTime);
        Assert.Equal("Idlle2", State(show.D_animtor1));
        Assert.Equal("Idle2", State(show.D_animtor2));

        var car = show.Car!;
        var rest = car.Placement.LocalRotation;
        // Waits for what is left after the two runs above, which brings the total to 12.05 s.
        RunFor(12.05f - 6.05f - show.tempTime);
        Assert.Equal("Scream", State(show.Zombie_Main));
        RunFor(4f + 0.5f + 1.5f); // the attack on the car comes 2 to 4 s after the scream, the blow 1.5 s after that
        Assert.StartsWith("attackoncar", State(show.Zombie_Main));
        bool shook = false;
        for (int i = 0; i < 60 && !shook; i++)
        {
            Frames(1);
            // The dot product of two unit rotations is cos(angle / 2), so falling below 0.9999
            // means a turn of more than about 1.6 degrees from rest.
            shook = Quaternion.Dot(car.Placement.LocalRotation, rest) < 0.9999f;
        }
        Assert.True(shook);
    }

    [Fact]
    public void The_show_is_silent_while_the_sound_setting_is_off_and_heard_again_when_it_is_on()
    {
        Store.SetInt(PrefKeys.Sound, 0);
        OpenMenu();
        var show = Show;
        Assert.Equal(0f, show.AS_DogBarking!.Volume);
        show.soundon(); // the setting is still off
        Assert.Equal(0f, show.AS_Hitoncar!.Volume);
        Store.SetInt(PrefKeys.Sound, 1);
        show.soundon();
        Assert.Equal(1f, show.AS_Hitoncar.Volume);
        Assert.Equal(1f, show.AS_DogIdle!.Volume);
        show.soundoff();
        Assert.Equal(0f, show.AS_ZombieScream!.Volume);
    }
}
