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
/// The bot at the farm's start with the enemies switched off and a first-aid kit and a box of rounds
/// laid a few steps away: it goes for what it is low on, through the keys and the use tap, and leaves
/// the rest.
/// </summary>
public class BotSupplyTests : HostTest
{
    private readonly LiveStateSnapshot saved = new();
    private readonly Func<int, bool>? previousStart = SceneCatalogue.StartMission;
    private readonly string? previousScript = MissionBot.Script;

    public BotSupplyTests() => SceneCatalogue.StartMission = MissionLauncher.Launch;

    public override void Dispose()
    {
        SceneCatalogue.StartMission = previousStart;
        MissionBot.Script = previousScript;
        saved.Dispose();
        base.Dispose();
    }

    private sealed class Run
    {
        public SceneObject? Kit, Box;
        public float Health;
        public int PistolRounds;
        public bool Laid;
    }

    [Theory]
    [InlineData(40f, false, true, false)] // hurt: the kit, not the box
    [InlineData(100f, true, false, true)] // short of rounds: the box, with the empty pistol in hand
    [InlineData(100f, false, false, false)] // nothing low: both stay where they lie
    public void The_bot_takes_what_it_is_low_on(float health, bool shortOfRounds, bool takesKit, bool takesBox)
    {
        var run = Play(health, shortOfRounds);
        Assert.True(run.Laid, "the bot got control");
        Assert.Equal(takesKit, run.Kit is null || run.Kit.IsDestroyed);
        Assert.Equal(takesBox, run.Box is null || run.Box.IsDestroyed);
        if (takesKit) Assert.Equal(health + 25f, run.Health, 0.5f);
        // The box fills the gun in hand: the pistol, emptied down to one round for the test, gets its 30.
        if (takesBox) Assert.Equal(31, run.PistolRounds);
    }

    private Run Play(float health, bool shortOfRounds)
    {
        MissionBot.Script = "auto";
        var run = new Run();
        int controlled = 0;
        var host = new GameHost(new HostOptions { Headless = true, Frames = 60 * 40, Seed = 3, DataDir = DataDir, Mission = 4, Bot = "auto" });
        int code = host.Run(GameScenes.Register, h =>
        {
            Korvane.Platform.Input.InputKit.Attach(h.Engine!, h.Input);
            h.Engine!.Hook(FramePhase.Interface, () =>
            {
                if (SceneObject.Find("FPS Player") is not { } player || player.GetComponent<zenkplayer>() is not { } vitals) return;
                if (WorldLinks.CameraController?.weaponObj?.GetComponentInChildren<PlayerWeapons>(true) is not { } rack
                    || rack.Behavior(PlayerPref.primarygun + 2) is not { } pistol
                    || !Korvane.Platform.Input.Cursor.Captured || controlled++ < 30) return;
                if (!run.Laid)
                {
                    run.Laid = true;
                    // Nothing to fight: every enemy and spawner off, so only the supplies call the bot.
                    foreach (var ai in Component.FindAll<AI>()) ai.Object.SetActive(false);
                    foreach (var spawner in Component.FindAll<EnemySpawner>()) spawner.Enabled = false;
                    foreach (var sleepers in Component.FindAll<EnemyMoveTrigger>()) sleepers.Object.SetActive(false);
                    vitals.hitPoints = health;
                    if (shortOfRounds)
                        foreach (var w in new[] { pistol, rack.Behavior(PlayerPref.secondarygun + 2) })
                            if (w is not null) (w.ammo, w.bulletsLeft) = (0, 1);
                    var at = player.Placement.Position;
                    run.Kit = Lay("Kit spot", new Vector3(at.X - 4f, 0f, at.Z + 5f), spot => WorldProps.FirstAidKit(spot));
                    run.Box = Lay("Box spot", new Vector3(at.X + 4f, 0f, at.Z + 5f), spot => WorldProps.AmmoBox(spot));
                }
                run.Health = MathF.Max(run.Health, vitals.hitPoints);
                run.PistolRounds = Math.Max(run.PistolRounds, pistol.ammo + pistol.bulletsLeft);
            });
        });
        Assert.Equal(GameHost.ExitOk, code);
        return run;
    }

    private static SceneObject Lay(string name, Vector3 at, Func<SceneObject, Component> pickup)
    {
        var spot = new SceneObject(name);
        spot.Placement.Position = at;
        return pickup(spot).Object!;
    }
}
