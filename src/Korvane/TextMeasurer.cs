using System.Numerics;
using System.Text;
using Korvane.Platform;
using Korvane.Platform.UI;

namespace Korvane.Host;

/// <summary>The shipped fonts and the rules shared by measuring and drawing text.</summary>
public static class Fonts
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Height of a line of text relative to the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The assets/fonts folder next to the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static string PathOf(bool bold) => Path.Combine(Folder, bold ? BoldFile : RegularFile);

    /// <summary>
    /// The pixel size a glyph atlas is made at for text of <paramref name="fontSize"/>: the size
    /// itself while small (crisp), coarser steps above 48 px so few atlases are kept, 128 at most.
    /// Tinier text (a small window scales it down) is drawn from the <see cref="SmallestAtlas"/>:
    /// an atlas keeps whole-pixel advances, and at 6 px a space would shrink to one pixel.
    /// </summary>
    public const int SmallestAtlas = 12;

    public static int AtlasSize(float fontSize)
    {
        if (!float.IsFinite(fontSize)) fontSize = 16f;
        int px = Math.Clamp((int)MathF.Round(fontSize), SmallestAtlas, 128);
        if (px > 48) px = Math.Min(128, (px + 2) / 4 * 4);
        return px;
    }

    /// <summary>Characters put in every atlas: printable ASCII, Latin-1 and the common typographic marks.</summary>
    public static readonly int[] WantedCodepoints = BuildWanted();

    private static int[] BuildWanted()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x221E,
        });
        return list.ToArray();
    }
}

/// <summary>
/// Measures text as the renderer draws it: glyph advances from the font's own tables, rounded
/// the way the glyph atlas of that size rounds them. Works without a window.
/// </summary>
public sealed class TextMeasurer : ITextMeasurer
{
    private readonly TrueTypeMetrics? regular, bold;

    public TextMeasurer(TrueTypeMetrics? regular, TrueTypeMetrics? bold)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
    }

    /// <summary>Reads the shipped fonts; a missing or damaged font is logged and measured roughly.</summary>
    public static TextMeasurer ForShippedFonts() => new(TryLoad(false), TryLoad(true));

    private static TrueTypeMetrics? TryLoad(bool bold)
    {
        var path = Fonts.PathOf(bold);
        try
        {
            return TrueTypeMetrics.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Cannot read the font {path}: {e.Message}. Text is measured roughly.");
            return null;
        }
    }

    public TrueTypeMetrics? Metrics(bool isBold) => isBold ? bold : regular;

    public Vector2 Measure(string text, float fontSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        float widest = 0f;
        int lines = 0;
        foreach (var line in new LineSplitter(text))
        {
            widest = MathF.Max(widest, LineWidth(line, fontSize, isBold));
            lines++;
        }
        return new Vector2(widest, BlockHeight(lines, fontSize));
    }

    public static float BlockHeight(int lines, float fontSize) =>
        lines <= 0 ? 0f : fontSize + (lines - 1) * fontSize * Fonts.LineSpacing;

    /// <summary>Width of one line (no line breaks) in pixels.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool isBold)
    {
        var metrics = Metrics(isBold);
        if (metrics is null) return line.Length * fontSize * 0.55f;
        int atlas = Fonts.AtlasSize(fontSize);
        int total = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int c = rune.Value;
            // The atlas draws characters it lacks as '?'.
            total += metrics.HasGlyph(c) && IsWanted(c) ? metrics.AtlasAdvance(c, atlas) : metrics.AtlasAdvance('?', atlas);
        }
        return total * (fontSize / atlas);
    }

    private static readonly HashSet<int> Wanted = new(Fonts.WantedCodepoints);

    private static bool IsWanted(int codepoint) => Wanted.Contains(codepoint);
}

/// <summary>Splits text at line breaks ("\n", "\r\n") without allocating.</summary>
public ref struct LineSplitter
{
    private ReadOnlySpan<char> rest;
    private bool done;

    public LineSplitter(ReadOnlySpan<char> text)
    {
        rest = text;
        done = false;
        Current = default;
    }

    public ReadOnlySpan<char> Current { get; private set; }

    public readonly LineSplitter GetEnumerator() => this;

    public bool MoveNext()
    {
        if (done) return false;
        int at = rest.IndexOf('\n');
        if (at < 0)
        {
            Current = rest;
            done = true;
            return true;
        }
        Current = rest[..at].TrimEnd('\r');
        rest = rest[(at + 1)..];
        return true;
    }
}

/// <summary>Turns text into the zero-ended UTF-8 bytes native calls take, in a buffer kept between calls.</summary>
internal sealed class Utf8Scratch
{
    private byte[] buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/> and returns the buffer; it stays valid until the next call.</summary>
    public byte[] Fill(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }
}
