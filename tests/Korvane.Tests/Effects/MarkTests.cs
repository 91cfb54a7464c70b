/*
 * Checks that a bullet hole placed on a turned, unevenly scaled plate keeps its square shape in
 * world units.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Tests.Platform;

namespace Korvane.Tests.Effects;

public class MarkTests : EngineTest
{
    [Fact]
    public void Probe()
    {
        var plate = new SceneObject("plate");
        plate.Placement.Position = new Vector3(1, 1.65f, 8);
        plate.Placement.EulerAngles = new Vector3(0, 20, 0);
        plate.Placement.LocalScale = new Vector3(1.3f, 1.3f, 0.06f);
        var marks = MarkSystem.For(Engine);
        var m = marks.Place(plate, plate.Placement.TransformPoint(new Vector3(0.1f, 0.1f, -0.5f)), -plate.Placement.Forward, MarkStyle.BulletHole, 30)!;
        Span<Vector3> c = stackalloc Vector3[4];
        // Neighbouring corners must be 0.12 apart on both sides; the plate's 1.3 and 0.06 scales
        // must not stretch or flatten the mark.
        m.Corners(c);
        Assert.Equal(0.12f, Vector3.Distance(c[0], c[1]), 3);
        Assert.Equal(0.12f, Vector3.Distance(c[1], c[2]), 3);
    }
}
