using System.Numerics;
using Korvane.Content;
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Game;
using Korvane.Host;
using Korvane.Platform;
using Korvane.Tests.Host;
using Korvane.Tests.State;

namespace Korvane.Tests.Npc;

/// <summary>
/// The bot at the farm's start with the enemies switched off and a small fixture laid a few steps
/// away: a first-aid kit and a box of rounds, which it takes only when low on them (one across the
/// minefield, fetched between the mines); a pack of zombies rooted to the spot, which it answers
/// with a grenade when it has one.
/// </summary>
public class BotFarmStartTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;
    private readonly string? previousScript = MissionBot.Script;

    public BotFarmStartTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        MissionBot.Script = previousScript;
        saved.Dispose();
        base.Dispose();
    }

    private sealed record Start(SceneObject Player, zenkplayer Vitals, PlayerWeapons Rack, WeaponBehavior Pistol);

    [Theory]
    [InlineData(40f, false, true, false)] // hurt: the kit, not the box
    [InlineData(100f, true, false, true)] // short of rounds: the box, with the empty pistol in hand
    [InlineData(100f, false, false, false)] // nothing low: both stay where they lie
    public void The_bot_takes_what_it_is_low_on(float health, bool shortOfRounds, bool takesKit, bool takesBox)
    {
        SceneObject? kit = null, box = null;
        float mostHealth = 0f;
        int mostPistolRounds = 0;
        Play(lay: s =>
        {
            s.Vitals.hitPoints = health;
            if (shortOfRounds)
                foreach (var w in new[] { s.Pistol, s.Rack.Behavior(PlayerPref.secondarygun + 2) })
                    if (w is not null) (w.ammo, w.bulletsLeft) = (0, 1);
            var at = s.Player.Placement.Position;
            kit = Lay("Kit spot", new Vector3(at.X - 4f, 0f, at.Z + 5f), spot => WorldProps.FirstAidKit(spot));
            box = Lay("Box spot", new Vector3(at.X + 4f, 0f, at.Z + 5f), spot => WorldProps.AmmoBox(spot));
        }, watch: s =>
        {
            mostHealth = MathF.Max(mostHealth, s.Vitals.hitPoints);
            mostPistolRounds = Math.Max(mostPistolRounds, s.Pistol.ammo + s.Pistol.bulletsLeft);
        });
        Assert.Equal(takesKit, kit is null || kit.IsDestroyed);
        Assert.Equal(takesBox, box is null || box.IsDestroyed);
        if (takesKit) Assert.Equal(health + 25f, mostHealth, 0.5f);
        // The box fills the gun in hand: the pistol, emptied down to one round for the test, gets its 30.
        if (takesBox) Assert.Equal(31, mostPistolRounds);
    }

    [Fact]
    public void A_kit_across_the_minefield_is_fetched_between_the_mines_without_setting_one_off()
    {
        SceneObject? kit = null;
        int armed = 0, setOff = 0;
        Play(lay: s =>
        {
            s.Vitals.hitPoints = 30f;
            // Beyond the mown stretch, west of the track: the straight way there runs between three mines.
            kit = Lay("Kit spot", new Vector3(-8f, 0f, 3.5f), spot => WorldProps.FirstAidKit(spot));
            armed = Component.FindAll<MineExplosion>().Length;
        }, watch: _ => setOff = Math.Max(setOff, Component.FindAll<MineExplosion>(includeInactive: true).Count(m => m.triggered || m.detonated)));
        Assert.True(armed >= 9, $"{armed} mines laid");
        Assert.Equal(0, setOff);
        Assert.True(kit is null || kit.IsDestroyed, "the kit was taken");
    }

    [Fact]
    public void A_pack_that_holds_its_ground_gets_a_grenade_and_the_gun_goes_back_in_hand()
    {
        GrenadesToStartWith = 2;
        AI[] pack = [];
        bool pistolAfter = false, burst = false;
        Play(lay: s =>
        {
            var at = s.Player.Placement.Position;
            var sleepers = Component.FindFirst<EnemyMoveTrigger>()!.npcsToTrigger;
            pack = sleepers.Take(3).Select((o, i) =>
            {
                o.Placement.Position = new Vector3(at.X + 5f + i * 1.2f, 0f, at.Z + 12f);
                o.SetActive(true);
                var ai = o.GetComponent<AI>()!;
                ai.runSpeed = ai.walkSpeed = 0f;
                ai.agent!.Speed = 0f;
                return ai;
            }).ToArray();
        }, watch: s =>
        {
            pistolAfter |= PlayerPref.TotalGrenade < 2 && s.Rack.currentWeapon == s.Pistol.weaponNumber;
            burst |= Component.FindAll<GrenadeObject>().Any(g => g.ExplosiveObjectComponent is { detonated: true });
        });
        Assert.Equal(1, PlayerPref.TotalGrenade);
        Assert.True(burst, "the grenade burst");
        Assert.All(pack, ai => Assert.True(ai.CharacterDamageComponent!.hitPoints <= 0f));
        Assert.True(pistolAfter, "the pistol is back in hand after the throw");
    }

    /// <summary>Grenades in the store before the mission loads, as a player who bought them has.</summary>
    private int GrenadesToStartWith;

    /// <summary>
    /// Plays the farm with the bot; once it has had control for half a second every enemy, spawner
    /// and trigger is switched off and <paramref name="lay"/> lays the fixture; <paramref name="watch"/>
    /// sees every frame after.
    /// </summary>
    private void Play(Action<Start> lay, Action<Start> watch)
    {
        MissionBot.Script = "auto";
        int controlled = 0;
        bool laid = false, stocked = false;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 60 * 30, Seed = 3, DataDir = DataDir, Mission = 4, Bot = "auto" });
        int code = host.Run(GameScenes.Register, h =>
        {
            Korvane.Platform.Input.InputKit.Attach(h.Engine!, h.Input);
            h.Engine!.Hook(FramePhase.Interface, () =>
            {
                if (!stocked)
                {
                    stocked = true;
                    StoredCounters.Add(WalletItem.Grenades, GrenadesToStartWith - StoredCounters.Load(WalletItem.Grenades));
                }
                if (SceneObject.Find("FPS Player") is not { } player || player.GetComponent<zenkplayer>() is not { } vitals) return;
                if (WorldLinks.CameraController?.weaponObj?.GetComponentInChildren<PlayerWeapons>(true) is not { } rack
                    || rack.Behavior(PlayerPref.primarygun + 2) is not { } pistol
                    || !Korvane.Platform.Input.Cursor.Captured || controlled++ < 30) return;
                var start = new Start(player, vitals, rack, pistol);
                if (!laid)
                {
                    laid = true;
                    // Nothing to fight but the fixture: every enemy, spawner and sleeping group off.
                    foreach (var ai in Component.FindAll<AI>()) ai.Object.SetActive(false);
                    foreach (var spawner in Component.FindAll<EnemySpawner>()) spawner.Enabled = false;
                    lay(start);
                    foreach (var sleepers in Component.FindAll<EnemyMoveTrigger>()) sleepers.Object.SetActive(false);
                }
                watch(start);
            });
        });
        Assert.Equal(GameHost.ExitOk, code);
        Assert.True(laid, "the bot got control");
    }

    private static SceneObject Lay(string name, Vector3 at, Func<SceneObject, Component> pickup)
    {
        var spot = new SceneObject(name);
        spot.Placement.Position = at;
        return pickup(spot).Object!;
    }
}
