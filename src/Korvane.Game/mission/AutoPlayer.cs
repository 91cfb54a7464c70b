using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>
/// A bot that plays a mission through the input kit, as a player at the keyboard and mouse would
/// (<c>--bot auto</c>): it presses skip once the intro shows the button, turns the view with mouse
/// moves toward the head of the nearest hostile it can see and fires only while the view's ray meets
/// a hostile (never the hostage or a friend), reloads an empty magazine, arms a shield when hurt,
/// and otherwise walks the navigation mesh toward the nearest hostile. It reads only the scene, so
/// the same seed gives the same run.
/// </summary>
public class AutoPlayer : Component
{
    /// <summary>The input source the host reads while the bot plays; it passes the devices through otherwise.</summary>
    public static AutoPlayerInput? Input;

    public const float FightRange = 45f;
    public const float HurtBelow = 45f;
    public const float BackOffWithin = 5f;
    public const float HoldGround = 2.5f;

    /// <summary>Share of the aim error taken out each frame (the rest next frame), so the view settles without swinging past.</summary>
    private const float AimShare = 0.7f;
    private const float MaxTurnPerFrame = 40f;
    private const float OnTargetDegrees = 4f;
    private const float RepathSeconds = 0.5f;
    private static readonly int ViewMask = LayerMask.AllBut(8) & LayerMask.AllBut(11) & LayerMask.AllBut(20) & LayerMask.AllBut(22) & LayerMask.AllBut(12);

    private readonly NavPath path = new();
    private float pathTime = float.NegativeInfinity;
    private Vector3 pathGoal;
    private int corner;
    private bool fireHeldLastFrame, reloadHeldLastFrame, shieldHeldLastFrame;
    private int controlFrames;
    private float skipShownAt = float.NaN;
    private const float SkipAfterSeconds = 1f;
    private Vector3 home;
    private readonly RayHit[] hits = new RayHit[8];

    protected override void OnEnabled()
    {
        Input ??= new AutoPlayerInput(null);
        Input.Brain = this;
    }

    protected override void OnDisabled()
    {
        if (Input?.Brain == this) Input.Brain = null;
    }

    /// <summary>Writes this frame's keys and mouse as the bot's hands would.</summary>
    public void Fill(InputState state)
    {
        if (!IsActiveAndEnabled) return;
        var manager = MissionControl.Manager;
        PressSkipWhenShown(manager);
        var camera = Camera.Main;
        var player = camera ? camera!.GetComponent<CameraControl>()?.playerObj : null;
        if (!camera || player is null || !player || PlayerPref.IsGameOver || PlayerPref.IsGamePause || !Cursor.Captured) return;
        var vitals = player.GetComponent<zenkplayer>();
        var look = SceneObject.Find("FPS Camera")?.GetComponent<SmoothMouseLook>();
        if (vitals is null || look is null) return;

        // Take up the primary gun at once (a new player holds the knife or the hands otherwise).
        if (controlFrames++ == 2) state.Keys[(int)Key.D1] = true;
        if (controlFrames == 1) home = player.Placement.Position;
        var eye = camera!.Placement.Position;
        var forward = camera.Placement.Forward;

        // Hurt: the shield first.
        bool shield = vitals.hitPoints < HurtBelow && PlayerPref.TotalArmor > 0 && !PlayerPref.IsStartArmor && !PlayerPref.IsPickArmor;
        if (shield && !shieldHeldLastFrame) state.Keys[(int)GP_manager.ArmorKey] = true;
        shieldHeldLastFrame = shield;

        // An empty magazine with ammunition left: reload.
        bool reload = PlayerPref.BulletLeft <= 0 && PlayerPref.Ammo > 0;
        if (reload && !reloadHeldLastFrame) state.Keys[(int)Key.R] = true;
        reloadHeldLastFrame = reload && !reloadHeldLastFrame;

        var target = NearestHostile(player.Placement.Position, eye, out bool seen);
        if (target is { } aim && seen)
        {
            Turn(state, look, forward, aim - eye);
            bool onTarget = AngleTo(forward, aim - eye) < OnTargetDegrees || ViewMeetsHostile(eye, forward);
            // Semi-automatic weapons fire on each press: the finger lifts every other frame.
            bool fire = onTarget && ViewMeetsHostile(eye, forward) && !fireHeldLastFrame;
            if (fire) state.MouseButtons[(int)MouseButton.Left] = true;
            fireHeldLastFrame = fire;
            // Too close: step back while shooting, so a bite is not the next thing, but hold the ground the mission started on.
            if (Vector3.Distance(player.Placement.Position, aim) < BackOffWithin && LevelDistance(player.Placement.Position, home) < HoldGround)
                state.Keys[(int)Key.S] = true;
            return;
        }
        fireHeldLastFrame = false;
        // Nothing to shoot at: the mission's task, then the nearest hostile.
        if (Objective(state, look, forward, eye, player.Placement.Position)) return;
        if (target is { } away) Walk(state, look, forward, player.Placement.Position, away);
    }

    /// <summary>Within this distance the bot stops by the bomb and looks at it until it is defused.</summary>
    private const float DefuseStand = 3.5f;
    /// <summary>The bot shoots at the target object once it is this close and in view.</summary>
    private const float ServerShootRange = 18f;

    /// <summary>
    /// The task the mission asks for besides its kills, done as a player would: walk up to the time
    /// bomb and keep looking at it until it is defused; go to the server and shoot it. False when
    /// there is nothing of the kind left to do.
    /// </summary>
    private bool Objective(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 eye, Vector3 position)
    {
        var bomb = FindFirst<TimeBomb>();
        if (bomb && !bomb!.IsDifuseBump)
        {
            var centre = BoundsCentre(bomb.Object);
            if (LevelDistance(position, centre) > DefuseStand) Walk(state, look, forward, position, bomb.Placement.Position);
            else Turn(state, look, forward, centre - eye);
            return true;
        }
        var server = FindFirst<ComputerDestroy>();
        if (server && !server!.Firecomplete)
        {
            var centre = BoundsCentre(server.Object);
            if (Vector3.Distance(eye, centre) < ServerShootRange && Reaches(eye, centre, server.Object))
            {
                Turn(state, look, forward, centre - eye);
                bool fire = AngleTo(forward, centre - eye) < OnTargetDegrees && !fireHeldLastFrame;
                if (fire) state.MouseButtons[(int)MouseButton.Left] = true;
                fireHeldLastFrame = fire;
            }
            else
            {
                // In front of it, on the side the mission started from.
                var toStart = home - server.Placement.Position;
                toStart.Y = 0f;
                var front = server.Placement.Position + (toStart.LengthSquared() > 1e-4f ? Vector3.Normalize(toStart) * 3f : Vector3.Zero);
                Walk(state, look, forward, position, front);
            }
            return true;
        }
        return false;
    }

    private static Vector3 BoundsCentre(SceneObject o) =>
        o.GetComponent<Collider>() is { } c && c ? c.Bounds.Center : o.Placement.Position + Vector3.UnitY;

    /// <summary>Like a player, the bot presses skip a moment after the intro shows the button.</summary>
    private void PressSkipWhenShown(GP_manager? manager)
    {
        if (PlayerPref.isSkipCamera || manager is null) return;
        var button = manager.GetComponent<StartLevel_info>()?.SkipButton;
        if (button is null || !button || !button.ActiveInHierarchy)
        {
            skipShownAt = float.NaN;
            return;
        }
        if (float.IsNaN(skipShownAt)) skipShownAt = Clock.RealTime;
        if (Clock.RealTime - skipShownAt < SkipAfterSeconds) return;
        manager.GetComponent<LevelZombieInfo>()?.skipFlyCamera();
    }

    /// <summary>The aim point (a head) of the nearest living hostile, and whether the view can reach it.</summary>
    private Vector3? NearestHostile(Vector3 feet, Vector3 eye, out bool seen)
    {
        seen = false;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        bool bestSeen = false;
        foreach (var attacker in FindAll<Suicide>())
        {
            if (attacker.isDead || !attacker.IsActiveAndEnabled) continue;
            // A suicide attacker in sight comes first: it must not get near.
            var chest = attacker.Placement.Position + Vector3.UnitY * Suicide.ChestHeight;
            if (Vector3.Distance(feet, chest) < FightRange && Reaches(eye, chest, attacker.Object))
            {
                seen = true;
                return chest;
            }
            Consider(chest, attacker.Object);
        }
        foreach (var ai in FindAll<AI>())
        {
            if (!ai.IsActiveAndEnabled || ai.factionNum == 1 || ai.CharacterDamageComponent is { hitPoints: <= 0f }) continue;
            var head = ai.Object.FindDescendant("Head");
            var point = head is not null ? head.Placement.Position + new Vector3(0f, 0.1f, 0f) : ai.Placement.Position + Vector3.UnitY * ai.eyeHeight;
            Consider(point, ai.Object);
        }
        foreach (var chaser in FindAll<AI_For_Zombie>())
        {
            if (chaser.Is_zombie_kill || !chaser.IsActiveAndEnabled) continue;
            var head = chaser.Object.FindDescendant("Head");
            Consider(head?.Placement.Position ?? chaser.Placement.Position + Vector3.UnitY * 1.6f, chaser.Object);
        }
        seen = bestSeen;
        return best;

        void Consider(Vector3 point, SceneObject root)
        {
            float d = Vector3.Distance(feet, point);
            if (d > bestDistance + 8f) return;
            bool visible = d < FightRange && Reaches(eye, point, root);
            // A visible hostile beats a nearer one behind a wall.
            if (best is not null && (bestSeen && !visible || (bestSeen == visible && d >= bestDistance))) return;
            best = point;
            bestDistance = d;
            bestSeen = visible;
        }
    }

    /// <summary>The first thing on the line from the eye to the point is part of <paramref name="root"/>.</summary>
    private bool Reaches(Vector3 eye, Vector3 point, SceneObject root)
    {
        var dir = point - eye;
        float length = dir.Length();
        if (length < 1e-3f) return true;
        if (!Physics.Raycast(eye, dir / length, out var hit, length + 0.5f, ViewMask, QueryTriggers.Ignore)) return true;
        var o = hit.Object;
        return o is not null && (o == root || o.IsDescendantOf(root));
    }

    /// <summary>The camera's ray meets a hostile body before anything else; never a friend or the hostage.</summary>
    private bool ViewMeetsHostile(Vector3 eye, Vector3 forward)
    {
        int n = Physics.RaycastAll(eye, forward, hits, FightRange + 10f, ViewMask, QueryTriggers.Ignore);
        float nearest = float.MaxValue;
        SceneObject? first = null;
        for (int i = 0; i < n; i++)
            if (hits[i].Distance < nearest && hits[i].Object is { } o)
            {
                nearest = hits[i].Distance;
                first = o;
            }
        if (first is null) return false;
        if (first.GetComponentInParent<AI>() is { } ai) return ai.factionNum != 1 && ai.IsActiveAndEnabled;
        if (first.GetComponentInParent<Hostage>() is not null) return false;
        return first.GetComponentInParent<Suicide>() is { isDead: false } || first.GetComponentInParent<AI_For_Zombie>() is { Is_zombie_kill: false };
    }

    /// <summary>Mouse moves that take a share of the angle between the view and <paramref name="want"/>.</summary>
    private static void Turn(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 want)
    {
        if (want.LengthSquared() < 1e-8f) return;
        want = Vector3.Normalize(want);
        float yawNow = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        float yawWant = MathF.Atan2(want.X, want.Z) * MathX.Rad2Deg;
        float pitchNow = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathX.Rad2Deg;
        float pitchWant = MathF.Asin(Math.Clamp(want.Y, -1f, 1f)) * MathX.Rad2Deg;
        float yaw = Math.Clamp(MathX.DeltaAngle(yawNow, yawWant) * AimShare, -MaxTurnPerFrame, MaxTurnPerFrame);
        float pitch = Math.Clamp((pitchWant - pitchNow) * AimShare, -MaxTurnPerFrame, MaxTurnPerFrame);
        float perUnit = InputKit.Current.MouseScale * MathF.Max(look.sensitivityAmt, 0.01f) * MathF.Max(Clock.Scale, 0.01f);
        // Window y runs down: a move up is a negative delta.
        state.MouseDelta += new Vector2(yaw / perUnit, -pitch / perUnit);
    }

    private static float AngleTo(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 180f;
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }

    /// <summary>Walks a navigation path toward the goal: the view turns along the path, W goes forward once facing it.</summary>
    private void Walk(InputState state, SmoothMouseLook look, Vector3 forward, Vector3 position, Vector3 goal)
    {
        var mesh = NavigationSystem.Current?.Mesh;
        if (mesh is null) return;
        var feet = position - new Vector3(0f, 0.9f, 0f);
        if (Clock.Time > pathTime + RepathSeconds || Vector3.Distance(goal, pathGoal) > 3f)
        {
            mesh.CalculatePath(feet, goal, path);
            pathTime = Clock.Time;
            pathGoal = goal;
            corner = path.CornerCount > 1 ? 1 : 0;
        }
        if (path.CornerCount == 0) return;
        while (corner < path.CornerCount - 1 && LevelDistance(feet, path.GetCorner(corner)) < 0.8f) corner++;
        var next = path.GetCorner(corner);
        var flat = next - feet;
        flat.Y = 0f;
        if (flat.LengthSquared() < 0.04f) return;
        // Eyes on the way ahead, level.
        Turn(state, look, forward, flat);
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (AngleTo(level, flat) < 35f && !SidestepMine(state, feet, flat)) state.Keys[(int)Key.W] = true;
    }

    /// <summary>How far to the side of a mine the bot passes it, beyond its trigger, and how far ahead it looks for one.</summary>
    private const float MineClearance = 1.2f, MineLookAhead = 6f;
    /// <summary>A lift deck higher than this above the feet is overhead: the shaft under it is kept clear.</summary>
    private const float LiftHeadRoom = 0.3f;

    /// <summary>
    /// A live mine or the shaft under a lift near the line to the next corner: step sideways, away
    /// from it, until the line clears it (the way a player walks round the blinking light and keeps
    /// out from under the lift). True while stepping aside.
    /// </summary>
    private bool SidestepMine(InputState state, Vector3 feet, Vector3 ahead)
    {
        float length = ahead.Length();
        var along = ahead / length;
        var right = new Vector3(along.Z, 0f, -along.X);
        foreach (var mine in FindAll<MineExplosion>())
        {
            if (mine.triggered || mine.detonated || !mine.IsActiveAndEnabled) continue;
            if (StepAside(mine.Placement.Position, mine.radius)) return true;
        }
        foreach (var lift in FindAll<MovingElevator>())
        {
            if (!lift.IsActiveAndEnabled || lift.GetComponent<Collider>() is not { } deck || !deck) continue;
            var bounds = deck.Bounds;
            // Only a lift overhead is a danger; one at or below the feet is floor.
            if (bounds.Min.Y < feet.Y + LiftHeadRoom) continue;
            if (StepAside(bounds.Center, MathF.Max(bounds.Extents.X, bounds.Extents.Z))) return true;
        }
        return false;

        bool StepAside(Vector3 centre, float radius)
        {
            var offset = centre - feet;
            offset.Y = 0f;
            float forwardOf = Vector3.Dot(offset, along);
            if (forwardOf < -(radius + MineClearance) || forwardOf > MathF.Min(length, MineLookAhead) + radius) return false;
            float side = Vector3.Dot(offset, right);
            if (MathF.Abs(side) > radius + MineClearance) return false;
            state.Keys[(int)(side > 0f ? Key.A : Key.D)] = true;
            return true;
        }
    }

    private static float LevelDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

/// <summary>
/// The devices the host reads during a bot's run: the real ones are read as usual (so the window
/// still closes and pauses), then the bot's hands write the keys and the mouse on top.
/// </summary>
public sealed class AutoPlayerInput(IInputSource? devices) : IInputSource
{
    public IInputSource? Devices { get; set; } = devices;
    public AutoPlayer? Brain { get; set; }

    public void Poll(InputState into)
    {
        if (Devices is not null) Devices.Poll(into);
        if (Brain is null) return;
        Array.Clear(into.Keys);
        Array.Clear(into.MouseButtons);
        into.MouseDelta = Vector2.Zero;
        into.Wheel = 0f;
        Brain.Fill(into);
    }
}
