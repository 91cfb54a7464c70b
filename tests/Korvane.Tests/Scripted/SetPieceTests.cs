/*
 * Builds each intro set piece by hand in a small mission scene and steps the clock to check what
 * it does and when. The constructor stores a callback that adds a floor with its navigation mesh,
 * and Start then builds the scene, so a test calls Start before it creates its own objects.
 * Helpers assemble the fly-through camera, the car and the snowman with the components their
 * scripts read. Timed steps are mostly checked just before and just after they are due, while
 * arrivals are awaited with a frame limit.
 */
using System.Numerics;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Tests.Mission;
using Korvane.Tests.Navigation;

namespace Korvane.Tests.Scripted;

/// <summary>The intros' set pieces, each in a small mission scene with a floor and its navigation mesh.</summary>
public class SetPieceTests : MissionTest
{
    public SetPieceTests()
    {
        // Only stored here; it has to be in place before a test calls Start, because the dog, the
        // car and the civilian move with a NavAgent over this mesh.
        AlsoBuild = () => new SceneObject("Level").AddComponent<NavSurface>(s => s.Mesh = Levels.Bake(Levels.Floor(40f, 40f)));
    }

    /// <summary>
    /// PlayOnWake is off, so a source found playing was started by the script under test and not by
    /// its own creation.
    /// </summary>
    private static SoundSource Source(SceneObject on) => on.AddComponent<SoundSource>(s => s.PlayOnWake = false);

    /// <summary>A fly-through from <paramref name="from"/> to <paramref name="to"/>, looking ahead, as the levels make them.</summary>
    private static FlythroughCameraController Flight(Vector3 from, Vector3 to)
    {
        var root = new SceneObject("FlyingCamera");
        var camera = new SceneObject("Camera", root);
        camera.Placement.Position = from;
        camera.AddComponent<Camera>(c => c.Depth = 2f);
        // Nodes hang under the same root as the camera, and their positions are set in world
        // space.
        Placement Node(string name, Vector3 at) { var o = new SceneObject(name, root); o.Placement.Position = at; return o.Placement; }
        return camera.AddComponent<FlythroughCameraController>(f =>
        {
            f.movePath = [Node("M0", from), Node("M1", to)];
            // Both look nodes fall on the same point, one path length past the end: from + 2(to -
            // from) equals to + (to - from). A flight from z -15 to z 15 looks at z 45 all the
            // way, so the gaze stays ahead of the camera and never flips as it arrives.
            f.lookPath = [Node("L0", from + (to - from) * 2f), Node("L1", to + (to - from))];
            f.FlayingCamera = root;
        });
    }

    [Fact]
    public void The_dog_eats_barks_lunges_bites_and_then_ends_the_fly_through()
    {
        Start(1, player: true);
        var flight = Flight(new Vector3(0f, 3f, -15f), new Vector3(0f, 2f, 15f));
        var dogObject = new SceneObject("DogEating");
        dogObject.Placement.Position = new Vector3(5f, 0f, 0f);
        var other = new SceneObject("OtherDog");
        // Starts switched off, so finding it active after one frame shows that the dog's script
        // woke it.
        other.SetActive(false);
        var target = new SceneObject("Target");
        target.Placement.Position = new Vector3(0f, 0f, 0f);
        dogObject.AddComponent<NavAgent>(a => { a.Speed = 8f; a.Acceleration = 40f; });
        // Three sources on one object, so that each sound's IsPlaying can be read separately.
        var (eating, barking, bite) = (Source(dogObject), Source(dogObject), Source(dogObject));
        // 48000 samples on one channel at 48000 Hz make a silent clip of one second.
        eating.Clip = barking.Clip = bite.Clip = new SoundClip("tone", new float[48000], 1, 48000);
        var dog = dogObject.AddComponent<DogEating>(d =>
        {
            d.Dog_eatingSound = eating;
            d.Dog_Barking = barking;
            d.Dog_Bite = bite;
            d.Target = target.Placement;
            d.OtherDog = other;
            d.FlyingCAmera = flight.Object;
        });
        Frames(1);
        Assert.True(eating.IsPlaying);
        Assert.True(other.ActiveSelf);

        RunFor(1.05f);
        Assert.False(eating.IsPlaying);
        Assert.True(barking.IsPlaying);
        RunFor(2.5f); // the lunge
        // The path may still be in calculation or already found at this moment; either one shows
        // that the agent was given a destination.
        Assert.True(dogObject.GetComponent<NavAgent>()!.PathPending || dogObject.GetComponent<NavAgent>()!.HasPath);
        RunFor(1f); // the bite
        Assert.True(bite.IsPlaying);
        Assert.False(barking.IsPlaying);
        Assert.True(flight.Object);

        // This brings the total to about 5.1 s since the first frame; the dog and the camera were
        // both still there at about 4.55 s.
        RunFor(0.55f);
        Assert.False(dog.Object);
        Assert.False(flight.Object); // the flight is over: its camera went
        Assert.True(Hud.ActiveSelf);
    }

    [Fact]
    public void The_villain_strikes_when_the_camera_passes_and_the_camera_reels_on_its_flight()
    {
        Start(1, player: true);
        // The camera starts at (0, 3, -4) and the villain stands at (3, 4, 0), so they are the
        // square root of 26, about 5.1 m, apart from the start.
        var flight = Flight(new Vector3(0f, 3f, -4f), new Vector3(0f, 3f, 60f));
        var villainObject = new SceneObject("Villain");
        villainObject.Placement.Position = new Vector3(3f, 4f, 0f);
        var crowd = new SceneObject("AllZombie");
        var villain = villainObject.AddComponent<EvilLaughing3level>(e =>
        {
            e.Target = flight.Placement;
            e.AllZombie = crowd;
        });
        Frames(1);
        Assert.Equal(EvilLaughing3level.Done, villain.behavior); // the camera starts within reach

        RunFor(1.5f); // the reel has begun
        // The rotation the camera would have without the reel. Both look nodes share one point, so
        // the first serves for the whole flight.
        var look = Rotations.LookRotation(Vector3.Normalize(flight.lookPath[0].Position - flight.Placement.Position));
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and the clamp because rounding could push
        // the dot above 1 and make Acos return NaN. An angle of 5 degrees corresponds to a dot of
        // about 0.999.
        float reel = MathX.Rad2Deg * 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(look, flight.Placement.Rotation)), 0f, 1f));
        Assert.True(reel > 5f, $"the camera reels ({reel:0.0} degrees off its look)");

        // Together with the steps above this reaches about 9.97 s, and the next 0.1 s passes the
        // ten second mark, so the crowd's removal is caught between the two checks.
        RunFor(8.45f);
        Assert.True(crowd);
        RunFor(0.1f);
        Assert.False(crowd);
    }

    [Fact]
    public void KillAllZombie_silences_the_villain_and_clears_his_zombies_at_once()
    {
        Start(1, player: true);
        var crowd = new SceneObject("AllZombie");
        var o = new SceneObject("Villain");
        var laugh = Source(o);
        laugh.Clip = new SoundClip("tone", new float[48000], 1, 48000);
        // Target is left unset, so here the laugh has to start without any camera coming near.
        var villain = o.AddComponent<EvilLaughing3level>(e => { e.asEvilLaughing = laugh; e.AllZombie = crowd; });
        RunFor(4.1f);
        Assert.True(laugh.IsPlaying);
        villain.KillAllZombie();
        // One frame suffices, at a little over 4 s; left alone in the test above, the crowd lasts
        // almost 10 s.
        Frames(1);
        Assert.False(laugh.IsPlaying);
        Assert.False(crowd);
    }

    /// <summary>
    /// Builds the car with the parts its script drives. P1 and P2 are children 8 and 16 ahead of
    /// it, so with the car at z -15 they start at z -7 and z 1 in the world. As children they would
    /// travel along with the car unless the script prevents it.
    /// </summary>
    private CarMovement Car(out SceneObject fire, out SceneObject[] riders)
    {
        var car = new SceneObject("CarMovement");
        car.Placement.Position = new Vector3(0f, 0f, -15f);
        var p1 = new SceneObject("P1", car);
        p1.Placement.LocalPosition = new Vector3(0f, 0f, 8f);
        var p2 = new SceneObject("P2", car);
        p2.Placement.LocalPosition = new Vector3(0f, 0f, 16f);
        fire = new SceneObject("Fire", car);
        fire.SetActive(false);
        riders = [new SceneObject("Rider 1", car), new SceneObject("Rider 2", car)];
        foreach (var rider in riders) new SceneObject("Zombie", rider).AddComponent<StateController>();
        car.AddComponent<NavAgent>(a => { a.Speed = 9f; a.Acceleration = 30f; a.StoppingDistance = 0.3f; });
        // The obstacle starts disabled while the agent steers; on arrival the two are expected to
        // have swapped.
        car.AddComponent<NavObstacle>(o => { o.Size = new Vector3(2f, 1.5f, 4f); o.Enabled = false; });
        var clip = new SoundClip("tone", new float[96000], 1, 48000);
        var (crash, engine, monster) = (Source(car), Source(car), Source(car));
        crash.Clip = engine.Clip = monster.Clip = clip;
        // A lambda cannot capture an out parameter, so the objects are copied to locals for the
        // setup below.
        var fireObject = fire;
        var riderObjects = riders;
        return car.AddComponent<CarMovement>(m =>
        {
            m.P1 = p1.Placement;
            m.P2 = p2.Placement;
            m.Fire = fireObject;
            m.Zombie = riderObjects;
            m.sound_CarCrash = crash;
            m.sound_engine = engine;
            m.sound_Monster = monster;
        });
    }

    [Fact]
    public void The_car_drives_through_both_points_stops_burning_and_its_riders_go()
    {
        PlayerPref.IsSoundOn = true;
        Start(1, player: true);
        var car = Car(out var fire, out var riders);
        Frames(1);
        // Read before the drive begins, to be compared with the same point after arrival.
        var p2 = car.P2!.Position;
        RunFor(0.6f);
        Assert.True(car.sound_engine!.IsPlaying);
        Assert.Equal(CarMovement.EngineVolume, car.sound_engine.Volume);

        Assert.True(RunUntil(() => car.behavior == CarMovement.ToSecond, 5f));
        Assert.True(car.sound_CarCrash!.IsPlaying);
        Assert.False(car.sound_engine.IsPlaying);
        Assert.True(RunUntil(() => car.IsReachAtTarget, 5f));
        Assert.Equal(p2, car.P2!.Position); // the points stayed put while the car moved
        Assert.True(fire.ActiveSelf);
        Assert.False(car.GetComponent<NavAgent>()!.Enabled);
        Assert.True(car.GetComponent<NavObstacle>()!.Enabled);
        // The riders must outlast 1.9 s after arrival and be gone by 2.1 s, which puts their
        // removal at about two seconds.
        RunFor(1.9f);
        Assert.All(riders, r => Assert.True(r));
        RunFor(0.2f);
        Assert.All(riders, r => Assert.False(r));
    }

    [Fact]
    public void With_the_sound_off_the_car_is_silent()
    {
        PlayerPref.IsSoundOn = false;
        Start(1, player: true);
        // Set again after Start, so the car meets the setting switched off whatever Start does to
        // it.
        PlayerPref.IsSoundOn = false;
        var car = Car(out _, out _);
        RunFor(0.6f);
        Assert.All(car.Object.GetComponents<SoundSource>(), s => Assert.Equal(0f, s.Volume));
    }

    /// <summary>
    /// Steps one frame at a time, up to 60 per second asked for, so 5 s allows 300 frames. The
    /// condition is tested before each frame and once more after the last. Running out of time
    /// returns false and does not throw, so the caller has to assert the result.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    [Fact]
    public void The_civilian_talks_then_runs_and_runs_at_once_when_the_intro_is_skipped()
    {
        Start(1, player: true);
        // Each call makes a new civilian with his own target 20 m away. At speed 4 the run takes
        // about 5 s, which fits in the 8 s allowed below.
        Helpme Civilian()
        {
            var o = new SceneObject("Helpme");
            o.Placement.Position = new Vector3(-10f, 0f, 0f);
            var target = new SceneObject("Target");
            target.Placement.Position = new Vector3(10f, 0f, 0f);
            o.AddComponent<NavAgent>(a => { a.Speed = 4f; a.Acceleration = 30f; });
            o.AddComponent<StateController>(c => c.Definition = Korvane.Content.Models.ModelControllers.Civilian);
            return o.AddComponent<Helpme>(h => { h.Target = target.Placement; h.IsFirstPerson = true; });
        }

        var civilian = Civilian();
        RunFor(9.1f);
        Assert.Equal("Talk", civilian.anim!.GetCurrentStateName());
        RunFor(2f);
        Assert.Equal("Run", civilian.anim.GetCurrentStateName());
        Assert.True(RunUntil(() => civilian.behavior == Helpme.Done, 8f)); // near his goal he turns on it

        var skipped = Civilian();
        Frames(2);
        // The flag is static and set two frames after the second civilian appeared, so he has to
        // notice it while already waiting.
        PlayerPref.isSkipCamera = true;
        Frames(1);
        Assert.True(skipped.isSetTarget);
        Assert.Equal("Run", skipped.anim!.GetCurrentStateName());
        // By now he is older than the 9.1 s at which the first civilian was talking, so a talk
        // that was still scheduled would show here.
        RunFor(9.5f);
        Assert.NotEqual("Talk", skipped.anim.GetCurrentStateName()); // no talking once he runs

        // With the 9.5 s above this makes 30.1 s for the second civilian; the first is older
        // still.
        RunFor(20.6f); // 30 s after each appeared
        Assert.False(civilian.Object);
        Assert.False(skipped.Object);
    }

    /// <summary>
    /// Needs Start with a player first, because the target is looked up by name. The collider is a
    /// trigger on a kinematic body, and the mesh sits on a child one metre up. The blast template
    /// creates an object named "Snow blast", which is how the tests tell an explosion from a plain
    /// removal.
    /// </summary>
    private static snowman Snowman(Vector3 at, out SceneObject body)
    {
        var o = new SceneObject("Snowman") { Layer = 13 };
        o.Placement.Position = at;
        o.AddComponent<StateController>(c => c.Definition = Korvane.Content.Models.ModelControllers.Snowman);
        body = new SceneObject("Body", o);
        body.Placement.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>(r => r.Mesh = PrimitiveMesh.Sphere);
        o.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        o.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var player = SceneObject.Find("FPS Player")!;
        return o.AddComponent<snowman>(s =>
        {
            s.targetObj = player.Placement;
            s.exploderObj = new Template("blast", () => new SceneObject("Snow blast"));
        });
    }

    private static Camera ViewCamera => Camera.Main!;

    [Fact]
    public void The_snowman_stays_hidden_while_off_screen_even_when_close_and_rises_when_seen()
    {
        Start(1, player: true);
        // Behind the player's view, 5 m away.
        var eye = ViewCamera.Placement;
        var behind = eye.Position - eye.Forward * 5f;
        var figure = Snowman(new Vector3(behind.X, 0f, behind.Z), out _);
        RunFor(1f);
        Assert.Equal(snowman.Hidden, figure.behaviour);
        Assert.True(figure.anim!.GetBool(snowman.HiddenFlag));

        var ahead = eye.Position + eye.Forward * 20f;
        figure.Placement.Position = new Vector3(ahead.X, 0f, ahead.Z);
        Frames(2);
        Assert.True(figure.isVisible);
        Assert.Equal(snowman.Standing, figure.behaviour);
        Assert.False(figure.anim.GetBool(snowman.HiddenFlag));
        // It turns to face the player.
        RunFor(2f);
        // Height is dropped so that only the heading counts. A dot above 0.99 means facing the
        // player to within about 8 degrees.
        var toPlayer = Vector3.Normalize(new Vector3(eye.Position.X - ahead.X, 0f, eye.Position.Z - ahead.Z));
        Assert.True(Vector3.Dot(figure.Placement.Forward, toPlayer) > 0.99f);

        // Out of view but near: it keeps standing; out of view and far: it sinks.
        figure.Placement.Position = new Vector3(behind.X, 0f, behind.Z);
        Frames(2);
        Assert.Equal(snowman.Standing, figure.behaviour);
        var farBehind = eye.Position - eye.Forward * 70f;
        figure.Placement.Position = new Vector3(farBehind.X, 0f, farBehind.Z);
        Frames(2);
        Assert.Equal(snowman.Hidden, figure.behaviour);
    }

    /// <summary>
    /// The first pair of cases differs in the snowman's state and the last pair only in the name of
    /// the touching object, so both are shown to matter.
    /// </summary>
    [Theory]
    [InlineData(false, "colSuspension", false)]
    [InlineData(true, "colSuspension", true)]
    [InlineData(true, "Some crate", false)]
    public void A_vehicle_part_blows_up_a_standing_snowman(bool standing, string touching, bool blows)
    {
        Start(1, player: true);
        var figure = Snowman(new Vector3(0f, 0f, 30f), out _);
        Frames(1);
        figure.behaviour = standing ? snowman.Standing : snowman.Hidden;
        // Keeps the forced state from changing in the frames that follow: at 30 m the snowman is
        // well inside a sight distance of 1000 and outside one of 0.
        figure.seeDistance = standing ? 1000f : 0f;
        var part = new SceneObject(touching);
        // At z 34 the box's near face is at 33.5 and the snowman's sphere ends at 31, so they do
        // not touch yet. The move to 30.2 makes them overlap only once the state is set.
        part.Placement.Position = new Vector3(0f, 0.5f, 34f);
        part.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        part.AddComponent<RigidBody>(r => r.IsKinematic = true);
        Frames(2);
        part.Placement.Position = new Vector3(0f, 0.5f, 30.2f);
        RunFor(0.2f);
        // The cast turns false once the object has been destroyed.
        Assert.Equal(!blows, (bool)figure.Object);
        Assert.Equal(blows, SceneObject.Find("Snow blast") is not null);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_shot_blows_up_a_standing_snowman_and_not_one_hidden_in_the_snow(bool standing, bool blows)
    {
        Start(1, player: true);
        var figure = Snowman(new Vector3(0f, 0f, 30f), out _);
        Frames(1);
        figure.behaviour = standing ? snowman.Standing : snowman.Hidden;
        figure.seeDistance = standing ? 1000f : 0f;
        // Calls the damage method directly, without gun or layers, and with the same amount in
        // both cases, so only the state decides.
        figure.ApplyDamage(30f);
        Frames(1);
        Assert.Equal(!blows, (bool)figure.Object);
        Assert.Equal(blows, SceneObject.Find("Snow blast") is not null);
    }

    [Fact]
    public void The_screaming_zombie_screams_into_the_camera_when_it_comes_close_and_goes_two_seconds_later()
    {
        Start(1, player: true);
        var flight = Flight(new Vector3(0f, 2f, -10f), new Vector3(0f, 2f, 10f));
        var piece = new SceneObject("AttackonCamera");
        // The camera flies along x 0 at height 2. It starts about 12.5 m from here and is nearest
        // as it passes z 2, at about 3.6 m.
        piece.Placement.Position = new Vector3(3f, 0f, 2f);
        // The animator sits two levels below the piece and is not handed to it, so the script has
        // to find it among its descendants.
        var model = new SceneObject("Zombie", new SceneObject("Zombie", piece));
        var animator = model.AddComponent<StateController>(c => c.Definition = Korvane.Content.Models.ModelControllers.Zombie);
        var scream = Source(piece);
        scream.Clip = new SoundClip("tone", new float[96000], 1, 48000);
        var zombie = piece.AddComponent<AttackonCamera>(a => { a.Target = flight.Placement; a.sound_scream = scream; });
        Frames(1);
        Assert.Equal("Zombie Idle", animator.GetCurrentStateName());
        Assert.True(RunUntil(() => zombie.behavior == AttackonCamera.Done, 12f));
        Assert.True(zombie.TargetDistance <= AttackonCamera.ScreamDistance);
        Assert.Equal("Scream", animator.GetCurrentStateName());
        Assert.True(scream.IsPlaying);
        RunFor(2.05f);
        Assert.False(piece);
    }
}
