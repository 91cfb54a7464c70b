using Korvane.Platform;

namespace Korvane.Game;

/// <summary>
/// The side-to-side half of the view bob, at half the vertical bob's pace. The weapon's sway and
/// roll read its <see cref="translateChange"/> and <see cref="dampOrg"/>; the aiming side sets
/// its amount and speed for the posture.
/// </summary>
[RunOrder(PlayerFrameOrder.Bob)]
public class HorizontalBob : Component
{
    public zenkRigidBodyWalker? FPSWalkerComponent;

    public float timer;
    public float bobbingSpeed = 6f;
    public float bobbingAmount = 0.125f;
    public float translateChange, waveslice;
    public float dampVelocity, totalAxes, dampOrg, dampTo;
    public float horizontal, vertical, inputSpeed;

    protected override void OnStart() => FPSWalkerComponent ??= GetComponent<zenkRigidBodyWalker>();

    protected override void OnFrame()
    {
        float sdt = Clock.SmoothDelta;
        if (Clock.Scale <= 0f || sdt <= 0f || !FPSWalkerComponent) return;
        var walker = FPSWalkerComponent!;
        horizontal = walker.inputX;
        vertical = walker.inputY;
        if (walker.moving && walker.grounded)
        {
            waveslice = MathF.Sin(timer);
            inputSpeed = MathF.Max(MathF.Abs(horizontal), MathF.Abs(vertical));
            timer += inputSpeed * bobbingSpeed * sdt;
            if (timer > MathF.Tau) timer -= MathF.Tau;
        }
        else
        {
            timer = 0f;
            waveslice = 0f;
        }
        if (waveslice != 0f)
        {
            totalAxes = Math.Clamp(MathF.Abs(horizontal) + MathF.Abs(vertical), 0f, 1f);
            translateChange = waveslice * bobbingAmount * totalAxes;
            dampTo = translateChange / sdt * 0.01f;
        }
        else translateChange = dampTo = totalAxes = 0f;
        dampOrg = MathX.SmoothDamp(dampOrg, dampTo, ref dampVelocity, 0.1f, float.PositiveInfinity, Clock.Delta);
    }
}
