using Korvane.Platform.Device;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>The desktop clipboard of the open window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool TrySetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text ?? "");
        return true;
    }
}
