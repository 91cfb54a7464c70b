using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Audio;
using Korvane.Platform.Effects;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services;
using Korvane.Platform;

namespace Korvane.Content.Models;

/// <summary>
/// The objective props, ready to place: each call builds the prop under <c>parent</c> (or at the
/// scene root) with its objective component configured and returns the prop's root object,
/// which carries the component. Positions are where the prop stands on the ground; yaw turns it
/// about up (0 faces −z, towards a player coming from the south). Static bodies are one mesh each,
/// built once and shared.
/// </summary>
public static class ObjectiveProps
{
    public const string MarkerName = "MMIcon";

    private static readonly Colour Wood = Colour.FromHex("#7A5632");
    private static readonly Colour WoodDark = Colour.FromHex("#4F3720");
    private static readonly Colour CaseGrey = Colour.FromHex("#3B4046");
    private static readonly Colour CaseDark = Colour.FromHex("#23272B");
    private static readonly Colour Dynamite = Colour.FromHex("#B3362A");
    private static readonly Colour Tape = Colour.FromHex("#2A2A2A");
    private static readonly Colour WireRed = Colour.FromHex("#D4382B");
    private static readonly Colour WireBlue = Colour.FromHex("#2F6FD0");
    private static readonly Colour WireYellow = Colour.FromHex("#E3C43A");
    private static readonly Colour RackGrey = Colour.FromHex("#2E3238");
    private static readonly Colour RackLight = Colour.FromHex("#4A5059");
    private static readonly Colour Vent = Colour.FromHex("#15181B");
    private static readonly Colour MineOlive = Colour.FromHex("#4D5636");
    private static readonly Colour MineDark = Colour.FromHex("#2C3120");
    private static readonly Colour Steel = Colour.FromHex("#8E949C");

    /// <summary>The bomb's countdown colour and the objective marker colours.</summary>
    public static readonly Colour CountdownRed = Colour.FromHex("#FF4A3A");
    public static readonly Colour BarYellow = Colour.FromHex("#FFD24A");
    public static readonly Colour DefusedGreen = Colour.FromHex("#8FE36A");
    public static readonly Colour ScreenCyan = Colour.FromHex("#5FE0E8");

    /// <summary>The time bomb's collider: the crate and the bomb strapped on it (the view ray looks for it).</summary>
    public static readonly Vector3 BombColliderSize = new(1.2f, 0.95f, 1.2f);

    private static readonly Lazy<Mesh> bombMesh = new(BuildBombMesh);
    private static readonly Lazy<Mesh> serverMesh = new(BuildServerMesh);
    private static readonly Lazy<Mesh> mineMesh = new(BuildMineMesh);
    /// <summary>The layer of characters and of what shots at them reach (the hostage, the server).</summary>
    public const int ShotTargetLayer = 13;

    private static readonly Lazy<ControllerDefinition> hostageController = new(BuildHostageController);

    // ----- the time bomb -----

    /// <summary>
    /// A time bomb strapped to a wooden crate: a steel case with red charges, loose wires and a
    /// display box. The root "TimeBomb" (tag "timeBomb") has the collider, the ticking sound and the
    /// <see cref="TimeBomb"/>; children: "TxtTimeBump" (the countdown, red world text), "Bar" (the
    /// defusing dashes), "TxtDiffuse" (the "DEFUSED" sign, hidden), "SparkEffect" (sparks, hidden),
    /// "DefuseSound" and "MMIcon" (the corner-map marker).
    /// </summary>
    public static TimeBomb TimeBomb(SceneObject? parent, Vector3 position, float yaw = 0f, string name = "TimeBomb")
    {
        var root = new SceneObject(name, parent) { Tag = Game.TimeBomb.BombTag };
        Place(root, position, yaw);
        using (Engine.Current!.Objects.BeginBuild())
        {
            root.AddComponent<MeshRenderer>(r => { r.Mesh = bombMesh.Value; r.Material = ModelKit.Material; });
            root.AddComponent<BoxCollider>(c =>
            {
                c.Size = BombColliderSize;
                c.Center = new Vector3(0f, BombColliderSize.Y * 0.5f, 0f);
            });
            root.AddComponent<SoundSource>(s =>
            {
                s.Clip = SoundLibrary.Get("bomb.tick");
                s.Loop = true;
                s.SpatialBlend = 1f;
                s.MinDistance = 1.5f;
                s.MaxDistance = 20f;
                s.PlayOnWake = true;
            });

            var countdown = Text(root, "TxtTimeBump", new Vector3(0f, 1.25f, 0f), "", CountdownRed, 0.2f);
            var bar = Text(root, "Bar", new Vector3(0f, 1.07f, 0f), "", BarYellow, 0.16f);
            var sign = Text(root, "TxtDiffuse", new Vector3(0f, 1.25f, 0f), "DEFUSED", DefusedGreen, 0.2f);
            sign.Object.SetActive(false);

            var sparks = Sparks(root, new Vector3(0f, 0.95f, 0.1f));
            sparks.SetActive(false);

            var defuseSound = new SceneObject("DefuseSound", root);
            var defuse = defuseSound.AddComponent<SoundSource>(s =>
            {
                s.Clip = SoundLibrary.Get("bomb.defuse");
                s.PlayOnWake = false;
                s.SpatialBlend = 0f;
            });

            var icon = Marker(root, Colour.FromHex("#FF5A3C"), MarkerShape.Diamond);

            return root.AddComponent<TimeBomb>(b =>
            {
                b.TxtTimeBump = countdown;
                b.Bar = bar;
                b.TxtDiffuse = sign.Object;
                b.SparkEffect = sparks;
                b.AsBombDifuse = defuse;
                b.MMIcon = icon;
            });
        }
    }

    private static Mesh BuildBombMesh()
    {
        var b = new MeshBuilder();
        // The crate: planks on a frame.
        Box(b, new Vector3(0f, 0.25f, 0f), new Vector3(1.0f, 0.5f, 0.8f), Wood);
        for (int i = -1; i <= 1; i += 2)
        {
            Box(b, new Vector3(0.51f * i, 0.25f, 0f), new Vector3(0.04f, 0.52f, 0.82f), WoodDark);
            Box(b, new Vector3(0f, 0.25f, 0.41f * i), new Vector3(1.04f, 0.08f, 0.03f), WoodDark);
        }
        // The bomb: a steel case, six charges in a row, tape bands, a display box.
        Box(b, new Vector3(0f, 0.56f, 0f), new Vector3(0.7f, 0.12f, 0.5f), CaseGrey);
        for (int i = 0; i < 6; i++)
        {
            float x = -0.27f + i * 0.108f;
            Cylinder(b, new Vector3(x, 0.69f, 0f), new Vector3(0.095f, 0.22f, 0.095f), Dynamite, lying: true);
        }
        Box(b, new Vector3(0f, 0.69f, 0.14f), new Vector3(0.7f, 0.11f, 0.04f), Tape);
        Box(b, new Vector3(0f, 0.69f, -0.14f), new Vector3(0.7f, 0.11f, 0.04f), Tape);
        Box(b, new Vector3(0f, 0.83f, -0.02f), new Vector3(0.34f, 0.16f, 0.22f), CaseDark);
        Box(b, new Vector3(0f, 0.85f, -0.135f), new Vector3(0.26f, 0.08f, 0.01f), Colour.FromHex("#3A0E0A"));
        // Wires from the display down to the charges.
        Wire(b, new Vector3(-0.12f, 0.8f, -0.12f), new Vector3(-0.25f, 0.72f, -0.2f), WireRed);
        Wire(b, new Vector3(-0.25f, 0.72f, -0.2f), new Vector3(-0.3f, 0.62f, -0.1f), WireRed);
        Wire(b, new Vector3(0.12f, 0.8f, -0.12f), new Vector3(0.24f, 0.75f, -0.22f), WireBlue);
        Wire(b, new Vector3(0.24f, 0.75f, -0.22f), new Vector3(0.3f, 0.63f, -0.08f), WireBlue);
        Wire(b, new Vector3(0f, 0.9f, 0.05f), new Vector3(0.1f, 0.82f, 0.2f), WireYellow);
        Wire(b, new Vector3(0.1f, 0.82f, 0.2f), new Vector3(0.2f, 0.7f, 0.22f), WireYellow);
        return b.Build("TimeBomb");
    }

    private static SceneObject Sparks(SceneObject parent, Vector3 local)
    {
        var o = new SceneObject("SparkEffect", parent);
        o.Placement.LocalPosition = local;
        o.Placement.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        o.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 60f;
            e.StartLifetime = new FloatRange(0.25f, 0.6f);
            e.StartSpeed = new FloatRange(2f, 4.5f);
            e.StartSize = new FloatRange(0.03f, 0.06f);
            e.StartColour = new ColourRange(new Colour(1f, 0.95f, 0.6f), new Colour(1f, 0.6f, 0.2f));
            e.GravityModifier = 0.8f;
            e.ShapeAngle = 60f;
            e.ShapeRadius = 0.05f;
            e.SimulationSpace = SimulationSpace.World;
            e.Blend = EffectBlend.Additive;
            e.RenderMode = ParticleRenderMode.Stretched;
            e.Texture = EffectTexture.Streak;
            e.MaxParticles = 80;
        });
        return o;
    }

    // ----- the server -----

    /// <summary>
    /// A server rack: a dark cabinet with vents and status lights, and its screen "lcd" (a glowing
    /// panel with its own renderer, flickered and switched off by <see cref="ComputerDestroy"/>).
    /// The root "Server" has the collider (surface tag "Metal") and the component; "MMIcon" is its marker.
    /// </summary>
    public static ComputerDestroy Server(SceneObject? parent, Vector3 position, float yaw = 0f, string name = "Server")
    {
        // On the characters' layer, where the shot dispatch finds what a shot at it destroys.
        var root = new SceneObject(name, parent) { Tag = "Metal", Layer = ShotTargetLayer };
        Place(root, position, yaw);
        using (Engine.Current!.Objects.BeginBuild())
        {
            root.AddComponent<MeshRenderer>(r => { r.Mesh = serverMesh.Value; r.Material = ModelKit.Material; });
            root.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.8f, 2.0f, 0.9f);
                c.Center = new Vector3(0f, 1.0f, 0f);
            });

            var lcd = new SceneObject("lcd", root);
            lcd.Placement.LocalPosition = new Vector3(0f, 1.45f, -0.462f);
            lcd.Placement.LocalScale = new Vector3(0.56f, 0.36f, 0.02f);
            lcd.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = PrimitiveMesh.Box;
                r.Material = new Material("Server Screen", Colour.FromHex("#0E3A40")) { Unlit = true, Emission = ScreenCyan * 0.8f };
            });
            // A few rows of text on the screen, as lighter bars.
            for (int i = 0; i < 4; i++)
            {
                var row = new SceneObject("Row" + i, lcd);
                row.Placement.LocalPosition = new Vector3(-0.12f + 0.05f * (i % 2), 0.3f - i * 0.18f, -0.6f);
                row.Placement.LocalScale = new Vector3(0.6f - 0.15f * (i % 3), 0.07f, 0.2f);
                row.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = PrimitiveMesh.Box;
                    r.Material = new Material("Server Screen Text", ScreenCyan) { Unlit = true };
                });
            }

            var icon = Marker(root, ScreenCyan, MarkerShape.Square);
            return root.AddComponent<ComputerDestroy>(c =>
            {
                c.lcd = lcd;
                c.MMIcon = icon;
            });
        }
    }

    private static Mesh BuildServerMesh()
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0f, 1.0f, 0f), new Vector3(0.8f, 2.0f, 0.9f), RackGrey);
        Box(b, new Vector3(0f, 2.02f, 0f), new Vector3(0.84f, 0.04f, 0.94f), RackLight);
        Box(b, new Vector3(0f, 0.03f, 0f), new Vector3(0.84f, 0.06f, 0.94f), Vent);
        // Screen bezel, then slots of drive bays below it with their lights.
        Box(b, new Vector3(0f, 1.45f, -0.452f), new Vector3(0.64f, 0.44f, 0.01f), CaseDark);
        for (int i = 0; i < 6; i++)
        {
            float y = 1.08f - i * 0.15f;
            Box(b, new Vector3(0f, y, -0.452f), new Vector3(0.66f, 0.11f, 0.01f), i % 2 == 0 ? RackLight : CaseGrey);
            Box(b, new Vector3(-0.25f, y, -0.46f), new Vector3(0.03f, 0.03f, 0.01f), i % 3 == 0 ? Colour.FromHex("#3BE36B") : Colour.FromHex("#E3A23B"));
            Box(b, new Vector3(0.05f, y, -0.46f), new Vector3(0.36f, 0.02f, 0.01f), Vent);
        }
        // Side vents.
        for (int i = 0; i < 5; i++)
        {
            Box(b, new Vector3(0.402f, 0.5f + i * 0.25f, 0f), new Vector3(0.01f, 0.06f, 0.6f), Vent);
            Box(b, new Vector3(-0.402f, 0.5f + i * 0.25f, 0f), new Vector3(0.01f, 0.06f, 0.6f), Vent);
        }
        // An antenna mast on top: the relay's aerial.
        Cylinder(b, new Vector3(0.28f, 2.3f, 0.3f), new Vector3(0.03f, 0.28f, 0.03f), Steel);
        return b.Build("Server");
    }

    // ----- the mine -----

    /// <summary>
    /// A land mine: an olive disc with a pressure cap, and its blinking red light "Light" (own
    /// material, glowing) carrying the <see cref="MineLight"/>, which the method returns; the root
    /// object is its parent ("Mine").
    /// </summary>
    public static MineLight Mine(SceneObject? parent, Vector3 position, string name = "Mine")
    {
        var root = new SceneObject(name, parent);
        Place(root, position, 0f);
        using (Engine.Current!.Objects.BeginBuild())
        {
            root.AddComponent<MeshRenderer>(r => { r.Mesh = mineMesh.Value; r.Material = ModelKit.Material; });
            var light = new SceneObject("Light", root);
            light.Placement.LocalPosition = new Vector3(0.1f, 0.11f, 0f);
            light.Placement.LocalScale = new Vector3(0.06f);
            light.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = LowPolyShapes.Sphere;
                r.Material = new Material("Mine Light", Colour.FromHex("#3A0806"))
                {
                    Unlit = true,
                    Emission = Colour.FromHex("#FF2A18") * 0.25f,
                };
            });
            return light.AddComponent<MineLight>(m => m.GlowColour = Colour.FromHex("#FF2A18"));
        }
    }

    private static Mesh BuildMineMesh()
    {
        var b = new MeshBuilder();
        Cylinder(b, new Vector3(0f, 0.035f, 0f), new Vector3(0.34f, 0.035f, 0.34f), MineOlive);
        Cylinder(b, new Vector3(0f, 0.075f, 0f), new Vector3(0.2f, 0.01f, 0.2f), MineDark);
        Cylinder(b, new Vector3(0f, 0.09f, 0f), new Vector3(0.07f, 0.02f, 0.07f), Steel);
        return b.Build("Mine");
    }

    // ----- the hostage -----

    /// <summary>
    /// The hostage: the civilian on a navigation agent, driven by a state controller with "Idle",
    /// "Run" and "Death" (and the civilian's other clips) on layer 0, and layer 1 holding the arms
    /// tied behind the back (the <see cref="Hostage"/> raises it to full weight when it starts).
    /// A kinematic capsule takes the shots. <paramref name="safeSpot"/> is where it runs once freed.
    /// </summary>
    public static Hostage Hostage(SceneObject? parent, Vector3 position, Placement? safeSpot, float yaw = 0f, string name = "Hostage")
    {
        using (Engine.Current!.Objects.BeginBuild())
        {
            var model = CharacterModels.Civilian(name, parent);
            model.SetLayerInChildren(ShotTargetLayer); // a shot must be able to reach the hostage
            Place(model, position, yaw);
            ModelControllers.Use(model, HostageController);
            model.AddComponent<NavAgent>(a =>
            {
                a.Speed = 3.6f;
                a.Acceleration = 12f;
                a.AngularSpeed = 540f;
                a.Radius = 0.3f;
                a.Height = 1.8f;
                a.StoppingDistance = 0.3f;
            });
            model.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.8f;
                c.Center = new Vector3(0f, 0.9f, 0f);
            });
            model.AddComponent<RigidBody>(r => r.IsKinematic = true);
            var player = SceneObject.Find(MineLight.PlayerName);
            return model.AddComponent<Hostage>(h =>
            {
                h.Target = safeSpot;
                h.Player = player ? player!.Placement : null;
            });
        }
    }

    /// <summary>The civilian's clips as states on layer 0 (starting in "Idle") and the tied arms on layer 1 (weight 0 until the hostage starts).</summary>
    public static ControllerDefinition HostageController => hostageController.Value;

    private static ControllerDefinition BuildHostageController()
    {
        var definition = ModelControllers.FromClips("hostage", CivilianModel.Clips, Game.Hostage.IdleState);
        var tied = definition.AddLayer("Tied", 0f);
        tied.AddState("Tied", TiedArmsClip());
        return definition;
    }

    /// <summary>Arms pulled behind the back, wrists together; curves on the arm bones only, so the legs and body follow layer 0.</summary>
    private static AnimationClip TiedArmsClip()
    {
        var rig = CivilianModel.Rig;
        var sketch = new ClipSketch(rig, "Tied", 2f, ClipWrapMode.Loop).Poses((p, t) =>
        {
            float strain = 3f * MathF.Sin(t / 2f * MathF.Tau);
            p.Turn(Humanoid.UpperArmL, 28f + strain, 0f, -12f).Turn(Humanoid.UpperArmR, 28f - strain, 0f, 12f);
            p.Turn(Humanoid.LowerArmL, -70f, 35f, 0f).Turn(Humanoid.LowerArmR, -70f, -35f, 0f);
            p.Turn(Humanoid.HandL, 0f, 20f, 0f).Turn(Humanoid.HandR, 0f, -20f, 0f);
        }, 10f).Build();
        string[] arms = [Humanoid.UpperArmL, Humanoid.LowerArmL, Humanoid.HandL, Humanoid.UpperArmR, Humanoid.LowerArmR, Humanoid.HandR];
        var clip = new AnimationClip("Tied", sketch.Length) { WrapMode = ClipWrapMode.Loop };
        foreach (var curve in sketch.Curves)
        {
            int slash = curve.Path.LastIndexOf('/');
            var bone = slash >= 0 ? curve.Path[(slash + 1)..] : curve.Path;
            if (Array.IndexOf(arms, bone) >= 0) clip.SetCurve(curve.Path, curve.Property, curve.Curve);
        }
        clip.Length = sketch.Length;
        return clip;
    }

    // ----- helpers -----

    private static void Place(SceneObject o, Vector3 position, float yaw)
    {
        o.Placement.Position = position;
        o.Placement.Rotation = Rotations.FromEuler(new Vector3(0f, yaw, 0f));
    }

    private static WorldText Text(SceneObject parent, string name, Vector3 local, string text, Colour colour, float size)
    {
        var o = new SceneObject(name, parent);
        o.Placement.LocalPosition = local;
        return o.AddComponent<WorldText>(t =>
        {
            t.Text = text;
            t.Colour = colour;
            t.Size = size;
            t.Bold = true;
        });
    }

    private static SceneObject Marker(SceneObject parent, Colour colour, MarkerShape shape)
    {
        var o = new SceneObject(MarkerName, parent);
        o.AddComponent<MinimapMarker>(m =>
        {
            m.Colour = colour;
            m.Shape = shape;
            m.Size = 14f;
            m.PinToEdge = true;
        });
        return o;
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Colour colour) =>
        b.Add(PrimitiveMesh.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A cylinder <paramref name="size"/>.X across and 2 × <paramref name="size"/>.Y long, upright or lying along x.</summary>
    private static void Cylinder(MeshBuilder b, Vector3 centre, Vector3 size, Colour colour, bool lying = false)
    {
        var m = Matrix4x4.CreateScale(size);
        if (lying) m *= Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Add(LowPolyShapes.Cylinder, m * Matrix4x4.CreateTranslation(centre), colour);
    }

    /// <summary>A thin square rod from one point to another.</summary>
    private static void Wire(MeshBuilder b, Vector3 from, Vector3 to, Colour colour)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return;
        var rotation = Rotations.LookRotation(d / length, MathF.Abs(d.Y / length) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        b.Add(PrimitiveMesh.Box,
            Matrix4x4.CreateScale(0.012f, 0.012f, length) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f),
            colour);
    }
}
