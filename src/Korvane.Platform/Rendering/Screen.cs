namespace Korvane.Platform.Rendering;

/// <summary>
/// The window as the game sees it. The host writes the size each frame; the game asks for
/// fullscreen and the cursor capture, and the host carries them out.
/// </summary>
public static class Screen
{
    /// <summary>Drawable width in pixels (never below 1, even for a window minimised to nothing).</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Drawable height in pixels (never below 1).</summary>
    public static int Height { get; private set; } = 720;

    public static bool IsFullscreen { get; set; }

    /// <summary>The window has input focus; a mission pauses when it loses it.</summary>
    public static bool HasFocus { get; set; } = true;

    /// <summary>The window is minimised (iconified); a mission pauses, as on focus loss.</summary>
    public static bool IsMinimized { get; set; }

    /// <summary>True while the host shows no window (headless runs).</summary>
    public static bool IsHeadless { get; set; }

    /// <summary>Raised when the drawable size changes.</summary>
    public static event Action<int, int>? Resized;

    public static float Aspect => (float)Width / Height;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}
