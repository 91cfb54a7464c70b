using Korvane.Platform;
using Korvane.Platform.Device;

namespace Korvane.Game;

/// <summary>The main menu's manager. Its buttons reach it by handler name.</summary>
public class MM_manager : Component
{
    /// <summary>The quit confirmation's yes: ends the application.</summary>
    public void exitGame()
    {
        Log.Info("Quit chosen in the menu.");
        Devices.Lifetime.Quit();
    }
}
