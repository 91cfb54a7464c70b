/*
 * Sets up a player that tests can drive by simulated keys and mouse, and puts the static game
 * state back afterwards. The constructor attaches the input and resets the flags; a test must then
 * call Build before it uses Player, Walker or the other component fields, which are null until
 * then. Hold and Tap only change the input state, which takes effect as frames run.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Game;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.PlayerTests;

/// <summary>The player's rig on a flat floor (tagged <see cref="FloorTag"/>), driven through the real input kit with the pointer captured.</summary>
public abstract class PlayerTest : EngineTest, IDisposable
{
    protected const string FloorTag = "Stone";
    /// <summary>
    /// Field initialisers run before the constructors' bodies, so this exists before the static
    /// preferences are changed below.
    /// </summary>
    private readonly LiveStateSnapshot saved = new();
    protected readonly InputState Input = new();
    protected SceneObject Player = null!;
    protected zenkplayer Vitals = null!;
    protected zenkRigidBodyWalker Walker = null!;
    protected InputControl Control = null!;
    protected SmoothMouseLook Look = null!;
    protected CameraControl CameraControl = null!;
    protected RigidBody Body = null!;

    protected PlayerTest()
    {
        InputKit.Attach(Engine, Input);
        Input.GamepadConnected = true;
        PlayerPref.IsGameOver = PlayerPref.IsGamePause = PlayerPref.IsPickArmor = PlayerPref.IsStartArmor = PlayerPref.IsZoom = false;
        PlayerPref.Sensitivity = 0f;
        PlayerPref.is_apply_chang = true;
        // A fixed seed keeps random choices the same from run to run.
        Rng.Seed(7);
    }

    /// <summary>Builds the floor (unless told not to) and <paramref name="also"/>, and the rig, settles it on the floor and starts the look.</summary>
    protected void Build(Action? also = null, Vector3? at = null, float yaw = 0f, bool floor = true)
    {
        using (Engine.Objects.BeginBuild())
        {
            if (floor)
            {
                var ground = new SceneObject("Floor") { Tag = FloorTag };
                ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
            }
            also?.Invoke();
            Player = PlayerRig.Build();
        }
        // The default puts the feet 2 cm above the floor, so the capsule does not start inside it.
        Player.Placement.Position = at ?? new Vector3(0f, PlayerRig.CapsuleHeight * 0.5f + 0.02f, 0f);
        Vitals = Player.GetComponent<zenkplayer>()!;
        Walker = Player.GetComponent<zenkRigidBodyWalker>()!;
        Control = Player.GetComponent<InputControl>()!;
        Body = Player.GetComponent<RigidBody>()!;
        Look = SceneObject.Find("FPS Camera")!.GetComponent<SmoothMouseLook>()!;
        CameraControl = Korvane.Platform.Rendering.Camera.Main!.GetComponent<CameraControl>()!;
        // The components get two frames to start before the view is turned and the pointer
        // captured.
        Frames(2);
        Look.setrotation(yaw);
        Cursor.Captured = true;
        RunFor(0.8f); // past the first half second, when stance heights start to apply
    }

    /// <summary>
    /// The key keeps this state until it is changed.
    /// </summary>
    protected void Hold(Key key, bool down = true) => Input.Keys[(int)key] = down;

    /// <summary>
    /// One frame down and one up, so two taps in a row are two presses.
    /// </summary>
    protected void Tap(Key key)
    {
        Hold(key);
        Frames(1);
        Hold(key, false);
        Frames(1);
    }

    /// <summary>
    /// Leaves out vertical speed, so falls and jumps do not count.
    /// </summary>
    protected float FlatSpeed
    {
        get
        {
            var v = Body.Velocity;
            return new Vector2(v.X, v.Z).Length();
        }
    }

    /// <summary>The view's height above the body's centre.</summary>
    protected float EyeHeight => Korvane.Platform.Rendering.Camera.Main!.Placement.Position.Y - Player.Placement.Position.Y;

    /// <summary>
    /// Hides the base method; because the class names IDisposable again, disposal through the
    /// interface arrives here first and then goes on to the base.
    /// </summary>
    public new void Dispose()
    {
        Cursor.Captured = false;
        saved.Dispose();
        base.Dispose();
    }
}
