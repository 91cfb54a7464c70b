using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Game;

/// <summary>The blinking light of a mine; warns the player once when they come near.</summary>
public class MineLight : Component
{
    public MeshRenderer? rend;
    public Placement? Target;
    public ExtraItemADs? Ob_GPmanaer;
    public float playerDistance;

    public void colorUpdate(float t) { }
    public void increasingPower() { }
    public void decreasingPower() { }
}
