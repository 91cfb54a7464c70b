using Korvane.Platform;
using Korvane.Platform.Rendering;
using Korvane.Platform.UI;

namespace Korvane.Game;

/// <summary>
/// The blinking light of a mine: its glow swells and fades every 0.7 s, and the first time in a
/// mission the player comes within 9 m of any mine the mine warning slides in.
/// </summary>
public class MineLight : Component
{
    public const string PlayerName = "FPS Player";
    public const float WarningDistance = 9f;
    public const float LowPower = 0.25f, HighPower = 1f, PulseSeconds = 0.35f;

    /// <summary>The pulse asks for easing entry 5 ("eassetype" = 5), as the intro's flight does.</summary>
    public static readonly Ease PulseEase = EasingEntry.Requested;

    public MeshRenderer? rend;
    public Placement? Target;
    public ExtraItemADs? Ob_GPmanaer;
    public float playerDistance;

    /// <summary>The light's glow at full power ("_InnerColorPower" 1); taken from its material when left clear.</summary>
    public Colour GlowColour = Colour.Clear;

    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend is not null && GlowColour.A <= 0f)
        {
            var material = rend.Material ?? MeshRenderer.DefaultMaterial;
            GlowColour = material.Emission != Colour.Black ? material.Emission : material.BaseColour;
        }
        increasingPower();
        var player = SceneObject.Find(PlayerName);
        if (player) Target = player!.Placement;
        if (PlayerPref.is_apply_chang)
        {
            var manager = SceneObject.Find(ObjectiveTasks.ManagerName);
            Ob_GPmanaer = manager ? manager!.GetComponent<ExtraItemADs>() : null;
        }
    }

    protected override void OnFrame()
    {
        if (Target is null || !Target.Object) return;
        playerDistance = System.Numerics.Vector3.Distance(Target.Position, Placement.Position);
        if (PlayerPref.isMinesTextShow || playerDistance > WarningDistance) return;
        if (Ob_GPmanaer) Ob_GPmanaer!.MinesNearby_in();
        // Once per mission, for every mine.
        PlayerPref.isMinesTextShow = true;
    }

    /// <summary>
    /// The glow at power <paramref name="t"/>: the light's material gives off its glow colour scaled
    /// by t (what the mine shader's "_InnerColorPower" did), on this renderer's own material copy.
    /// </summary>
    public void colorUpdate(float t)
    {
        if (rend is null || !rend) return;
        rend.OwnMaterial.Emission = new Colour(GlowColour.R * t, GlowColour.G * t, GlowColour.B * t);
    }

    public void increasingPower() =>
        Tween.Value(this, LowPower, HighPower, PulseSeconds).SetEase(PulseEase)
            .OnUpdate(nameof(colorUpdate)).OnComplete(nameof(decreasingPower));

    public void decreasingPower() =>
        Tween.Value(this, HighPower, LowPower, PulseSeconds).SetEase(PulseEase)
            .OnUpdate(nameof(colorUpdate)).OnComplete(nameof(increasingPower));
}
