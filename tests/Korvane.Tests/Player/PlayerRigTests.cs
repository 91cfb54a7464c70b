/*
 * Checks the rig as PlayerRig builds it, without the settling and shortcuts of PlayerTest: damage
 * and death, the shield, walking where the view points, and the explosion effect. Build lays a
 * ground slab and returns the player with its health component, and the tests run a few frames
 * before they act so that the components can start. Static flags are reset in the constructor and
 * restored in Dispose.
 */
using System.Numerics;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Game;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform;
using Korvane.Tests.Platform;
using Korvane.Tests.State;

namespace Korvane.Tests.PlayerTests;

public class PlayerRigTests : EngineTest, IDisposable
{
    private readonly LiveStateSnapshot saved = new();
    private readonly InputState input = new();

    public PlayerRigTests()
    {
        InputKit.Attach(Engine, input);
        PlayerPref.IsGameOver = PlayerPref.IsGamePause = PlayerPref.IsPickArmor = PlayerPref.IsStartArmor = false;
    }

    private (SceneObject player, zenkplayer health) Build()
    {
        var ground = new SceneObject("Ground");
        // A 1 m slab centred at -0.5, so the ground's surface is at y = 0.
        ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60f, 1f, 60f));
        SceneObject player;
        using (Engine.Objects.BeginBuild()) player = PlayerRig.Build();
        return (player, player.GetComponent<zenkplayer>()!);
    }

    /// <summary>
    /// The second case dies with half a point left, so death does not wait for zero; the third
    /// shows that the total is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 70f, false)]
    [InlineData(99.5f, 0.5f, true)]
    [InlineData(150f, -50f, true)]
    public void Damage_takes_hit_points_and_a_lethal_hit_ends_the_attempt(float damage, float left, bool dies)
    {
        var (_, health) = Build();
        Frames(2);
        health.ApplyDamage(damage, null, false);
        Frames(1);
        Assert.Equal(left, health.hitPoints, 3);
        Assert.Equal(dies, PlayerPref.IsGameOver);
        // Death only schedules gameover, so the call is still pending one frame later.
        Assert.Equal(dies, health.IsCallPending(nameof(zenkplayer.gameover)));
    }

    [Fact]
    public void An_armed_shield_takes_the_hit_and_a_dead_player_neither_heals_nor_suffers()
    {
        var (_, health) = Build();
        Frames(2);
        PlayerPref.IsPickArmor = true;
        health.ApplyDamage(60f, null, false);
        Assert.Equal(100f, health.hitPoints);
        Assert.True(PlayerPref.IsStartArmor);

        // With the pickup gone the hit counts again: 100 - 60 = 40, and healing by 500 stops at
        // 100.
        PlayerPref.IsPickArmor = false;
        health.ApplyDamage(60f, null, false);
        health.HealPlayer(500f, false);
        Assert.Equal(100f, health.hitPoints); // healing never passes 100

        health.ApplyDamage(120f, null, false);
        // 100 - 120 = -20, which neither the healing nor the further hit may change.
        float dead = health.hitPoints;
        health.HealPlayer(50f, false);
        health.ApplyDamage(10f, null, false);
        Assert.Equal(dead, health.hitPoints);
    }

    [Fact]
    public void The_walker_moves_where_the_view_faces_and_the_camera_follows()
    {
        var (player, _) = Build();
        var look = SceneObject.Find("FPS Camera")!.GetComponent<SmoothMouseLook>()!;
        // Lets the look component start before its heading is set.
        Frames(5);
        look.setrotation(90f); // facing +x
        Cursor.Captured = true;
        input.Keys[(int)Key.W] = true;
        var start = player.Placement.Position;
        RunFor(1f);
        var moved = player.Placement.Position - start;
        Assert.True(moved.X > 2.5f, $"moved {moved}");
        // Sideways drift must stay small, or the walker would not be following the view's heading.
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.2f);
        var eye = SceneObject.Find("FPS Camera")!.Placement.Position;
        // The view stands at eye height: the standing camera height above the body's centre.
        Assert.InRange(Vector3.Distance(eye, player.Placement.Position + new Vector3(0f, 0.89f, 0f)), 0f, 0.3f);
    }

    [Fact]
    public void The_explosion_bursts_each_emitter_at_the_point()
    {
        Build();
        Frames(1);
        var effects = SceneObject.Find("Weapons")!.GetComponent<WeaponEffects>()!;
        // Raised by hand so that the check below shows the effect clearing it.
        PlayerPref.isGarnadeThrough = true;
        effects.ExplosionEffect(new Vector3(3f, 0f, 4f));
        Assert.False(PlayerPref.isGarnadeThrough);
        Assert.Equal(new Vector3(3f, 0f, 4f), effects.explosion!.Placement.Position);
        foreach (var child in effects.explosion.Children)
            Assert.True(child.GetComponent<Korvane.Platform.Effects.ParticleEmitter>()!.ParticleCount > 0, child.Name);
    }

    /// <summary>
    /// Frees the pointer and restores the static state before the base class cleans up; naming
    /// IDisposable on the class makes interface disposal start here.
    /// </summary>
    public new void Dispose()
    {
        Cursor.Captured = false;
        saved.Dispose();
        base.Dispose();
    }
}
