using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Effects;
using Korvane.Platform.Rendering;
using Raylib_cs;

namespace Korvane.Host;

/// <summary>
/// The scene shader: ambient light, the sun, up to <see cref="RenderWorld.MaxLights"/> point or
/// spot lights, per-material colour, emission, unlit and flat shading, and linear or exponential
/// fog, then the camera's colour correction. Written once for GLSL 330 and compiled as GLSL 100
/// (OpenGL ES) where 330 is refused.
/// The instanced variant (GLSL 330 only) takes each copy's matrix and colour from per-instance
/// attributes, so many copies of a mesh go in one draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string InstancedVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColour;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragColor = vertexColor * instanceColour;
            gl_Position = viewProjection * world;
        }
        """;

    private const string VertexBody = """
        IN vec3 vertexPosition;
        IN vec3 vertexNormal;
        IN vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        OUT vec3 fragPosition;
        OUT vec3 fragNormal;
        OUT vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        IN vec3 fragPosition;
        IN vec3 fragNormal;
        IN vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 emission;        // rgb: light given off; a: 1 for unlit
        uniform vec4 shading;         // x: 1 for flat shading; y: 1 to skip fog
        uniform vec3 viewPos;
        uniform vec3 ambientColour;
        uniform vec3 sunDirection;    // the way the sunlight travels
        uniform vec3 sunColour;       // colour times intensity; black without a sun
        uniform int lightCount;
        uniform vec4 lightPosition[4];   // xyz; w: range
        uniform vec4 lightColour[4];     // rgb: colour times intensity; w: 0 point, else cosine of the spot's full-strength cone
        uniform vec4 lightDirection[4];  // xyz: spot axis; w: cosine of the spot's edge
        uniform vec4 fogColour;       // rgb; a: 0 none, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogParams;       // start, end, density
        uniform vec4 correction[3];   // the camera's colour correction: channel i = dot(xyz, rgb) + w
        void main() {
            vec4 base = colDiffuse * fragColor;
            vec3 colour;
            if (emission.a > 0.5) {
                colour = base.rgb + emission.rgb;
            } else {
                vec3 toEye = viewPos - fragPosition;
                vec3 n;
                if (shading.x > 0.5) {
                    n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                    if (dot(n, toEye) < 0.0) n = -n;
                } else {
                    n = normalize(fragNormal);
                }
                vec3 light = ambientColour + sunColour * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < 4; i++) {
                    if (i >= lightCount) break;
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float dist = length(d);
                    float range = lightPosition[i].w;
                    if (dist >= range) continue;
                    vec3 l = d / max(dist, 0.0001);
                    float fade = 1.0 - dist / range;
                    fade *= fade;
                    if (lightColour[i].w > 0.0) {
                        float along = dot(-l, lightDirection[i].xyz);
                        fade *= smoothstep(lightDirection[i].w, lightColour[i].w, along);
                    }
                    light += lightColour[i].rgb * max(dot(n, l), 0.0) * fade;
                }
                colour = base.rgb * light + emission.rgb;
            }
            if (fogColour.a > 0.5 && shading.y < 0.5) {
                float dist = length(viewPos - fragPosition);
                float clearness;
                if (fogColour.a < 1.5) clearness = (fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001);
                else if (fogColour.a < 2.5) clearness = exp(-fogParams.z * dist);
                else { float k = fogParams.z * dist; clearness = exp(-k * k); }
                colour = mix(fogColour.rgb, colour, clamp(clearness, 0.0, 1.0));
            }
            colour = vec3(dot(correction[0].xyz, colour), dot(correction[1].xyz, colour), dot(correction[2].xyz, colour))
                + vec3(correction[0].w, correction[1].w, correction[2].w);
            FRAG_OUT = vec4(clamp(colour, 0.0, 1.0), base.a);
        }
        """;

    private const string Glsl330Vertex = "#version 330\n#define IN in\n#define OUT out\n";
    private const string Glsl330Fragment = "#version 330\n#define IN in\n#define FRAG_OUT finalColor\nout vec4 finalColor;\n";
    private const string Glsl100Vertex = "#version 100\n#define IN attribute\n#define OUT varying\n";
    private const string Glsl100Fragment =
        "#version 100\n#extension GL_OES_standard_derivatives : enable\nprecision highp float;\n#define IN varying\n#define FRAG_OUT gl_FragColor\n";

    private readonly int emissionLoc, shadingLoc, viewPosLoc, ambientLoc, sunDirectionLoc, sunColourLoc;
    private readonly int lightCountLoc, lightPositionLoc, lightColourLoc, lightDirectionLoc, fogColourLoc, fogParamsLoc;
    private readonly int correctionLoc;
    private readonly int colDiffuseLoc, viewProjectionLoc;

    private LitShader(Shader shader, bool instanced)
    {
        Shader = shader;
        IsInstanced = instanced;
        colDiffuseLoc = Loc("colDiffuse");
        viewProjectionLoc = Loc("viewProjection");
        InstanceTransformAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        InstanceColourAttribute = Raylib.GetShaderLocationAttrib(shader, "instanceColour");
        emissionLoc = Loc("emission");
        shadingLoc = Loc("shading");
        viewPosLoc = Loc("viewPos");
        ambientLoc = Loc("ambientColour");
        sunDirectionLoc = Loc("sunDirection");
        sunColourLoc = Loc("sunColour");
        lightCountLoc = Loc("lightCount");
        lightPositionLoc = Loc("lightPosition");
        lightColourLoc = Loc("lightColour");
        lightDirectionLoc = Loc("lightDirection");
        fogColourLoc = Loc("fogColour");
        fogParamsLoc = Loc("fogParams");
        correctionLoc = Loc("correction");
    }

    public Shader Shader { get; }
    public bool IsInstanced { get; }

    /// <summary>First of the four attribute slots of each copy's matrix (instanced variant).</summary>
    public int InstanceTransformAttribute { get; }
    public int InstanceColourAttribute { get; }

    /// <summary>Compiles the shader, GLSL 330 first; none (with a log line) when neither version compiles.</summary>
    public static LitShader? Compile()
    {
        foreach (var (vertexHead, fragmentHead, version) in new[] { (Glsl330Vertex, Glsl330Fragment, "330"), (Glsl100Vertex, Glsl100Fragment, "100") })
        {
            var shader = Raylib.LoadShaderFromMemory(vertexHead + VertexBody, fragmentHead + FragmentBody);
            if (IsCompiled(shader))
            {
                if (version != "330") Log.Info($"Scene shader runs as GLSL {version}.");
                return new LitShader(shader, instanced: false);
            }
        }
        Log.Error("The scene shader did not compile for GLSL 330 nor 100; the scene is drawn unlit.");
        return null;
    }

    /// <summary>The instanced variant; none where GLSL 330 is not to be had (copies are then drawn one by one).</summary>
    public static LitShader? CompileInstanced()
    {
        var shader = Raylib.LoadShaderFromMemory("#version 330\n" + InstancedVertexBody, Glsl330Fragment + FragmentBody);
        if (!IsCompiled(shader)) return null;
        var lit = new LitShader(shader, instanced: true);
        if (lit.InstanceTransformAttribute >= 0 && lit.InstanceColourAttribute >= 0) return lit;
        lit.Dispose();
        return null;
    }

    /// <summary>Every shader source as compiled, with its stage ("vert" or "frag"), for checking offline.</summary>
    internal static IEnumerable<(string Name, string Stage, string Source)> Sources() => new[]
    {
        ("lit330", "vert", Glsl330Vertex + VertexBody),
        ("lit330", "frag", Glsl330Fragment + FragmentBody),
        ("lit100", "vert", Glsl100Vertex + VertexBody),
        ("lit100", "frag", Glsl100Fragment + FragmentBody),
        ("instanced330", "vert", "#version 330\n" + InstancedVertexBody),
    };

    private static bool IsCompiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per camera: eye position, ambient light, sun, lights and fog.</summary>
    public void SetFrame(CameraView view, Light? sun)
    {
        if (IsInstanced)
        {
            Raylib.SetShaderValueMatrix(Shader, viewProjectionLoc, Matrix4x4.Transpose(view.View * view.Projection));
            SetVec4(colDiffuseLoc, Vector4.One);
        }
        SetVec3(viewPosLoc, view.Position);
        SetVec3(ambientLoc, Rgb(RenderSettings.AmbientColour));
        if (sun is not null)
        {
            SetVec3(sunDirectionLoc, sun.Placement.Forward);
            SetVec3(sunColourLoc, Rgb(sun.Colour) * sun.Intensity);
        }
        else
        {
            SetVec3(sunDirectionLoc, -Vector3.UnitY);
            SetVec3(sunColourLoc, Vector3.Zero);
        }

        var lights = view.Lights;
        Span<Vector4> positions = stackalloc Vector4[4];
        Span<Vector4> colours = stackalloc Vector4[4];
        Span<Vector4> directions = stackalloc Vector4[4];
        for (int i = 0; i < lights.Length && i < 4; i++)
        {
            var l = lights[i];
            positions[i] = new Vector4(l.Position, l.Range);
            float inner = 0f, edge = -1f;
            if (l.Kind == LightKind.Spot)
            {
                float half = l.SpotAngle * 0.5f * MathX.Deg2Rad;
                edge = MathF.Cos(half);
                inner = MathF.Max(MathF.Cos(half * 0.8f), edge + 0.0001f);
            }
            colours[i] = new Vector4(Rgb(l.Colour), inner);
            directions[i] = new Vector4(l.Direction, edge);
        }
        int count = Math.Min(lights.Length, 4);
        Raylib.SetShaderValue(Shader, lightCountLoc, count, ShaderUniformDataType.Int);
        fixed (Vector4* p = positions) Raylib.SetShaderValueV(Shader, lightPositionLoc, p, ShaderUniformDataType.Vec4, 4);
        fixed (Vector4* p = colours) Raylib.SetShaderValueV(Shader, lightColourLoc, p, ShaderUniformDataType.Vec4, 4);
        fixed (Vector4* p = directions) Raylib.SetShaderValueV(Shader, lightDirectionLoc, p, ShaderUniformDataType.Vec4, 4);

        float mode = !RenderSettings.FogEnabled ? 0f : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        SetVec4(fogColourLoc, new Vector4(Rgb(RenderSettings.FogColour), mode));
        SetVec3(fogParamsLoc, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity));

        var (red, green, blue) = (ScreenColourEffect.Of(view.Camera)?.Correction ?? ColourCorrection.None).Rows;
        Span<Vector4> rows = stackalloc Vector4[] { red, green, blue };
        fixed (Vector4* p = rows) Raylib.SetShaderValueV(Shader, correctionLoc, p, ShaderUniformDataType.Vec4, 3);
    }

    /// <summary>Per material change: emission, unlit, flat shading and fog.</summary>
    public void SetMaterial(Platform.Rendering.Material material)
    {
        SetVec4(emissionLoc, new Vector4(Rgb(material.Emission), material.Unlit ? 1f : 0f));
        SetVec4(shadingLoc, new Vector4(material.FlatShading ? 1f : 0f, material.IgnoreFog ? 1f : 0f, 0f, 0f));
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
