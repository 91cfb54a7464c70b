using System.Collections;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// Types one briefing line a character at a time to the clatter of <see cref="ads"/>, then hands
/// over to the next line; after the last one the panel goes and the fly-through begins.
/// </summary>
public class Typewriter : Component
{
    public const string InitializeLine = "Initializing Mission Sequence...";

    public string textToWrite = "";
    /// <summary>Game seconds between two characters.</summary>
    public float letterDelay = 0.02f;
    public int detailsTypingIndex;
    public Text? MissionDetailsTextField;
    public bool doSkip;
    public bool doStart;
    public Typewriter? nextTypewriter;
    /// <summary>The typing sound; it loops while a line is being typed.</summary>
    public SoundSource? ads;
    /// <summary>The panel removed a second after the last line.</summary>
    public SceneObject? info;
    public AllMissionInfo? ObAllmissoninfo;
    public bool IsName;
    public bool IsDate;
    public bool IsLocation;
    public bool IsInitialize;
    public int a;
    public SceneObject? skipFlayCameraButton;

    private Routine? typing;

    /// <summary>Whether the typing routine is running.</summary>
    public bool IsTyping => typing is { IsRunning: true };

    protected override void OnStart()
    {
        if (doStart) StartTyping();
    }

    public void StartTyping()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warn($"The briefing line on '{Name}' is not active; it is not typed.");
            return;
        }
        StopRoutine(typing); // a restart types the line again from its start
        if (ads)
        {
            ads!.Loop = true;
            ads.Play();
        }
        string line = LineToWrite();
        if (MissionDetailsTextField) MissionDetailsTextField!.Value = "";
        typing = StartRoutine(Type(line));
    }

    /// <summary>What this line shows, from the mission data for the mission being played.</summary>
    public string LineToWrite()
    {
        if (IsName) return "Mission: " + MissionField(d => d.MissionName, "name");
        if (IsDate) return "Date: " + MissionField(d => d.MissionDate, "date");
        if (IsLocation) return "Location: " + MissionField(d => d.MissionLocation, "location");
        if (IsInitialize) return InitializeLine;
        return textToWrite ?? "";
    }

    /// <summary>A second after the last line: the objective banner, the skip button, the fly-through and the set pieces; the panel goes.</summary>
    public void delayf()
    {
        var manager = SceneObject.Find("GP_Manager");
        if (manager)
        {
            PlayerPref.IsReplayGame = false;
            if (skipFlayCameraButton) skipFlayCameraButton!.SetActive(true);
            manager!.GetComponent<GP_animation>()?.TargetTaskTextShow();
            var level = manager.GetComponent<LevelZombieInfo>();
            if (level is not null)
            {
                if (level.FlyCamera) level.FlyCamera!.SetActive(true);
                if (level.Otherobject) level.Otherobject!.SetActive(true);
            }
        }
        SceneObject.Destroy(info);
    }

    private IEnumerator Type(string line)
    {
        // Each character is due letterDelay after the one before, counted on the game clock, so a
        // line takes the same time at any frame rate (a slow frame types what has fallen due).
        float delay = float.IsFinite(letterDelay) && letterDelay > 0f ? letterDelay : 0f;
        float elapsed = 0f;
        if (line.Length == 0) LineDone();
        for (int i = 0; i < line.Length; i++)
        {
            while (elapsed + 1e-5f < i * delay)
            {
                yield return null;
                elapsed += Clock.Delta;
            }
            if (doSkip)
            {
                StopSound(); // the clatter would loop on with nothing being typed
                yield break;
            }
            if (MissionDetailsTextField) MissionDetailsTextField!.Value += line[i];
            if (i == line.Length - 1) LineDone();
        }
        while (elapsed + 1e-5f < line.Length * delay)
        {
            yield return null;
            elapsed += Clock.Delta;
        }
        detailsTypingIndex += 1;
    }

    private void LineDone()
    {
        StopSound();
        if (nextTypewriter) nextTypewriter!.StartTyping();
        else CallLater(nameof(delayf), 1f);
    }

    private void StopSound()
    {
        if (ads) ads!.Stop();
    }

    private string MissionField(Func<AllMissionInfo, string[]> field, string what)
    {
        if (!ObAllmissoninfo)
        {
            var holder = SceneObject.Find("AllMissionInfo");
            ObAllmissoninfo = holder ? holder!.GetComponent<AllMissionInfo>() : null;
        }
        int i = PlayerPref.MissionNo - 1;
        var values = ObAllmissoninfo is null ? null : field(ObAllmissoninfo);
        if (values is not null && i >= 0 && i < values.Length) return values[i] ?? "";
        Log.Warn($"The briefing has no {what} for mission {PlayerPref.MissionNo}; the line shows its label only.");
        return "";
    }
}
