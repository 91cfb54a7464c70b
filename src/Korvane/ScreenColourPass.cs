using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// The colour-correction screen pass. Only in frames where a drawn camera has an enabled
/// <see cref="ScreenColourEffect"/>: once that camera (and the ones before it) have drawn, the
/// picture is copied into a texture the size of the window and laid back over the screen through
/// a small shader doing the sums of <see cref="ColourCorrection.Apply(Vector3)"/>; later cameras
/// and the interface draw over it as they are. The picture is copied rather than drawn into an
/// off-screen target because software OpenGL (Mesa's llvmpipe) draws every later frame about half
/// as fast while such a target exists (measured: 150 against 73 frames a second for the same
/// scene). Needs an open window.
/// </summary>
internal sealed unsafe class ScreenColourPass : IDisposable
{
    private const string Body = """
        uniform sampler2D texture0;
        uniform vec4 correction;   // saturation, contrast, brightness
        uniform vec3 tint;
        void main() {
            vec3 c = TEXTURE(texture0, fragTexCoord).rgb * correction.z;
            float luminance = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = vec3(luminance) + (c - vec3(luminance)) * correction.x;
            c = (c - vec3(0.5)) * correction.y + vec3(0.5);
            c *= tint;
            FRAG_OUT = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec2 vertexTexCoord;
        IN vec4 vertexColor;
        OUT vec2 fragTexCoord;
        OUT vec4 fragColor;
        uniform mat4 mvp;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Vertex330 = "#version 330\n#define IN in\n#define OUT out\n";
    private const string Vertex100 = "#version 100\n#define IN attribute\n#define OUT varying\n";
    private const string Glsl330 = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\n#define TEXTURE texture\n#define FRAG_OUT finalColor\n";
    private const string Glsl100 = "#version 100\nprecision mediump float;\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\n#define TEXTURE texture2D\n#define FRAG_OUT gl_FragColor\n";

    private const uint Texture2D = 0x0DE1;

    private readonly Shader? shader;
    private readonly int correctionLoc, tintLoc;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, void> copyToTexture;
    private Texture2D picture;
    private bool hasPicture;
    private int lastView = -1;
    private ColourCorrection correction;

    public ScreenColourPass()
    {
        copyToTexture = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)NativeGl.Find("glCopyTexSubImage2D");
        if (copyToTexture is null)
        {
            Log.Error("OpenGL's glCopyTexSubImage2D was not found; the colour-correction screen effect is left out.");
            return;
        }
        foreach (var (vertexHead, head) in new[] { (Vertex330, Glsl330), (Vertex100, Glsl100) })
        {
            var s = Raylib.LoadShaderFromMemory(vertexHead + VertexBody, head + Body);
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) continue;
            shader = s;
            correctionLoc = Raylib.GetShaderLocation(s, "correction");
            tintLoc = Raylib.GetShaderLocation(s, "tint");
            return;
        }
        Log.Error("The colour-correction shader did not compile; the screen effect is left out.");
    }

    /// <summary>Finds the last camera drawn this frame with an enabled effect, if any.</summary>
    public void Begin(RenderWorld world)
    {
        lastView = -1;
        if (shader is null) return;
        var views = world.Views;
        for (int i = views.Count - 1; i >= 0; i--)
        {
            if (ScreenColourEffect.Of(views[i].Camera) is not { } effect) continue;
            lastView = i;
            correction = effect.Correction;
            return;
        }
    }

    /// <summary>After each camera's view: the picture so far is corrected after the last camera with the effect.</summary>
    public void AfterView(int index)
    {
        if (index == lastView) Correct();
    }

    private void Correct()
    {
        int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
        if (!hasPicture || picture.Width != width || picture.Height != height)
        {
            if (hasPicture) Raylib.UnloadTexture(picture);
            var blank = Raylib.GenImageColor(width, height, Color.Black);
            picture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            hasPicture = picture.Id != 0;
            if (!hasPicture)
            {
                Log.Error($"No {width} × {height} texture could be made for the colour correction; it is left out.");
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(picture.Id);
        copyToTexture(Texture2D, 0, 0, 0, 0, 0, width, height);
        Rlgl.DisableTexture();

        var s = shader!.Value;
        Raylib.SetShaderValue(s, correctionLoc, new Vector4(correction.Saturation, correction.Contrast, correction.Brightness, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, tintLoc, new Vector3(correction.Tint.R, correction.Tint.G, correction.Tint.B), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(s);
        // The copy holds the bottom row first.
        var source = new Rectangle(0, 0, width, -height);
        Raylib.DrawTextureRec(picture, source, Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (hasPicture) Raylib.UnloadTexture(picture);
        hasPicture = false;
        if (shader is { } s) Raylib.UnloadShader(s);
    }
}
