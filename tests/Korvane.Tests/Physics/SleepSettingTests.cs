using System.Numerics;
using Korvane.Platform.Physics;

namespace Korvane.Tests.PhysicsTests;

/// <summary>A body's own sleep thresholds and delay: when a slowly drifting body may fall asleep.</summary>
public class SleepSettingTests : PhysicsTest
{
    // A ball floating without gravity, drifting at `speed` m/s and turning at `spin` rad/s; zero in a
    // setting column keeps the default. It must still be awake at `awakeAt` and asleep by `asleepBy`
    // (never, when that is 0). `parked`: the settings are made while the object is inactive.
    [Theory]
    [InlineData(0.4f, 0f, 0f, 0f, 0f, 2f, 0f, false)]        // the default speed threshold is below 0.4 m/s
    [InlineData(0.4f, 0f, 0.5f, 0f, 0.5f, 0.3f, 0.8f, false)]
    [InlineData(0.4f, 0f, 0.5f, 0f, 0f, 0.8f, 1.4f, false)]   // the default delay is a second
    [InlineData(0f, 1f, 0f, 0f, 0f, 2f, 0f, false)]          // nor does the default spin threshold let 1 rad/s sleep
    [InlineData(0f, 1f, 0f, 2f, 0.5f, 0.3f, 0.8f, false)]
    [InlineData(0.4f, 1f, 0.5f, 0f, 0.5f, 2f, 0f, false)]    // both must be below their thresholds
    [InlineData(0.4f, 0f, 0.5f, 0f, 0.5f, 0.3f, 0.8f, true)]
    public void A_drifting_body_sleeps_only_below_its_thresholds_for_its_delay(
        float speed, float spin, float threshold, float angularThreshold, float delay, float awakeAt, float asleepBy, bool parked)
    {
        var ball = Ball("Ball", new Vector3(0f, 5f, 0f), body: true);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        Steps(1);
        if (parked) ball.SetActive(false);
        if (threshold > 0f) rb.SleepThreshold = threshold;
        if (angularThreshold > 0f) rb.SleepAngularThreshold = angularThreshold;
        if (delay > 0f) rb.SleepDelay = delay;
        if (parked) ball.SetActive(true);
        rb.Velocity = new Vector3(speed, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, spin, 0f);

        Seconds(awakeAt);
        Assert.False(rb.IsSleeping, $"asleep already at {awakeAt} s");
        if (asleepBy == 0f) return;
        Seconds(asleepBy - awakeAt);
        Assert.True(rb.IsSleeping, $"still awake at {asleepBy} s");
    }

    [Fact]
    public void Unusable_sleep_settings_are_ignored()
    {
        var rb = Ball("Ball", Vector3.Zero, body: true).GetComponent<RigidBody>()!;
        rb.SleepThreshold = -1f;
        rb.SleepAngularThreshold = float.NaN;
        rb.SleepDelay = float.PositiveInfinity;
        Assert.Equal(RigidBody.DefaultSleepThreshold, rb.SleepThreshold);
        Assert.Equal(RigidBody.DefaultSleepThreshold, rb.SleepAngularThreshold);
        Assert.Equal(RigidBody.DefaultSleepDelay, rb.SleepDelay);
    }
}
