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
/// a hostile (never the hostage or a friend). It takes the gun that suits the distance, aims down
/// the sights at range, backs away from what comes close, reloads in a lull, arms a shield when
/// hurt, throws a grenade into a pack, takes first-aid kits and ammunition when low, walks to the
/// mission's task, and otherwise walks the navigation mesh toward the nearest hostile or looks
/// round the level for one. It reads only the scene, so the same seed gives the same run.
/// </summary>
public partial class AutoPlayer : Component
{
    /// <summary>The input source the host reads while the bot plays; it passes the devices through otherwise.</summary>
    public static AutoPlayerInput? Input;

    public const float FightRange = 45f;
    public const float HurtBelow = 45f;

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
    private bool fireHeldLastFrame, shieldHeldLastFrame;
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
        var position = player.Placement.Position;
        visited.Add(CellOf(position));

        // Hurt: the shield first.
        bool shield = vitals.hitPoints < HurtBelow && PlayerPref.TotalArmor > 0 && !PlayerPref.IsStartArmor && !PlayerPref.IsPickArmor;
        if (shield && !shieldHeldLastFrame) state.Keys[(int)GP_manager.ArmorKey] = true;
        shieldHeldLastFrame = shield;

        var target = NearestHostile(position, eye, out bool seen);
        float? threat = target is { } t && seen ? Vector3.Distance(position, t.Point) : null;
        var rack = Rack();
        var weapon = rack?.CurrentWeaponBehaviorComponent;
        bool armed = controlFrames > 2 && rack is not null && ChooseWeapon(state, rack, threat);
        Reload(state, weapon, threat, target is { } known ? Vector3.Distance(position, known.Point) : float.MaxValue);

        // At the bomb, only what is close calls the eyes away from it: its progress stops while they are off it.
        if (seen && threat > DefuseGuard && AtTheBomb(position)) seen = false;
        if (target is { } aim && seen)
        {
            Fight(state, look, vitals, weapon, position, eye, forward, aim, armed);
            return;
        }
        fireHeldLastFrame = false;
        // Nothing to shoot at: supplies when low, the mission's task, then the nearest hostile, or a look round.
        if (Supplies(state, look, vitals, rack, forward, eye, position)) return;
        if (Objective(state, look, forward, eye, position)) return;
        if (target is { } away) Walk(state, look, forward, position, away.Point);
        else Roam(state, look, forward, position);
    }

    /// <summary>Within this distance of a seen hostile the bot backs away while it shoots.</summary>
    public const float BackOffWithin = 7f;
    /// <summary>While reloading the bot gives ground to a hostile within this distance.</summary>
    private const float ReloadGiveGround = 14f;
    /// <summary>Beyond this distance the bot aims down the sights before it fires.</summary>
    private const float SightsBeyond = 9f;
    /// <summary>Largest miss (metres at the target) the bot accepts from a gun's spread before it fires.</summary>
    private const float AcceptedMiss = 0.3f;

    /// <summary>
    /// A hostile in sight: eyes on it, down the sights at range, fire while the view's ray meets it
    /// and the gun carries that far, back away from it when it comes close or while reloading (a
    /// blade steps in instead).
    /// </summary>
    private void Fight(InputState state, SmoothMouseLook look, zenkplayer vitals, WeaponBehavior? weapon, Vector3 position,
        Vector3 eye, Vector3 forward, Hostile target, bool armed)
    {
        var aim = target.Point;
        float distance = Vector3.Distance(position, aim);
        Turn(state, look, forward, aim - eye);
        bool gun = weapon is { IsGun: true };
        bool blade = weapon is { IsMelee: true };
        bool sights = gun && distance > SightsBeyond && !weapon!.reloading;
        if (sights) state.MouseButtons[(int)MouseButton.Right] = true;
        bool carries = weapon is not null && distance <= Reach(weapon, sights || vitals.zoomed);
        bool meets = ViewMeetsHostile(eye, forward);
        bool onTarget = AngleTo(forward, aim - eye) < OnTargetDegrees || meets;
        // A grenade into a pack first: the finger is off the trigger until it is thrown.
        bool throwing = ThrowGrenade(state, weapon, target, position, distance);
        // Semi-automatic weapons fire on each press: the finger lifts every other frame.
        bool fire = armed && !throwing && onTarget && meets && carries && !fireHeldLastFrame;
        if (fire) state.MouseButtons[(int)MouseButton.Left] = true;
        fireHeldLastFrame = fire;
        if (blade)
        {
            // Only a blade's reach will do: step in.
            if (distance > weapon!.range * 0.8f) state.Keys[(int)Key.W] = true;
            return;
        }
        // Too close, a pack, or a magazine going in: give ground while shooting (or reloading).
        if (distance < BackOffWithin || CrowdNear(position) >= 2 || (weapon is { reloading: true } && distance < ReloadGiveGround))
            BackAway(state, position, forward);
        else if (!carries && !Coming(target, position)) Walk(state, look, forward, position, aim, keepView: true);
    }

    /// <summary>How far the gun in hand hits what it is aimed at: its range, or less where its spread would miss.</summary>
    private static float Reach(WeaponBehavior weapon, bool sights)
    {
        if (!weapon.IsGun) return weapon.range;
        float spread = sights ? weapon.shotSpread / 3f : weapon.shotSpread;
        float reach = spread > 1e-5f ? AcceptedMiss / spread : FightRange;
        return MathF.Min(MathF.Min(reach, weapon.range), FightRange);
    }

    /// <summary>Level speed toward the bot above which a hostile is coming at it.</summary>
    private const float ComingSpeed = 0.5f;

    /// <summary>The hostile is on its way toward the bot (as its running shows).</summary>
    private static bool Coming(Hostile h, Vector3 position)
    {
        var toBot = Level(position - h.Point);
        return Vector3.Dot(h.Velocity, toBot) > ComingSpeed;
    }

    /// <summary>Within this distance the bot stops by the bomb and looks at it until it is defused.</summary>
    private const float DefuseStand = 3.5f, DefuseStandBlocked = 1.2f;
    /// <summary>While defusing, hostiles farther than this are left to come.</summary>
    private const float DefuseGuard = 9f;

    private static bool AtTheBomb(Vector3 position) =>
        FindFirst<TimeBomb>() is { IsDifuseBump: false } bomb && bomb && LevelDistance(position, BoundsCentre(bomb.Object)) <= DefuseStand;

    /// <summary>How near the bot walks to a hostage still tied.</summary>
    private const float HostageStand = 4f;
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
            // Close enough and in plain view; a wagon's corner in the way means closer still.
            float stand = Reaches(eye, centre, bomb.Object) ? DefuseStand : DefuseStandBlocked;
            if (LevelDistance(position, centre) > stand) Walk(state, look, forward, position, bomb.Placement.Position);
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
        // The hostage's guards are where the hostage is tied: go there (never shooting the hostage).
        var hostage = FindFirst<Hostage>();
        if (hostage && !hostage!.isDead && hostage.KillEnemies < hostage.RescueAfterKillEnemies
            && LevelDistance(position, hostage.Placement.Position) > HostageStand)
        {
            Walk(state, look, forward, position, hostage.Placement.Position);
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

    /// <summary>A living hostile this frame: the point the bot aims at (a head, a suicide attacker's chest), its root and how it moves.</summary>
    private readonly record struct Hostile(Vector3 Point, SceneObject Root, bool Bomber, Vector3 Velocity);
    private readonly List<Hostile> hostiles = new();

    /// <summary>Every living hostile in play (a sleeper not yet woken is switched off, so not among them).</summary>
    private void GatherHostiles()
    {
        hostiles.Clear();
        foreach (var attacker in FindAll<Suicide>())
        {
            if (attacker.isDead || !attacker.IsActiveAndEnabled) continue;
            hostiles.Add(new Hostile(attacker.Placement.Position + Vector3.UnitY * Suicide.ChestHeight, attacker.Object, true, Moving(attacker)));
        }
        foreach (var ai in FindAll<AI>())
        {
            if (!ai.IsActiveAndEnabled || ai.factionNum == 1 || ai.CharacterDamageComponent is { hitPoints: <= 0f }) continue;
            var head = ai.Object.FindDescendant("Head");
            var point = head is not null ? head.Placement.Position + new Vector3(0f, 0.1f, 0f) : ai.Placement.Position + Vector3.UnitY * ai.eyeHeight;
            hostiles.Add(new Hostile(point, ai.Object, false, Moving(ai)));
        }
        foreach (var chaser in FindAll<AI_For_Zombie>())
        {
            if (chaser.Is_zombie_kill || !chaser.IsActiveAndEnabled) continue;
            var head = chaser.Object.FindDescendant("Head");
            hostiles.Add(new Hostile(head?.Placement.Position ?? chaser.Placement.Position + Vector3.UnitY * 1.6f, chaser.Object, false, Moving(chaser)));
        }
    }

    private static Vector3 Moving(Component c) => c.GetComponent<NavAgent>() is { } agent && agent ? agent.Velocity : Vector3.Zero;

    /// <summary>The nearest living hostile (its aim point a head), and whether the view can reach it.</summary>
    private Hostile? NearestHostile(Vector3 feet, Vector3 eye, out bool seen)
    {
        GatherHostiles();
        seen = false;
        Hostile? best = null;
        float bestDistance = float.MaxValue;
        bool bestSeen = false;
        // A suicide attacker in sight comes first: it must not get near.
        foreach (var h in hostiles)
            if (h.Bomber && Vector3.Distance(feet, h.Point) < FightRange && Reaches(eye, h.Point, h.Root))
            {
                seen = true;
                return h;
            }
        foreach (var h in hostiles)
        {
            float d = Vector3.Distance(feet, h.Point);
            if (d > bestDistance + 8f) continue;
            bool visible = d < FightRange && Reaches(eye, h.Point, h.Root);
            // A visible hostile beats a nearer one behind a wall.
            if (best is not null && (bestSeen && !visible || (bestSeen == visible && d >= bestDistance))) continue;
            best = h;
            bestDistance = d;
            bestSeen = visible;
        }
        seen = bestSeen;
        return best;
    }

    /// <summary>Living hostiles within <paramref name="radius"/> of a point, level distance.</summary>
    private int HostilesWithin(Vector3 point, float radius)
    {
        int n = 0;
        foreach (var h in hostiles)
            if (LevelDistance(h.Point, point) < radius) n++;
        return n;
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
