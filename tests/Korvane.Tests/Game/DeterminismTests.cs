/*
 * Runs the physics lab scene headless through GameHost and compares the state hashes the hosts
 * report, so equal seeds and frame counts must end in equal states. Run builds a new host for each
 * call and checks its exit code before handing back the hash. The runs of one test share a
 * temporary data folder, which Dispose deletes.
 */
using Korvane.Content.Mission;
using Korvane.Content.Missions;
using Korvane.Content.Models;
using Korvane.Content.Scenes;
using Korvane.Content.Showrooms;
using Korvane.Content.Sounds;
using Korvane.Content;
using Korvane.Host;
using Korvane.Platform;

namespace Korvane.Tests.Game;

public class DeterminismTests : IDisposable
{
    private readonly DirectoryInfo dataDir = Directory.CreateTempSubdirectory("korvane-determinism-");

    public DeterminismTests() => Log.ToConsole = false;

    private ulong Run(int seed, int frames) 
    {
        var host = new GameHost(new HostOptions { Headless = true, Frames = frames, Seed = seed, Scene = GameScenes.PhysicsLab, DataDir = dataDir.FullName });
        Assert.Equal(GameHost.ExitOk, host.Run(GameScenes.Register, _ => { }));
        return host.StateHash;
    }

    [Fact]
    public void Two_headless_runs_of_the_lab_with_the_same_seed_end_in_the_same_state()
    {
        ulong first = Run(seed: 5, frames: 240);
        ulong second = Run(seed: 5, frames: 240);
        Assert.Equal(first, second);
        // One frame more must change the hash; otherwise a hash that never changes would pass the
        // check above.
        Assert.NotEqual(first, Run(seed: 5, frames: 241));
    }

    public void Dispose()
    {
        Log.ToConsole = true;
        dataDir.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }
}
