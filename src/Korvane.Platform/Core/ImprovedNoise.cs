namespace Korvane.Platform;

/// <summary>
/// 2D improved gradient noise (quintic fade, hashed gradients from a fixed permutation), so the
/// same coordinates give the same value on every run and machine.
/// </summary>
internal static class ImprovedNoise
{
    // The reference permutation of 0..255, doubled so lookups never need wrapping.
    private static readonly byte[] Permutation = BuildTable(
    [
        151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142,
        8, 99, 37, 240, 21, 10, 23, 190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117,
        35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175, 74, 165, 71,
        134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92, 41,
        55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89,
        18, 169, 200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226,
        250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212, 207, 206, 59, 227, 47, 16, 58, 17, 182,
        189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43,
        172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97,
        228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239,
        107, 49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254,
        138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
    ]);

    /// <summary>Noise at (x, y) mapped to [0, 1].</summary>
    public static float Sample(float x, float y)
    {
        // Double keeps the fractional part precise far from the origin.
        double floorX = Math.Floor(x), floorY = Math.Floor(y);
        int cellX = (int)(long)floorX & 255, cellY = (int)(long)floorY & 255;
        double fx = x - floorX, fy = y - floorY;
        double u = Fade(fx), v = Fade(fy);

        int a = Permutation[cellX] + cellY, b = Permutation[cellX + 1] + cellY;
        double bottom = Lerp(u, Gradient(Permutation[a], fx, fy), Gradient(Permutation[b], fx - 1, fy));
        double top = Lerp(u, Gradient(Permutation[a + 1], fx, fy - 1), Gradient(Permutation[b + 1], fx - 1, fy - 1));
        double noise = Lerp(v, bottom, top); // within [-1, 1]

        return Math.Clamp((float)(noise * 0.5 + 0.5), 0f, 1f);
    }

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static double Lerp(double t, double a, double b) => a + t * (b - a);

    // Eight gradients: the four diagonals and the four axes.
    private static double Gradient(int hash, double x, double y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildTable(int[] values)
    {
        var table = new byte[512];
        for (int i = 0; i < 512; i++) table[i] = (byte)values[i & 255];
        return table;
    }
}
