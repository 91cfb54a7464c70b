/*
 * Checks how text is measured from the font files without opening a window. TextMeasurer works out
 * sizes from the glyph advances in TrueTypeMetrics, taken at the atlas size that Fonts.AtlasSize
 * picks and scaled to the size asked for. The tests share one measurer for the shipped fonts; the
 * last two cover unreadable font data and a measurer with no fonts.
 */
using Korvane.Host;

namespace Korvane.Tests.Host;

public class TextMeasurerTests
{
    private static readonly TextMeasurer Measurer = TextMeasurer.ForShippedFonts();

    [Fact]
    public void The_shipped_fonts_are_found_next_to_the_program_and_read()
    {
        Assert.True(File.Exists(Fonts.PathOf(bold: false)), Fonts.PathOf(false));
        Assert.True(File.Exists(Fonts.PathOf(bold: true)), Fonts.PathOf(true));
        var regular = Measurer.Metrics(false)!;
        Assert.True(regular.HasGlyph('A'));
        Assert.True(regular.HasGlyph('é'));
        Assert.True(regular.HasGlyph('€'));
        Assert.False(regular.HasGlyph(0xE000)); // private use area
        Assert.NotSame(regular, Measurer.Metrics(true));
    }

    [Theory]
    [InlineData(5f, 12)]
    [InlineData(9f, 12)]
    [InlineData(14f, 14)]
    [InlineData(14.4f, 14)]
    [InlineData(14.6f, 15)]
    [InlineData(48f, 48)]
    [InlineData(50f, 52)]
    [InlineData(61f, 60)]
    [InlineData(63f, 64)]
    [InlineData(300f, 128)]
    [InlineData(float.NaN, 16)]
    public void Atlases_are_made_at_the_text_size_while_small_and_in_coarser_steps_when_large(float size, int atlas)
    {
        // Small sizes round to whole pixels, 14.4 to 14 and 14.6 to 15, but not below 12. Large
        // ones go to multiples of 4, as 50 to 52 and 61 to 60, and stop at 128. NaN gives 16.
        Assert.Equal(atlas, Fonts.AtlasSize(size));
    }

    [Theory]
    [InlineData(5.6f)] // 15 px text in a 480 × 270 window
    [InlineData(7f)]
    [InlineData(9.5f)]
    [InlineData(14f)]
    [InlineData(24f)]
    public void Small_text_keeps_its_spaces(float size)
    {
        var metrics = Measurer.Metrics(false)!;
        // The advance at 128 px is hardly touched by rounding, so scaled down it serves as the
        // true width.
        float trueSpace = metrics.AtlasAdvance(' ', 128) * size / 128f;
        // The two texts differ only by the space, so the difference in width is the space as
        // measured. It may be 20 % off, but not vanish at small sizes.
        float space = Measurer.Measure("P or", size, false).X - Measurer.Measure("Por", size, false).X;
        Assert.InRange(space, trueSpace * 0.8f, trueSpace * 1.2f);
    }

    [Fact]
    public void Lines_stack_at_the_line_spacing_and_the_widest_one_sets_the_width()
    {
        var one = Measurer.Measure("Score", 20f, false);
        var wide = Measurer.Measure("Score: 12000", 20f, false);
        var two = Measurer.Measure("Score\nScore: 12000", 20f, false);
        var three = Measurer.Measure("a\r\nb\nc", 20f, false);

        Assert.Equal(20f, one.Y);
        Assert.True(wide.X > one.X);
        Assert.Equal(wide.X, two.X);
        // The first line counts its full size and each further one adds size times LineSpacing.
        // Three lines therefore add it twice, and "\r\n" counts as one break.
        Assert.Equal(20f + 20f * Fonts.LineSpacing, two.Y, 3);
        Assert.Equal(20f + 2 * 20f * Fonts.LineSpacing, three.Y, 3);
    }

    [Fact]
    public void Width_follows_the_glyph_advances_of_the_atlas_scaled_to_the_asked_size()
    {
        var metrics = Measurer.Metrics(false)!;
        int atlas = Fonts.AtlasSize(18f);
        float expected = "Wave 3".Sum(c => metrics.AtlasAdvance(c, atlas));
        // At 18 px the atlas has the same size as the text, so the advances add up with no
        // scaling.
        Assert.Equal(expected, Measurer.Measure("Wave 3", 18f, false).X, 3);

        // 100 px text comes from the 100 px atlas; 130 px text is the 128 px atlas scaled up.
        float at128 = "MM".Sum(c => metrics.AtlasAdvance(c, 128));
        Assert.Equal(at128 * 130f / 128f, Measurer.Measure("MM", 130f, false).X, 3);
    }

    [Fact]
    public void Bold_is_wider_and_characters_the_font_lacks_measure_as_the_question_mark()
    {
        Assert.True(Measurer.Measure("Mission complete", 24f, true).X > Measurer.Measure("Mission complete", 24f, false).X);
        Assert.Equal(Measurer.Measure("a?b", 24f, false).X, Measurer.Measure("a\uE000b", 24f, false).X);
        // The emoji is two chars in a C# string but must measure as one question mark, not two.
        Assert.Equal(Measurer.Measure("a?b", 24f, false).X, Measurer.Measure("a😀b", 24f, false).X);
    }

    [Theory]
    [InlineData("", 20f)]
    [InlineData("text", 0f)]
    [InlineData("text", -4f)]
    [InlineData("text", float.NaN)]
    public void Empty_text_or_no_size_measures_nothing(string text, float size)
    {
        Assert.Equal(System.Numerics.Vector2.Zero, Measurer.Measure(text, size, false));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_clearly()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(new byte[] { 0, 1, 0, 0, 0, 0 }));
        // The start of a real font, cut off after 600 bytes: the parser must report the missing
        // data as InvalidDataException, not as an index error.
        var cut = File.ReadAllBytes(Fonts.PathOf(false)).AsSpan(0, 600).ToArray();
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(cut));
    }

    [Fact]
    public void Without_a_font_text_is_still_measured_roughly()
    {
        // With no metrics for either weight the width is only an estimate, so the test asks just
        // that it is above zero; the height is still the text size.
        var rough = new TextMeasurer(null, null);
        var size = rough.Measure("abcd", 10f, false);
        Assert.True(size.X > 0f);
        Assert.Equal(10f, size.Y);
    }
}
