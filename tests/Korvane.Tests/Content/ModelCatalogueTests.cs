/*
 * Checks the built models, rigs and clips as data: names, lengths, wrap modes, mesh geometry and
 * what is shared between copies. The theories take a model's key, build it with Make and reach its
 * clips through Player. Other tests call the builders directly to pin down which input they
 * refuse, and when, and what stands in for an unknown weapon kind. Clips and bones are addressed
 * by exact strings, so renaming one in a model means changing the tables here too.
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
using Korvane.Platform.Rendering;
using Korvane.Platform;
using Korvane.Tests.Platform;
using static Korvane.Tests.Content.ModelProbe;

namespace Korvane.Tests.Content;

/// <summary>Every model builds with the clips the game plays by name, the bones clips and ragdolls address, and sound meshes.</summary>
public class ModelCatalogueTests : EngineTest
{
    /// <summary>
    /// The zombie, civilian, villain and player rows of the catalogue share this skeleton. The
    /// zombie adds "Jaw" through Append, which returns a new sequence and leaves this array as it
    /// is.
    /// </summary>
    private static readonly string[] HumanBones =
    {
        "Hips", "Spine", "Chest", "Neck", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    /// <summary>
    /// A row gives a model's key, the clips it must have and the bones it must have. The lists are
    /// a minimum: extra clips or bones pass. Spelling and case count, as the zombie has both "Idle"
    /// and "idle", and the dog both "Idlle2" and "Idle2", as separate clips.
    /// </summary>
    public static TheoryData<string, string[], string[]> Catalogue => new()
    {
        { "zombie", new[] { "Idle", "Walk", "Run", "Attack", "hit", "death1", "death2", "Scream", "Zombie Idle", "carattack", "attackoncar1", "attackoncar2", "hurt", "idle" }, HumanBones.Append("Jaw").ToArray() },
        { "civilian", new[] { "Run", "Talk", "attack", "Idle", "Death" }, HumanBones },
        { "villain", new[] { "attack", "Idle", "Laugh" }, HumanBones },
        { "dog", new[] { "attack", "Idle_1", "Barking", "Idlle2", "Idle2" }, new[] { "Hips", "Chest", "Neck", "Head", "Jaw", "Tail", "FrontUpperLeg.L", "FrontLowerLeg.R", "FrontFoot.L", "BackUpperLeg.R", "BackLowerLeg.L", "BackFoot.R" } },
        { "snowman", new[] { "hidden", "idle" }, new[] { "Mound", "Base", "Body", "Head", "Arm.L", "Arm.R" } },
        { "player", new[] { "idle2", "walk", "run", "strafeleft", "straferight", "crouchidle", "crouchwalk", "crouchstrafeleft", "crouchstraferight", "jump" }, HumanBones },
        { "pistol", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "rifle", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "smg", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "ak", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "bullpup", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "sniper", new[] { "Fire", "Ready", "Reload", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "shotgun", new[] { "Fire", "Ready", "Reload", "Neutral", "Melee" }, new[] { "Model", "Muzzle", "Mag", "Slide", "Hand.R", "Hand.L" } },
        { "knife", new[] { "Ready", "MeleeSwingLeft", "MeleeSwingRight" }, new[] { "Model", "Muzzle", "Hand.R" } },
        { "grenade", new[] { "Ready", "Pull", "Fire" }, new[] { "Model", "Muzzle", "Grenade", "Pin", "Hand.L" } },
        { "weapon object", new[] { "RifleSprinting", "PistolSprinting" }, new[] { "Sprint" } },
        { "camera", new[] { "CameraJump", "CameraLand", "CameraSwitch", "CameraMeleeSwingLeft", "CameraMeleeSwingRight", "CameraReloadPistol", "CameraReloadAK47", "CameraReloadMP5", "CameraReloadSingle" }, new[] { "CameraKick", "WeaponPivot", "WeaponBob" } },
        { "pivot", new[] { "WeaponPivotVert", "WeaponPivotJump", "WeaponPivotLand" }, new[] { "WeaponBob" } },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Every_model_builds_with_its_named_clips_and_bones(string model, string[] clips, string[] bones)
    {
        var root = Make(model);
        var player = Player(root);
        foreach (var clip in clips) Assert.True(player.HasClip(clip), $"{model} lacks clip '{clip}'");
        foreach (var bone in bones) Assert.NotNull(root.FindDescendant(bone));
        // Code that holds only a state or only its clip can rely on either name, because the two
        // must agree.
        foreach (var state in player.States) Assert.Equal(state.Name, state.Clip.Name);
        // Every clip finds every bone it animates.
        Frames(1);
        // Posing a clip makes the player look up the bones it animates. A bone that is missing
        // shows up as a log entry and not as an exception, so the loop needs no assertion of its
        // own and the log is searched afterwards.
        foreach (var state in player.States) PoseAt(root, state.Name, state.Length * 0.5f);
        Assert.DoesNotContain(Logged, l => l.Contains("not under it"));
    }

    /// <summary>
    /// The last two numbers are the inclusive limits of the clip's length in seconds, before any
    /// playback speed. For the rifle reload, 1.75 s of play at speed 1.15 uses 1.75 × 1.15 = 2.01 s
    /// of clip, which lies between 1.75 and 2.3. When a game timing changes, the matching limits
    /// have to follow.
    /// </summary>
    [Theory]
    [InlineData("zombie", "Idle", ClipWrapMode.Loop, 1.5f, 4f)]
    [InlineData("zombie", "Walk", ClipWrapMode.Loop, 0.8f, 2f)]
    [InlineData("zombie", "Run", ClipWrapMode.Loop, 0.4f, 1f)]
    [InlineData("zombie", "Attack", ClipWrapMode.Loop, 0.6f, 2f)] // the hit lands 0.35 s in, the NPC is busy 2 s
    [InlineData("zombie", "hit", ClipWrapMode.Once, 0.2f, 1f)]
    [InlineData("zombie", "death1", ClipWrapMode.ClampForever, 0.8f, 3f)] // the body is removed 3 s after death
    [InlineData("zombie", "death2", ClipWrapMode.ClampForever, 0.8f, 3f)]
    [InlineData("zombie", "Scream", ClipWrapMode.ClampForever, 1.5f, 2.5f)] // the attack follows 2 s after the scream
    [InlineData("zombie", "Zombie Idle", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("zombie", "carattack", ClipWrapMode.Loop, 0.5f, 2f)]
    [InlineData("zombie", "attackoncar1", ClipWrapMode.Once, 1.6f, 3f)] // the car is struck 1.5 s in
    [InlineData("zombie", "attackoncar2", ClipWrapMode.Once, 1.6f, 3f)]
    [InlineData("zombie", "hurt", ClipWrapMode.Loop, 0.5f, 3f)]
    [InlineData("zombie", "idle", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("civilian", "Idle", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("civilian", "Talk", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("civilian", "Run", ClipWrapMode.Loop, 0.4f, 1f)]
    [InlineData("civilian", "attack", ClipWrapMode.Loop, 0.5f, 2f)]
    [InlineData("civilian", "Death", ClipWrapMode.ClampForever, 0.8f, 3f)]
    [InlineData("villain", "attack", ClipWrapMode.Once, 1.1f, 3f)] // the camera shakes 1 s in
    [InlineData("dog", "attack", ClipWrapMode.Loop, 0.3f, 2f)]
    [InlineData("dog", "Barking", ClipWrapMode.Loop, 0.3f, 2f)]
    [InlineData("dog", "Idle_1", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("dog", "Idlle2", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("dog", "Idle2", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("snowman", "hidden", ClipWrapMode.Loop, 0.5f, 4f)]
    [InlineData("snowman", "idle", ClipWrapMode.Loop, 1f, 4f)]
    [InlineData("rifle", "Fire", ClipWrapMode.Once, 0.05f, 0.2f)] // rewound at every shot, 0.097 s apart
    [InlineData("smg", "Fire", ClipWrapMode.Once, 0.05f, 0.2f)]
    [InlineData("rifle", "Ready", ClipWrapMode.Once, 0.4f, 0.8f)] // readyTime 0.6 s
    [InlineData("rifle", "Reload", ClipWrapMode.Once, 1.75f, 2.3f)] // 1.75 s reload at speed 1.15
    [InlineData("pistol", "Reload", ClipWrapMode.Once, 1.6f, 2.3f)]
    [InlineData("shotgun", "Reload", ClipWrapMode.Once, 1f, 1.4f)] // the final shell takes 1.2 s at speed 1
    [InlineData("shotgun", "Neutral", ClipWrapMode.Once, 0.2f, 1f)]
    [InlineData("pistol", "Melee", ClipWrapMode.Once, 0.3f, 0.8f)] // a melee attack lasts 0.3 s
    [InlineData("knife", "MeleeSwingLeft", ClipWrapMode.Once, 0.3f, 1f)]
    [InlineData("knife", "MeleeSwingRight", ClipWrapMode.Once, 0.3f, 1f)]
    [InlineData("grenade", "Pull", ClipWrapMode.ClampForever, 0.3f, 0.8f)] // pullTime 0.5 s, then held
    [InlineData("weapon object", "RifleSprinting", ClipWrapMode.ClampForever, 0.5f, 2f)]
    [InlineData("weapon object", "PistolSprinting", ClipWrapMode.ClampForever, 0.5f, 2f)]
    [InlineData("camera", "CameraLand", ClipWrapMode.Once, 0.3f, 1f)]
    [InlineData("camera", "CameraReloadAK47", ClipWrapMode.Once, 1.5f, 2.3f)]
    [InlineData("camera", "CameraReloadSingle", ClipWrapMode.Once, 0.2f, 1f)]
    [InlineData("pivot", "WeaponPivotVert", ClipWrapMode.Once, 0.3f, 1.5f)]
    public void Clips_have_lengths_that_fit_their_use_and_the_right_wrap_mode(string model, string clip, ClipWrapMode wrap, float min, float max)
    {
        var state = Player(Make(model)).GetState(clip)!;
        Assert.Equal(wrap, state.WrapMode);
        Assert.InRange(state.Length, min, max);
    }

    [Fact]
    public void Every_clip_of_the_players_body_loops()
    {
        var player = Player(CharacterModels.PlayerBody());
        // The catalogue's player row names ten clips as well. Adding a clip means changing this
        // number, and the row too if the new name is to be checked.
        Assert.Equal(10, player.ClipCount);
        Assert.All(player.States, s => Assert.Equal(ClipWrapMode.Loop, s.WrapMode));
    }

    /// <summary>
    /// The keys come from the factories themselves, so a model added there gets the mesh test with
    /// no change here.
    /// </summary>
    public static TheoryData<string> Models => new(Factories.Keys);

    [Theory]
    [MemberData(nameof(Models))]
    public void Meshes_are_sound_closed_where_solid_and_face_outward(string model)
    {
        var renderers = Make(model).GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            Assert.True(mesh.TriangleCount > 0, mesh.Name);
            Assert.True(mesh.HasColours, $"{mesh.Name} has no vertex colours");
            var v = mesh.Vertices;
            var n = mesh.Normals;
            for (int i = 0; i < v.Length; i++)
            {
                // One test covers three coordinates: if any of them is NaN or infinite, the sum is
                // not finite either.
                Assert.True(float.IsFinite(v[i].X + v[i].Y + v[i].Z), mesh.Name);
                Assert.InRange(n[i].Length(), 0.99f, 1.01f);
            }
            var idx = mesh.Indices;
            int inward = 0;
            for (int i = 0; i < idx.Length; i += 3)
            {
                // The cross product of two edges points to the side from which the corners run
                // counter-clockwise, and its length is twice the triangle's area. A zero length
                // means that corners coincide or lie in one line, which leaves nothing to draw and
                // no facing to test.
                var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
                Assert.True(face.LengthSquared() > 0f, $"{mesh.Name}: triangle {i / 3} has no area");
                // The sum of the three corner normals stands for the intended outside. Only the
                // sign matters, so nothing is normalised: a face of (0,0,1) with three normals of
                // (0,0,1) gives 3, and swapping two corners gives -3. Inward triangles are
                // counted, not asserted one by one, so a failure tells how many there are.
                if (Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) <= 0f) inward++;
            }
            // The renderer culls back faces: a triangle wound against its normal would vanish.
            Assert.Equal(0, inward);
            Assert.Same(ModelKit.Material, r.Material);
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void The_coarse_shapes_are_closed_outward_solids_of_the_primitive_sizes(string shape)
    {
        var mesh = shape switch
        {
            "sphere" => LowPolyShapes.Sphere,
            "capsule" => LowPolyShapes.Capsule,
            "cylinder" => LowPolyShapes.Cylinder,
            _ => LowPolyShapes.Cone,
        };
        float volume = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Edges are keyed by position and not by vertex index. A corner may be stored several
        // times with different normals, and neighbouring triangles would then use different
        // indices for the same edge.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Adds the signed volume of the tetrahedron between the origin and this triangle.
            // Corners (1,0,0), (0,1,0), (0,0,1) give 1/6, and swapping two of them gives -1/6.
            // Over a closed surface the parts outside the solid cancel, and the total is positive
            // when the faces point outward.
            volume += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]])) / 6f;
            for (int e = 0; e < 3; e++)
            {
                // The edge keeps its direction, from this corner to the next. The remainder closes
                // the triangle: for e = 2 the edge runs from corner 2 back to corner 0.
                var key = (Round(v[idx[i + e]]), Round(v[idx[i + (e + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.True(volume > 0f, "faces point inward");
        // In a closed surface with one consistent winding, neighbours walk their common edge in
        // opposite directions, so A to B occurs as often as B to A. A hole or a flipped triangle
        // leaves a direction without its partner.
        Assert.All(edges, e => Assert.Equal(e.Value, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
        float height = shape == "sphere" ? 1f : 2f;
        Assert.Equal(height, mesh.BoundsMax.Y - mesh.BoundsMin.Y, 3);
        // The width may fall short of 1 because a ring with few sides need not have corners on the
        // X axis. Eight sides with flats facing X, for example, measure cos 22.5°, about 0.924.
        Assert.InRange(mesh.BoundsMax.X - mesh.BoundsMin.X, 0.9f, 1.001f);
    }

    /// <summary>
    /// Makes positions that differ only by float error the same dictionary key: 0.50001 and 0.49999
    /// both become 0.5. Without it, matching edges could be taken for open ones.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    [Fact]
    public void A_crowd_of_200_zombies_shares_meshes_and_clips_per_look()
    {
        // The arguments are a start and a count, so the seeds run from -100 to 99. Negative seeds
        // must wrap round to a look as well: -1 gives the last variant, where the plain % operator
        // would leave -1.
        var crowd = Enumerable.Range(-100, 200).Select(seed => CharacterModels.Zombie(seed)).ToList();
        // Comparing by reference counts objects, so a copy with equal contents would show up as an
        // extra mesh or clip.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var clips = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var z in crowd)
        {
            foreach (var r in z.GetComponentsInChildren<MeshRenderer>()) meshes.Add(r.Mesh!);
            foreach (var s in Player(z).States) clips.Add(s.Clip);
        }
        // The expected totals depend on the number of looks and not on the 200 zombies. Meshes are
        // made once per look, while a single set of clips serves every look.
        int perZombie = crowd[0].GetComponentsInChildren<MeshRenderer>().Length;
        Assert.Equal(ZombieModel.VariantCount * perZombie, meshes.Count);
        Assert.Equal(ZombieModel.ClipNames.Length, clips.Count);
        // Seeds a variant count apart look the same; neighbours differ.
        Assert.Same(ZombieModel.Rig(-1), ZombieModel.Rig(ZombieModel.VariantCount - 1));
        Assert.NotSame(ZombieModel.Rig(0), ZombieModel.Rig(1));
    }

    [Fact]
    public void A_weapon_lying_about_has_no_hands_but_plays_the_same_clips()
    {
        var held = WeaponModels.Build(WeaponKind.Rifle);
        // Only the hand's mesh is left out. The bone stays, so the clips that move it still find
        // it.
        var dropped = WeaponModels.Build(WeaponKind.Rifle, hands: false);
        Assert.NotNull(held.FindDescendant("Hand.L")!.GetComponent<MeshRenderer>());
        Assert.Null(dropped.FindDescendant("Hand.L")!.GetComponent<MeshRenderer>());
        Assert.Equal(Player(held).States.Select(s => s.Clip), Player(dropped).States.Select(s => s.Clip));
    }

    [Fact]
    public void A_rig_refuses_bones_with_unknown_parents_and_parts_on_unknown_bones()
    {
        // The parent is checked as soon as the bone is added, so parents must come before their
        // children. A null parent marks the root, and a second bone of the same name is refused in
        // the same way.
        Assert.Throws<ArgumentException>(() => new RigBuilder("bad").Bone("Arm", "Nowhere", Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new RigBuilder("bad").Bone("Hips", null, Vector3.Zero).Bone("Hips", null, Vector3.Zero));
        var b = new RigBuilder("bad").Bone("Hips", null, Vector3.Zero);
        // Unlike a bone's parent, a part's bone is not checked here. The call is accepted, and
        // Build then throws an InvalidOperationException, not an ArgumentException.
        b.Box("Tail", Vector3.Zero, Vector3.One, Colour.White);
        Assert.Throws<InvalidOperationException>(() => b.Build());
    }

    [Fact]
    public void A_clip_posing_a_bone_its_rig_lacks_is_refused_when_built()
    {
        var rig = new RigBuilder("one").Bone("Hips", null, Vector3.Zero).Build();
        // The bone name is misspelt on purpose. It sits inside the pose callback, so the sketch is
        // accepted and the mistake comes out only in Build, whose message must name the bone.
        var sketch = new ClipSketch(rig, "typo", 1f, ClipWrapMode.Loop).Poses((p, t) => p.Turn("Hisp", 10f));
        var error = Assert.Throws<InvalidOperationException>(() => sketch.Build());
        Assert.Contains("Hisp", error.Message);
    }

    [Fact]
    public void An_unknown_weapon_kind_is_logged_and_a_pistol_stands_in()
    {
        // C# lets any number be cast to an enum, so the builder has to cope with a kind that has
        // no member. It must log this once and still return a usable model.
        var model = WeaponModels.Build((WeaponKind)42);
        Assert.Equal("Pistol", model.Name);
        Assert.True(Player(model).HasClip("Reload"));
        Assert.Single(Logged, l => l.Contains("no weapon model of kind 42"));
    }

    [Fact]
    public void Putting_a_model_under_a_controller_twice_keeps_one_controller_with_the_latest_definition()
    {
        var dog = CharacterModels.Dog();
        var first = ModelControllers.Use(dog, ModelControllers.Zombie);
        // The second call must find the controller already on the dog and swap its definition, not
        // add another that would pose the same bones.
        var second = ModelControllers.Use(dog, ModelControllers.Dog);
        Assert.Same(first, second);
        Assert.Same(ModelControllers.Dog, second.Definition);
        Assert.Single(dog.GetComponents<StateController>());
        // Frames have to run for the controller to enter a state. "Idle_1" belongs to the dog,
        // which proves that the later definition is the one in use.
        Frames(2);
        Assert.Equal("Idle_1", second.GetCurrentStateName());
    }

    [Fact]
    public void Bones_are_addressed_by_their_path_from_the_root()
    {
        var rig = ZombieModel.Rig(0);
        Assert.Equal("Hips/Spine/Chest/UpperArm.L/LowerArm.L/Hand.L", rig.PathOf("Hand.L"));
        Assert.Equal("Hips/Spine/Chest/Neck/Head/Jaw", rig.PathOf("Jaw"));
        var zombie = CharacterModels.Zombie();
        // Following the path child by child must reach the same object as the search by name, or a
        // clip would move a different bone from the one a caller looks up.
        Assert.Same(zombie.FindDescendant("Hand.L"), zombie.FindChild(rig.PathOf("Hand.L")!));
        // A bone the rig lacks gives null and no exception, so callers have to check.
        Assert.Null(rig.PathOf("Tail"));
    }
}
