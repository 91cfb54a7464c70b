using System.Globalization;
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Audio;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// A bomb with a visible countdown, defused by looking at it from close by: while the player's
/// view ray (5 m) rests on a collider tagged "timeBomb" less than 6 m away, the progress value runs
/// from 6 down to 1 and the dash bar shortens; looking away pauses it where it is. Defusing counts
/// one extra task. The countdown only shows the time: losing by time is the mission clock's job.
/// </summary>
public class TimeBomb : Component
{
    public const string BombTag = "timeBomb";
    public const string WeaponCameraName = "Weapon Camera";
    public const float RayLength = 5f;
    public const float DefuseReach = 6f;

    /// <summary>Aiming seconds per unit of progress, so the whole way from 6 to 1 takes 3 s whether or not it is broken off.</summary>
    public const float SecondsPerUnit = 0.6f;

    private static readonly string[] Dashes = ["", "-", "--", "---", "----", "-----", "------"];

    public WorldText? TxtTimeBump;
    public float RemainingTime = 5f;
    public float minutes;
    public float seconds;
    public float timer;
    public float temp;
    public SoundSource? AsBombDifuse;
    public bool IsDifuseBump;
    public Camera? mainCamera;
    public SceneObject? SparkEffect;
    public SceneObject? TxtDiffuse;
    public WorldText? Bar;
    public SoundSource? aSource;
    public float defusetime = 6f;
    public float playerDistance;
    public Placement? Target;
    public float vl;
    public SceneObject? MMIcon;
    public bool IsStartDufusingBomp;

    private TweenJob? defusing;
    private int shownSeconds = int.MinValue;

    protected override void OnStart()
    {
        timer = 0f;
        var weaponCamera = SceneObject.Find(WeaponCameraName);
        var camera = weaponCamera ? weaponCamera!.GetComponent<Camera>() : null;
        if (camera is not null) mainCamera = camera;
        // A scene that names no view gets the main camera (built before the cameras wake, it could not be set then).
        if (!mainCamera) mainCamera = Camera.Main;
        if (mainCamera) Target = mainCamera!.Placement;
        CallLater(nameof(settime), 0.05f);
    }

    /// <summary>The bomb's clock is the mission's time limit.</summary>
    public void settime() => RemainingTime = PlayerPref.DefuseBombTime * 60f;

    protected override void OnFrame()
    {
        if (!IsDifuseBump)
        {
            timer += Clock.Delta;
            temp = RemainingTime - timer;
            minutes = (int)(temp / 60f);
            seconds = temp % 60f;
            ShowClock();
        }
        if (Target is not null && Target.Object) playerDistance = Vector3.Distance(Target.Position, Placement.Position);
        // Once defused the bomb stays defused: aiming again must not count the task twice.
        if (!IsDifuseBump) CheckDefusing();
    }

    /// <summary>
    /// "mm:ss" of the time left, two zeros each once it has run out. Whole seconds are rounded before
    /// they are split, so 299.6 s reads 05:00 (not 04:60); the text is rebuilt only when it changes.
    /// </summary>
    private void ShowClock()
    {
        if (TxtTimeBump is null) return;
        int whole = temp > 0f ? (int)MathF.Round(temp, MidpointRounding.AwayFromZero) : 0;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        TxtTimeBump.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    private void CheckDefusing()
    {
        if (!mainCamera) return;
        var eye = mainCamera!.Placement;
        bool aimed = Physics.Raycast(eye.Position, eye.Forward, out var hit, RayLength)
                     && hit.Collider is { } collider && collider.Object.Tag == BombTag
                     && playerDistance < DefuseReach;
        if (aimed)
        {
            if (IsStartDufusingBomp) return;
            IsStartDufusingBomp = true;
            float from = defusetime;
            defusing = Tween.Value(this, from, 1f, MathF.Max(0f, from - 1f) * SecondsPerUnit)
                .SetEase(Ease.Linear)
                .OnUpdate(nameof(UpdateDefusingBomb))
                .OnComplete(nameof(EndDefusingBomb));
        }
        else if (IsStartDufusingBomp)
        {
            defusing?.Stop();
            defusing = null;
            IsStartDufusingBomp = false;
        }
    }

    /// <summary>Marks defusing as in progress (a binding for the scene; the view ray starts the real work).</summary>
    public void StartDefusingBomb() => IsStartDufusingBomp = true;

    /// <summary>Progress step: keeps the value and shows one dash per whole unit left.</summary>
    public void UpdateDefusingBomb(float t)
    {
        defusetime = t;
        int whole = (int)t;
        if (Bar is not null && whole >= 0 && whole < Dashes.Length) Bar.Text = Dashes[whole];
    }

    public void EndDefusingBomb()
    {
        if (IsDifuseBump) return;
        defusing = null;
        ObjectiveTasks.Achieve("Diffuse Bomb  ");
        if (AsBombDifuse) AsBombDifuse!.Play();
        // The ticking is the bomb object's own source.
        var ticking = GetComponent<SoundSource>();
        if (ticking is not null && ticking != AsBombDifuse) ticking.Enabled = false;
        IsDifuseBump = true;
        if (TxtTimeBump is not null) TxtTimeBump.Text = "STOP";
        if (Bar is not null) Bar.Text = "";
        if (SparkEffect) SparkEffect!.SetActive(true);
        ObjectiveTasks.RemoveMarker(MMIcon);
        CallLater(nameof(EndBomb), 2f);
    }

    public void EndBomb()
    {
        if (TxtDiffuse) TxtDiffuse!.SetActive(true);
        if (SparkEffect) SparkEffect!.SetActive(false);
        if (TxtTimeBump is not null) TxtTimeBump.Text = "";
    }
}
