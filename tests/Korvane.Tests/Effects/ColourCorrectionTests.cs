/*
 * Checks the colour correction's arithmetic in two ways. A table of hand-worked results covers
 * saturation, contrast, brightness and tint, alone and clamped, for one fixed colour. A loop over
 * random settings then compares Apply with the matrix rows meant for the shader, and confirms that
 * correcting surfaces before blending them gives the same picture as correcting afterwards.
 */
using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;

namespace Korvane.Tests.Effects;

public class ColourCorrectionTests
{
    private const float Lum = 0.2126f * 0.8f + 0.7152f * 0.4f + 0.0722f * 0.2f;   // luminance of (0.8, 0.4, 0.2)

    /// <summary>
    /// Contrast works around 0.5: doubled, 0.8 becomes 1.1 and clamps to 1, 0.4 becomes 0.3, and
    /// 0.2 becomes -0.1 and clamps to 0. The last row fixes the order: 0.8 is halved to 0.4, then
    /// doubled contrast gives 0.3, whereas contrast first would end higher.
    /// </summary>
    public static TheoryData<string, ColourCorrection, Vector3> Cases => new()
    {
        { "none", ColourCorrection.None, new Vector3(0.8f, 0.4f, 0.2f) },
        { "no saturation: the luminance grey", new ColourCorrection(0f, 1f, 1f, Colour.White), new Vector3(Lum) },
        { "half saturation", new ColourCorrection(0.5f, 1f, 1f, Colour.White), new Vector3(0.8f + Lum, 0.4f + Lum, 0.2f + Lum) * 0.5f },
        { "no contrast: mid grey", new ColourCorrection(1f, 0f, 1f, Colour.White), new Vector3(0.5f) },
        { "double contrast, clamped", new ColourCorrection(1f, 2f, 1f, Colour.White), new Vector3(1f, 0.3f, 0f) },
        { "brighter, clamped", new ColourCorrection(1f, 1f, 1.5f, Colour.White), new Vector3(1f, 0.6f, 0.3f) },
        { "darker", new ColourCorrection(1f, 1f, 0.5f, Colour.White), new Vector3(0.4f, 0.2f, 0.1f) },
        { "red tint", new ColourCorrection(1f, 1f, 1f, new Colour(1f, 0.5f, 0f)), new Vector3(0.8f, 0.2f, 0f) },
        { "brightness before contrast", new ColourCorrection(1f, 2f, 0.5f, Colour.White), new Vector3(0.3f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_correction_turns_a_colour_as_its_settings_say(string what, ColourCorrection correction, Vector3 expected)
    {
        var got = correction.Apply(new Vector3(0.8f, 0.4f, 0.2f));
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{what}: {got} instead of {expected}");
        // Alpha has to come through exactly, with no tolerance.
        Assert.Equal(0.3f, correction.Apply(new Colour(0.8f, 0.4f, 0.2f, 0.3f)).A);
    }

    [Fact]
    public void The_rows_the_shader_gets_give_the_same_colours_and_blending_before_or_after_agrees()
    {
        var random = new RandomSource(3);
        for (int n = 0; n < 200; n++)
        {
            var cc = new ColourCorrection(random.Range(0f, 2f), random.Range(0f, 2f), random.Range(0f, 2f),
                new Colour(random.Value, random.Value, random.Value));
            var x = new Vector3(random.Value, random.Value, random.Value);
            var y = new Vector3(random.Value, random.Value, random.Value);
            var (r, g, b) = cc.Rows;
            Vector3 ByRows(Vector3 c) => Vector3.Clamp(new Vector3(Dot(r, c), Dot(g, c), Dot(b, c)), Vector3.Zero, Vector3.One);
            Assert.True(Vector3.Distance(cc.Apply(x), ByRows(x)) < 1e-4f, $"{cc} on {x}");

            // A surface of alpha a over another: corrected each before blending equals corrected after, when nothing clamps.
            Vector3 Affine(Vector3 c) => new(Dot(r, c), Dot(g, c), Dot(b, c));
            float a = random.Value;
            // The unclamped form is used because clamping is not linear. The weights a and 1 - a
            // add up to 1, so the constant offset in W is counted once on both sides.
            Assert.True(Vector3.Distance(a * Affine(x) + (1 - a) * Affine(y), Affine(a * x + (1 - a) * y)) < 1e-4f);
            // Light added over a picture: the picture corrected plus the light's linear part.
            if (cc.Saturation <= 1f)
            {
                // Adding two fully corrected colours would count the offset twice, so the light
                // takes only the linear part. Above a saturation of 1 the weights between channels
                // turn negative and the linear part can drop below zero, hence the limit in the
                // condition.
                var light = cc.ApplyLinear(new Colour(y.X, y.Y, y.Z));
                Assert.True(Vector3.Distance(Affine(x) + new Vector3(light.R, light.G, light.B), Affine(x + y)) < 1e-4f);
            }
        }
    }

    /// <summary>
    /// Treats the colour as having a fourth component of 1, so W acts as the row's constant offset.
    /// </summary>
    private static float Dot(Vector4 row, Vector3 c) => row.X * c.X + row.Y * c.Y + row.Z * c.Z + row.W;
}
