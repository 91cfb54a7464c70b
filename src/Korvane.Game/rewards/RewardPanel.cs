using Korvane.Platform;

namespace Korvane.Game;

/// <summary>The panel that shows what a watched video paid (tagged "rewardadmainp"); its button closes it.</summary>
public class RewardPanel : Component
{
    public void close() => Object.SetActive(false);
}
