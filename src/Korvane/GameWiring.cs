using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Platform.Audio;
using Korvane.Platform.Device;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Services.Ads;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Host;

/// <summary>Connects the game to the host: its scenes, the input kit, the interface, the back key and the sound device.</summary>
public static class GameWiring
{
    public static void Install()
    {
        SceneCatalogue.RegisterScenes = GameScenes.Register;
        SceneCatalogue.Connect = Connect;
        SceneCatalogue.StartMission = MissionLauncher.Launch;
    }

    private static void Connect(GameHost host)
    {
        var engine = host.Engine!;
        // The store is open: nothing impossible is played with, and a store that cannot keep
        // changes is said on every screen.
        Korvane.Game.StoredCounters.CorrectStoredValues();
        StoreWarningBanner.ShowIfNeeded();
        Korvane.Game.MissionBot.Script = host.Options.Bot;
        InputKit.Attach(engine, host.Input, new StoredBindings());
        // The back key is Escape; it never closes the window by itself.
        engine.Hook(FramePhase.Input, () => Devices.Back.PressedThisFrame = InputKit.BackPressed);

        // The simulated adverts: the command line's fill, else the store's setting.
        var adverts = new AdSimulationSettings { Offline = host.Options.Offline };
        adverts.Fill = host.Options.Ads is { } fill && AdSimulationSettings.TryParseFill(fill, out var chosen) ? chosen : AdSimulationSettings.StoredFill();
        AdSimulation.Reset(adverts);
        Devices.Network.ForcedOffline = host.Options.Offline;

        var ui = UiSystem.Current;
        host.Interface ??= () => ui.DrawList; // a host may have been given its own interface

        // F3 shows colliders, triggers, the navigation mesh and agent paths over the scene.
        var debug = new DebugView { Enabled = host.Options.DebugView };
        bool f3WasDown = false;
        engine.Hook(FramePhase.Render, () =>
        {
            bool down = host.Input.IsDown(Key.F3);
            if (down && !f3WasDown) debug.Enabled = !debug.Enabled;
            f3WasDown = down;
            if (!host.Backend!.IsHeadless) debug.Collect(engine, host.World.Debug);
        });

        var mixer = SoundMixer.Current;
        if (host.Options.AudioOut is { } wav) mixer.UseSink(WavFileSink.TryCreate(mixer, wav));
        else if (!host.Options.Headless) RaylibAudioSink.TryCreate(mixer);
    }
}
