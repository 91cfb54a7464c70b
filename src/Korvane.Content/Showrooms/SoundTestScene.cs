using System.Numerics;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;
using Korvane.Platform;

namespace Korvane.Content.Showrooms;

/// <summary>Plays every sound of the library in turn, with its name on the screen.</summary>
public static class SoundTestScene
{
    public static void Build()
    {
        RenderSettings.Reset();
        var ears = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        ears.AddComponent<Camera>(c => c.ClearColour = UiStyle.Night);
        ears.AddComponent<SoundListener>();

        var canvas = UiStyle.Canvas("Canvas");
        var root = canvas.Object;
        UiStyle.Label(root, "Title", "Sound test", UiStyle.HeadingSize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 60)), bold: true);
        var name = UiStyle.Label(root, "Clip Name", "", UiStyle.HeadingSize + 16, UiStyle.Bone, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 80)), bold: true);
        var detail = UiStyle.Label(root, "Clip Detail", "", UiStyle.BodySize, UiStyle.Ash, TextAlign.MiddleCenter,
            l => l.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(1100, 40)));

        var player = new SceneObject("Sound Test");
        player.AddComponent<SoundSource>(s =>
        {
            s.PlayOnWake = false;
            s.SpatialBlend = 0f;
        });
        player.AddComponent<SoundTest>(t =>
        {
            t.NameLabel = name;
            t.DetailLabel = detail;
        });
    }
}

/// <summary>
/// Steps through <see cref="SoundLibrary.Names"/>: each clip plays whole (loops for
/// <see cref="LoopSeconds"/>), then after a short gap the next one, round and round. The library
/// is made in the background meanwhile so no clip has to wait for its synthesis.
/// </summary>
public sealed class SoundTest : Component
{
    public const float Gap = 0.35f;
    public const float LoopSeconds = 4f;

    public Text? NameLabel;
    public Text? DetailLabel;

    /// <summary>Makes the whole library on other threads when the test starts.</summary>
    public bool PreloadInBackground = true;

    private SoundSource? source;
    private int index = -1;
    private float startedAt, playFor;

    /// <summary>Name of the clip playing (or last played).</summary>
    public string? Current { get; private set; }

    protected override void OnStart()
    {
        source = GetComponent<SoundSource>();
        if (source is null) Log.Warn($"'{Name}': the sound test has no sound source to play through.");
        if (PreloadInBackground)
        {
            Task.Run(() =>
            {
                try { SoundLibrary.Preload(); }
                catch (Exception e) { Log.Error($"Making the sound library failed: {e.Message}"); }
            });
        }
        Next();
    }

    protected override void OnFrame()
    {
        if (Clock.RealTime - startedAt >= playFor + Gap) Next();
    }

    /// <summary>Plays the next clip of the list.</summary>
    public void Next()
    {
        var names = SoundLibrary.Names;
        startedAt = Clock.RealTime;
        if (names.Count == 0)
        {
            playFor = LoopSeconds;
            if (NameLabel is not null) NameLabel.Value = "No sounds";
            return;
        }
        index = (index + 1) % names.Count;
        var name = names[index];
        Current = name;
        var clip = SoundLibrary.Get(name);
        bool loop = SoundLibrary.IsLoop(name);
        playFor = clip is null ? 0f : loop ? MathF.Min(LoopSeconds, clip.Length) : clip.Length;
        if (NameLabel is not null) NameLabel.Value = name;
        if (DetailLabel is not null)
            DetailLabel.Value = $"{index + 1} of {names.Count}   ·   {(clip is null ? 0f : clip.Length):0.00} s{(loop ? "   ·   loop" : "")}";
        if (source is null || clip is null) return;
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
    }
}
