namespace Korvane.Platform.Device;

/// <summary>The system clipboard; the window backend provides the real one.</summary>
public interface IClipboard
{
    /// <summary>Returns false when the clipboard refused the text.</summary>
    bool TrySetText(string text);
}

/// <summary>A clipboard that only remembers the last text, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }

    public bool TrySetText(string text)
    {
        Text = text;
        return true;
    }
}

/// <summary>
/// Sharing on the desktop: the subject and the text go to the clipboard and a toast tells the
/// player. No program is started.
/// </summary>
public sealed class ShareSheet(IClipboard clipboard)
{
    public const string CopiedToast = "Copied to clipboard";

    /// <summary>Raised with the toast text after a successful copy.</summary>
    public event Action<string>? ToastRaised;

    /// <summary>The toast the interface should show, until it calls <see cref="DismissToast"/>.</summary>
    public string? Toast { get; private set; }

    public IClipboard Clipboard => clipboard;

    public bool Share(string? subject, string? text)
    {
        var content = string.Join("\n", new[] { subject, text }.Where(part => !string.IsNullOrEmpty(part)));
        if (content.Length == 0)
        {
            Log.Warn("Nothing to share: both the subject and the text are empty.");
            return false;
        }

        bool copied;
        try
        {
            copied = clipboard.TrySetText(content);
        }
        catch (Exception e)
        {
            // The clipboard belongs to the window backend; whatever it throws must not end the frame.
            Log.Error($"The clipboard failed while sharing: {e.Message}");
            return false;
        }
        if (!copied)
        {
            Log.Warn("The clipboard refused the shared text.");
            return false;
        }

        Toast = CopiedToast;
        ToastRaised?.Invoke(CopiedToast);
        return true;
    }

    public void DismissToast() => Toast = null;
}
