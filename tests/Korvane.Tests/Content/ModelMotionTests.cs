/*
 * Measures how the clips move the models. A test builds a model with Make, sets it to a moment of
 * a clip with PoseAt, and compares bone positions, directions or angles. World serves for heights
 * and for distances between bones, Local for a bone's shift from its own rest, with +Y up and +Z
 * forward. Where playback, fading or a state controller matters, the engine runs for a while
 * instead. A resting value has to be read before the first PoseAt, because posing changes the
 * model in place.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Platform.Animation;
using Korvane.Platform;
using Korvane.Tests.Platform;
using static Korvane.Tests.Content.ModelProbe;

namespace Korvane.Tests.Content;

/// <summary>The clips move the bones they are about, loop without a jump, and end where the game expects.</summary>
public class ModelMotionTests : EngineTest
{
    /// <summary>How far forward (+z) a limb points, as the sine of its swing.</summary>
    private static float Forward(SceneObject model, string bone) => Pointing(model, bone).Z;

    [Theory]
    [InlineData("civilian", "Run")]
    [InlineData("player", "walk")]
    [InlineData("player", "run")]
    public void Walk_cycles_swing_the_legs_against_each_other_and_each_arm_against_its_leg(string model, string clip)
    {
        var m = Make(model);
        float length = Player(m).GetState(clip)!.Length;
        // The samples fall at i/16 of the length, so the end of the clip is left out. In a loop
        // the end equals the start, and taking both would count that pose twice in the averages
        // below.
        const int samples = 16;
        var legs = new float[samples];
        var arms = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            PoseAt(m, clip, length * i / samples);
            // The check that follows applies only when the legs are well apart, and allows a
            // slight lean to one side: 0.6 and 0.08 multiply to 0.048 and pass, while 0.8 and 0.2
            // give 0.16 and fail.
            float left = Forward(m, "UpperLeg.L"), right = Forward(m, "UpperLeg.R");
            // Out at the ends of a stride, one leg is in front and the other behind.
            if (MathF.Abs(left - right) > 0.5f) Assert.True(left * right < 0.05f, $"{clip} at {i}/{samples}: both legs on one side");
            // The sign tells which side leads: positive means that the left limb is further
            // forward.
            legs[i] = left - right;
            arms[i] = Forward(m, "UpperArm.L") - Forward(m, "UpperArm.R");
        }
        // Both signs are needed. If the same leg led through the whole cycle, only one of the two
        // limits would be reached.
        Assert.True(legs.Max() > 0.4f && legs.Min() < -0.4f, "the legs take turns in front");
        // Arms swing against the legs: the left arm goes back as the left leg goes forward
        // (measured about the arms' own mean, as a carried gun holds them forward).
        float armMean = arms.Average(), legMean = legs.Average();
        // Sums the products of the two deviations from their means, as a covariance does. Legs at
        // +0.5 with arms at -0.2 add -0.1, so a negative total means that they swing against each
        // other. Taking off the means removes any constant forward hold of the arms.
        float together = 0f;
        for (int i = 0; i < samples; i++) together += (legs[i] - legMean) * (arms[i] - armMean);
        Assert.True(together < 0f, $"{clip}: the arms swing with the legs");
        // Arms that barely tremble could still give a negative sum, so the width of their swing is
        // checked separately.
        Assert.True(arms.Max() - arms.Min() > 0.05f, $"{clip}: the arms hardly move");
    }

    [Fact]
    public void The_zombie_walk_lurches_a_long_step_with_one_leg_and_drags_the_other()
    {
        var m = Make("zombie");
        float length = Player(m).GetState("Walk")!.Length;
        // The reaches start at zero, so only swings to the front count. The hip limits start at
        // opposite ends of the float range so that the first sample sets both.
        float reachL = 0f, reachR = 0f, minHips = float.MaxValue, maxHips = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            PoseAt(m, "Walk", length * i / 16f);
            reachL = MathF.Max(reachL, Forward(m, "UpperLeg.L"));
            reachR = MathF.Max(reachR, Forward(m, "UpperLeg.R"));
            float hips = World(m, "Hips").Y;
            minHips = MathF.Min(minHips, hips);
            maxHips = MathF.Max(maxHips, hips);
        }
        // The left leg must reach at least 30 % further than the right. A left reach of 0.5 passes
        // against 0.35, where the limit is 0.455, but fails against 0.4, where it is 0.52.
        Assert.True(reachL > 1.3f * reachR, $"strides {reachL:0.00} and {reachR:0.00}");
        Assert.True(maxHips - minHips > 0.03f, "the body rises and falls");
        // One arm reaches out in front the whole time.
        PoseAt(m, "Walk", 0f);
        // The value is a sine, so 0.7 means the arm is raised about 44° forward from hanging
        // straight down.
        Assert.True(Forward(m, "UpperArm.L") > 0.7f);
    }

    [Theory]
    [InlineData("zombie", "death1")]
    [InlineData("zombie", "death2")]
    [InlineData("civilian", "Death")]
    public void A_death_ends_lying_on_the_ground_and_stays_down(string model, string clip)
    {
        var m = Make(model);
        PoseAt(m, clip, 0f);
        Assert.True(World(m, "Head").Y > 1.4f, "starts standing");
        float length = Player(m).GetState(clip)!.Length;
        // The second time lies five seconds past the end. A clip that wrapped round would show the
        // body standing again there.
        foreach (float t in new[] { length, length + 5f })
        {
            PoseAt(m, clip, t);
            Assert.InRange(World(m, "Head").Y, 0.02f, 0.45f);
            Assert.InRange(World(m, "Hips").Y, 0.02f, 0.35f);
            Assert.InRange(World(m, "Chest").Y, 0.02f, 0.4f);
        }
        // Played through the engine, the clip holds its end and keeps counting.
        var player = Player(m);
        // The clip was posed at and past its end above, so its time goes back to zero before it is
        // played from the start.
        player[clip]!.Time = 0f;
        player.Play(clip, StopScope.All);
        RunFor(length + 1f);
        // With ClampForever a clip still counts as playing after its end. A 2 s clip run for 3 s
        // reads a normalised time of 1.5 while the pose stays on the last frame.
        Assert.True(player.IsPlaying(clip));
        Assert.True(player[clip]!.NormalizedTime > 1f);
        Assert.InRange(World(m, "Head").Y, 0.02f, 0.45f);
    }

    [Fact]
    public void The_zombie_attack_raises_both_arms_then_brings_them_down_forward_as_the_hit_lands()
    {
        var m = Make("zombie");
        PoseAt(m, "Attack", 0.2f);
        float raisedY = World(m, "Hand.R").Y;
        Assert.True(raisedY > World(m, "Head").Y, "hands above the head while winding up");
        // This is just after the hit, which lands 0.35 s in. By then the hand must have dropped at
        // least 0.4 below its raised height, or the damage would come before the blow is seen.
        PoseAt(m, "Attack", 0.37f);
        Assert.True(World(m, "Hand.R").Y < raisedY - 0.4f);
        Assert.True(World(m, "Hand.R").Z > 0.4f, "the swipe reaches forward");
    }

    [Fact]
    public void The_scream_throws_the_head_back_then_opens_the_jaw_wide()
    {
        var m = Make("zombie");
        // The head's up axis tips towards -Z as the head goes back. The value is minus the sine of
        // the tilt, so -0.3 is about 17°.
        PoseAt(m, "Scream", 0.35f);
        Assert.True(Bone(m, "Head").Placement.Up.Z < -0.3f, "rearing, the face tips up");
        PoseAt(m, "Scream", 1f);
        // The local rotation leaves out the tilt of the head, so only the opening of the jaw is
        // measured.
        var jaw = Bone(m, "Jaw").Placement.LocalRotation;
        Assert.True(Rotations.Angle(Quaternion.Identity, jaw) > 30f);
    }

    [Fact]
    public void The_villain_strikes_down_one_second_into_his_attack()
    {
        var m = Make("villain");
        PoseAt(m, "attack", 0.75f);
        float high = World(m, "Hand.R").Y;
        Assert.True(high > World(m, "Head").Y);
        // The blow must be down at exactly one second, when the camera shakes, so the hand has a
        // quarter of a second to fall by 0.6.
        PoseAt(m, "attack", 1.0f);
        Assert.True(World(m, "Hand.R").Y < high - 0.6f);
    }

    [Fact]
    public void The_dog_barks_with_its_jaw_and_eats_with_its_head_down()
    {
        var m = Make("dog");
        PoseAt(m, "Barking", 0f);
        // The jaw need not be fully shut at the start, so the bark is measured against this angle:
        // starting at 2°, it has to pass 22°.
        var closed = Rotations.Angle(Quaternion.Identity, Bone(m, "Jaw").Placement.LocalRotation);
        PoseAt(m, "Barking", 0.08f);
        Assert.True(Rotations.Angle(Quaternion.Identity, Bone(m, "Jaw").Placement.LocalRotation) > closed + 20f);
        PoseAt(m, "Idlle2", 1.5f);
        Assert.True(World(m, "Head").Y < 0.3f, "nose to the ground");
        PoseAt(m, "Idle_1", 0f);
        Assert.True(World(m, "Head").Y > 0.6f, "head up when standing");
    }

    [Fact]
    public void The_snowman_hides_in_its_heap_and_rises_when_its_flag_clears()
    {
        var m = Make("snowman");
        PoseAt(m, "hidden", 0.3f);
        Assert.True(World(m, "Head").Y < 0.1f, $"head at {World(m, "Head").Y}");
        Assert.Equal(0f, World(m, "Mound").Y);
        PoseAt(m, "idle", 0.3f);
        Assert.True(World(m, "Head").Y > 1.3f);

        // Taking a controller switches the model's own clip player off, as the next line checks,
        // so that the two do not both pose the same bones.
        var controller = ModelControllers.Use(m, ModelControllers.Snowman);
        Assert.False(Player(m).Enabled);
        // The last pose set by hand was the risen one. With the flag untouched, the controller
        // must bring the snowman back into its heap.
        RunFor(0.5f);
        Assert.Equal("hidden", controller.GetCurrentStateName());
        Assert.True(World(m, "Head").Y < 0.1f);
        // From here on only the flag changes. The 1.2 s leave room for the change of state and for
        // the movement itself, so both the state's name and the height of the head can be checked.
        CharacterModels.SetSnowmanHidden(m, false);
        RunFor(1.2f);
        Assert.Equal("idle", controller.GetCurrentStateName());
        Assert.True(World(m, "Head").Y > 1.3f);
        CharacterModels.SetSnowmanHidden(m, true);
        RunFor(1.2f);
        Assert.Equal("hidden", controller.GetCurrentStateName());
    }

    [Fact]
    public void The_snowman_without_a_controller_rises_by_cross_fading_its_clips()
    {
        // With no controller to react to a flag, the same SetSnowmanHidden call has to fade
        // between the clips on the model's own player.
        var m = CharacterModels.Snowman(hidden: true);
        Frames(2);
        Assert.True(World(m, "Head").Y < 0.1f);
        CharacterModels.SetSnowmanHidden(m, false);
        RunFor(1f);
        Assert.True(World(m, "Head").Y > 1.3f);
    }

    [Fact]
    public void The_zombie_controller_attacks_while_the_flag_is_set_and_returns_to_idle_after_the_swing()
    {
        var m = Make("zombie");
        var controller = ModelControllers.Use(m, ModelControllers.Zombie);
        Frames(2);
        Assert.Equal("Idle", controller.GetCurrentStateName());
        // The zombie is put into its walk first, so the attack has to be reachable from there and
        // not just from idle.
        controller.Play("Walk");
        Frames(2);
        controller.SetBool("Attacking", true);
        RunFor(0.5f);
        Assert.Equal("Attack", controller.GetCurrentStateName());
        // The flag is cleared in the middle of the swing. The controller must then end in "Idle"
        // and not go back to the walk it came from.
        controller.SetBool("Attacking", false);
        RunFor(1.5f);
        Assert.Equal("Idle", controller.GetCurrentStateName());
        // A dead zombie does not get up to attack.
        controller.Play("death1");
        // The flag that starts an attack from the walk must have no effect in this state, or a
        // body on the ground would stand up again.
        controller.SetBool("Attacking", true);
        RunFor(0.5f);
        Assert.Equal("death1", controller.GetCurrentStateName());
    }

    /// <summary>
    /// Builds the rows by asking the models which of their clips loop, so a new looping clip is
    /// tested without being listed here.
    /// </summary>
    public static TheoryData<string, string> LoopingClips()
    {
        var data = new TheoryData<string, string>();
        foreach (var model in Factories.Keys)
            foreach (var c in ClipsOf(model))
                if (c.WrapMode == ClipWrapMode.Loop) data.Add(model, c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopingClips))]
    public void Looping_clips_come_round_to_where_they_started(string model, string clip)
    {
        var m = Make(model);
        float length = Player(m).GetState(clip)!.Length;
        PoseAt(m, clip, 0f);
        var start = Snapshot(m);
        // The pose is taken 0.1 ms before the end, because a loop read at its full length wraps to
        // time zero and would be compared with itself. A bone moving at 2 m/s covers only 0.2 mm
        // in that time, well inside the 2 mm limit below.
        PoseAt(m, clip, length - 1e-4f);
        var (distance, degrees, where) = Difference(start, Snapshot(m));
        Assert.True(distance < 0.002f && degrees < 1f, $"{clip} jumps at {where}: {distance} m, {degrees}°");
    }

    /// <summary>
    /// Takes only clips that play once and stop. ClampForever clips, such as the grenade's "Pull",
    /// hold their last pose on purpose and would fail this check. Characters are not listed, so
    /// their one-shot clips may end in another pose.
    /// </summary>
    public static TheoryData<string, string> OneShotClips()
    {
        var data = new TheoryData<string, string>();
        foreach (var model in new[] { "pistol", "rifle", "shotgun", "sniper", "smg", "knife", "grenade", "camera", "pivot" })
            foreach (var c in ClipsOf(model))
                if (c.WrapMode == ClipWrapMode.Once) data.Add(model, c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneShotClips))]
    public void Weapon_and_camera_clips_end_in_the_ready_pose(string model, string clip)
    {
        // A clip that stops leaves the bones as it left them, so it must finish at rest.
        var m = Make(model);
        // The model has not been posed yet, so this records the rest pose that the clip has to
        // return to.
        var rest = Snapshot(m);
        PoseAt(m, clip, Player(m).GetState(clip)!.Length);
        var (distance, degrees, where) = Difference(rest, Snapshot(m));
        Assert.True(distance < 0.002f && degrees < 0.5f, $"{clip} ends off rest at {where}: {distance} m, {degrees}°");
    }

    [Theory]
    [InlineData("pistol")]
    [InlineData("rifle")]
    [InlineData("smg")]
    [InlineData("sniper")]
    public void A_magazine_reload_drops_the_magazine_and_seats_it_again_with_the_hand_on_it(string model)
    {
        var m = Make(model);
        var rest = Local(m, "Mag");
        float length = Player(m).GetState("Reload")!.Length;
        // The moments are fractions of the clip, so they suit reloads of different lengths: in a 2
        // s reload the magazine is out at 0.8 s and seated again at 1.4 s.
        PoseAt(m, "Reload", length * 0.4f);
        Assert.True(Local(m, "Mag").Y < rest.Y - 0.2f, "the magazine is out");
        // Both positions are taken in world space because the bones may have different parents,
        // and local values would not be comparable.
        Assert.True(Vector3.Distance(World(m, "Hand.L"), World(m, "Mag")) < 0.25f, "the left hand holds it");
        PoseAt(m, "Reload", length * 0.7f);
        Assert.True(Vector3.Distance(Local(m, "Mag"), rest) < 0.02f, "seated again");
    }

    /// <summary>
    /// The second value is the time into the clip in seconds. The rifle, whose shots come 0.097 s
    /// apart, is checked after only 0.02 s, so the kick has to be there almost at once.
    /// </summary>
    [Theory]
    [InlineData("pistol", 0.05f)]
    [InlineData("rifle", 0.02f)]
    [InlineData("shotgun", 0.05f)]
    [InlineData("sniper", 0.05f)]
    public void Fire_kicks_the_gun_back_and_up_at_once(string model, float at)
    {
        var m = Make(model);
        var muzzle = World(m, "Muzzle");
        PoseAt(m, "Fire", at);
        Assert.True(Local(m, "Model").Z < -0.01f, "kicked back");
        Assert.True(World(m, "Muzzle").Y > muzzle.Y + 0.003f, "muzzle climbs");
    }

    [Fact]
    public void The_shotgun_pumps_after_a_shot_and_feeds_a_shell_early_in_its_reload()
    {
        var m = Make("shotgun");
        var slide = Local(m, "Slide");
        // At this time after the shot the slide must be drawn back by more than 0.05 from its
        // rest, with the left hand close enough to look as if it pulls it.
        PoseAt(m, "Fire", 0.42f);
        Assert.True(Local(m, "Slide").Z < slide.Z - 0.05f);
        Assert.True(Vector3.Distance(World(m, "Hand.L"), World(m, "Slide")) < 0.08f, "the hand is on the pump");
        // Each shell goes in within the part of the clip a 0.7-speed loading step replays.
        var port = WeaponModels.Rig(WeaponKind.Shotgun).Bone("Mag")!.RestPosition;
        // The shotgun uses its "Mag" bone for the shell, and that bone's rest position is the
        // port. The shell therefore counts as loaded when the bone is back at rest.
        PoseAt(m, "Reload", 0.05f);
        Assert.True(Vector3.Distance(Local(m, "Mag"), port) > 0.05f, "shell in the hand below the port");
        Assert.True(Vector3.Distance(World(m, "Hand.L"), World(m, "Mag")) < 0.01f);
        PoseAt(m, "Reload", 0.3f);
        Assert.True(Vector3.Distance(Local(m, "Mag"), port) < 0.005f, "shell in");
    }

    [Fact]
    public void Ready_brings_the_weapon_up_from_below_the_view()
    {
        var m = Make("rifle");
        PoseAt(m, "Ready", 0f);
        Assert.True(Local(m, "Model").Y < -0.15f);
        PoseAt(m, "Ready", 0.3f);
        float half = Local(m, "Model").Y;
        // At 0.3 s the weapon must still be on its way up. The upper limit rejects a clip that has
        // already arrived, the lower one a clip that has sunk further.
        Assert.InRange(half, -0.2f, -0.01f);
    }

    [Fact]
    public void The_knife_swings_cut_across_in_opposite_directions()
    {
        var m = Make("knife");
        // Both swings are read at the same moment. They must stand on opposite sides of the
        // centre, so one swing used under both names would fail.
        PoseAt(m, "MeleeSwingLeft", 0.22f);
        float left = World(m, "Muzzle").X;
        PoseAt(m, "MeleeSwingRight", 0.22f);
        float right = World(m, "Muzzle").X;
        Assert.True(left < -0.1f && right > 0.1f, $"{left} {right}");
    }

    [Fact]
    public void The_grenade_pulls_its_pin_holds_drawn_back_and_lets_go_in_the_throw()
    {
        var m = Make("grenade");
        var pin = World(m, "Pin");
        // Five seconds is far past the end of this clip, so the test also shows that the pose
        // holds for as long as the throw is delayed.
        PoseAt(m, "Pull", 5f);
        Assert.True(Vector3.Distance(World(m, "Pin"), pin) > 0.15f, "pin out");
        Assert.True(Local(m, "Model").Z < -0.1f, "drawn back");
        PoseAt(m, "Fire", 0.2f);
        // The grenade leaves the hand by shrinking its bone to almost nothing, so its scale is
        // checked and not whether the object exists.
        Assert.True(Bone(m, "Grenade").Placement.LocalScale.X < 0.05f, "gone from the hand");
    }

    [Theory]
    [InlineData("RifleSprinting")]
    [InlineData("PistolSprinting")]
    public void Sprint_clips_lower_the_weapon_and_read_past_their_end(string clip)
    {
        var m = Make("weapon object");
        var player = Player(m);
        PoseAt(m, clip, 0f);
        // The clip must begin at rest, or the weapon would jump when a sprint starts.
        Assert.True(Rotations.Angle(Quaternion.Identity, Bone(m, "Sprint").Placement.LocalRotation) < 0.1f);
        // The game plays them at 2 to 4 times speed and reads the normalised time against 0.35.
        player.Play(clip, StopScope.All);
        player[clip]!.Time = 0f;
        player[clip]!.Speed = 2f;
        // One second at double speed moves the clip on by two seconds, so a clip of 0.8 s would
        // read 2.5. The pose stays at the end while the time goes on counting.
        RunFor(1f);
        Assert.True(player[clip]!.NormalizedTime > 1f);
        Assert.True(Rotations.Angle(Quaternion.Identity, Bone(m, "Sprint").Placement.LocalRotation) > 30f);
        Assert.True(Local(m, "Sprint").Y < -0.05f);
        // Played backwards it returns and runs on below zero, raised again.
        player[clip]!.Speed = -2f;
        // Going back for 1.5 s at speed -2 takes off 3 s, so the time runs from 2 s to -1 s. Below
        // zero the pose must hold the first frame, with the weapon raised.
        RunFor(1.5f);
        Assert.True(player[clip]!.NormalizedTime < 0f);
        Assert.True(Rotations.Angle(Quaternion.Identity, Bone(m, "Sprint").Placement.LocalRotation) < 0.1f);
    }

    [Fact]
    public void Camera_kicks_dip_the_view_on_landing_and_come_back_to_level()
    {
        var m = Make("camera");
        PoseAt(m, "CameraLand", 0.07f);
        var kick = Bone(m, "CameraKick").Placement.Forward;
        Assert.True(kick.Y < -0.05f, "the view dips");
        PoseAt(m, "CameraMeleeSwingLeft", 0.22f);
        // The value is stored before the next PoseAt, which turns the same bone.
        float left = Bone(m, "CameraKick").Placement.Forward.X;
        PoseAt(m, "CameraMeleeSwingRight", 0.22f);
        // The product is negative only if the signs differ, so the test asks for opposite turns
        // without fixing which way each goes.
        Assert.True(left * Bone(m, "CameraKick").Placement.Forward.X < 0f, "the swings turn opposite ways");
    }

    /// <summary>A stand-in for the camera controller with its three kick angles.</summary>
    public class KickAngles : Component
    {
        /// <summary>
        /// The clips are bound from the component's type alone and write into these fields, so the
        /// names matter and must match what the clips drive.
        /// </summary>
        public float CameraPitchAmt, CameraYawAmt, CameraRollAmt;
    }

    [Fact]
    public void Camera_clips_bound_to_a_component_drive_its_kick_angles()
    {
        var clips = CameraRig.CameraClipsFor(typeof(KickAngles));
        // Asking again for the same type must return the very same clips and not build a second
        // set.
        Assert.Same(clips, CameraRig.CameraClipsFor(typeof(KickAngles)));
        Assert.Equal(CameraRig.CameraClips.Select(c => c.Name), clips.Select(c => c.Name));
        var camera = new SceneObject("Main Camera");
        var angles = camera.AddComponent<KickAngles>();
        var player = camera.AddComponent<ClipPlayer>(p =>
        {
            // Automatic playback is off so that only the calls below decide which clip is read and
            // when.
            p.PlayAutomatically = false;
            foreach (var c in clips) p.AddClip(c);
        });
        player.Play("CameraLand");
        // Setting the time by hand and calling Sample applies the clip at exactly 0.07 s, with no
        // engine frame involved.
        player["CameraLand"]!.Time = 0.07f;
        player.Sample();
        Assert.True(angles.CameraPitchAmt > 3f);
        player["CameraLand"]!.Time = player["CameraLand"]!.Length;
        player.Sample();
        // The clip leaves its last value behind when it stops, so an angle other than zero would
        // keep the view tilted.
        Assert.Equal(0f, angles.CameraPitchAmt, 3);
        // A string has no kick angles to drive, so the type is refused while the clips are being
        // bound and not later during play.
        Assert.Throws<ArgumentException>(() => CameraRig.CameraClipsFor(typeof(string)));
    }

    [Fact]
    public void The_pivot_clips_sit_on_their_layers_so_a_jump_plays_over_the_bob()
    {
        var pivot = Make("pivot");
        var player = Player(pivot);
        // The layers decide what Play stops. The landing clip on layer 2 leaves the bob on layer 1
        // running, whereas on a shared layer the second Play would have ended the first.
        Assert.Equal(1, player["WeaponPivotVert"]!.Layer);
        Assert.Equal(2, player["WeaponPivotJump"]!.Layer);
        Assert.Equal(2, player["WeaponPivotLand"]!.Layer);
        player.Play("WeaponPivotVert");
        player.Play("WeaponPivotLand");
        Assert.True(player.IsPlaying("WeaponPivotVert"));
    }
}
