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
/// Each combination of unlit, flat shading, light count and fog mode in use is compiled as its own
/// program on first use; <see cref="SetMaterial"/> picks the one a draw needs (<see cref="Shader"/>).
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
        uniform vec4 emission;        // rgb: light given off
        uniform vec3 viewPos;
        uniform vec3 ambientColour;
        uniform vec3 sunDirection;    // the way the sunlight travels
        uniform vec3 sunColour;       // colour times intensity; black without a sun
        uniform vec4 lightPosition[4];   // xyz; w: range
        uniform vec4 lightColour[4];     // rgb: colour times intensity; w: 0 point, else cosine of the spot's full-strength cone
        uniform vec4 lightDirection[4];  // xyz: spot axis; w: cosine of the spot's edge
        uniform vec4 fogColour;       // rgb
        uniform vec3 fogParams;       // start, end, density
        uniform vec4 correction[3];   // the camera's colour correction: channel i = dot(xyz, rgb) + w
        // UNLIT, FLAT, LIGHTS (0 to 4) and FOG (0 none, 1 linear, 2 exponential, 3 exponential
        // squared) are fixed per compiled variant: software OpenGL runs both sides of a branch for
        // every pixel, so the paths a draw does not take are left out rather than skipped.
        void main() {
            vec4 base = colDiffuse * fragColor;
            vec3 colour;
        #if UNLIT
            colour = base.rgb + emission.rgb;
        #else
            vec3 toEye = viewPos - fragPosition;
        #if FLAT
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, toEye) < 0.0) n = -n;
        #else
            vec3 n = normalize(fragNormal);
        #endif
            vec3 light = ambientColour + sunColour * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < LIGHTS; i++) {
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
        #endif
        #if FOG > 0
            float dist = length(viewPos - fragPosition);
        #if FOG == 1
            float clearness = (fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.0001);
        #elif FOG == 2
            float clearness = exp(-fogParams.z * dist);
        #else
            float k = fogParams.z * dist;
            float clearness = exp(-k * k);
        #endif
            colour = mix(fogColour.rgb, colour, clamp(clearness, 0.0, 1.0));
        #endif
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

    /// <summary>What a compiled program has fixed in its source.</summary>
    private readonly record struct VariantKey(bool Unlit, bool Flat, int Lights, int Fog)
    {
        public string Defines => $"#define UNLIT {(Unlit ? 1 : 0)}\n#define FLAT {(Flat ? 1 : 0)}\n#define LIGHTS {Lights}\n#define FOG {Fog}\n";
    }

    /// <summary>One compiled program with its uniform locations and the frame its per-camera values were set for.</summary>
    private sealed class Variant
    {
        public readonly Shader Shader;
        public readonly int ColDiffuse, ViewProjection, Emission, ViewPos, Ambient, SunDirection, SunColour;
        public readonly int LightPosition, LightColour, LightDirection, FogColour, FogParams, Correction;
        public long FrameStamp = -1;
        public Platform.Rendering.Material? LastMaterial;

        public Variant(Shader shader)
        {
            Shader = shader;
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            ColDiffuse = Loc("colDiffuse");
            ViewProjection = Loc("viewProjection");
            Emission = Loc("emission");
            ViewPos = Loc("viewPos");
            Ambient = Loc("ambientColour");
            SunDirection = Loc("sunDirection");
            SunColour = Loc("sunColour");
            LightPosition = Loc("lightPosition");
            LightColour = Loc("lightColour");
            LightDirection = Loc("lightDirection");
            FogColour = Loc("fogColour");
            FogParams = Loc("fogParams");
            Correction = Loc("correction");
        }
    }

    private readonly Dictionary<VariantKey, Variant?> variants = new();
    private readonly string vertexSource, fragmentHead;
    private Variant current;

    // The camera's values, kept for the variants first used after SetFrame.
    private long frameStamp;
    private Matrix4x4 viewProjection;
    private Vector3 viewPos, ambient, sunDirection, sunColour;
    private int lightCount, fogMode;
    private Vector4 fogColour;
    private Vector3 fogParams;
    private readonly Vector4[] lightPositions = new Vector4[4], lightColours = new Vector4[4], lightDirections = new Vector4[4];
    private readonly Vector4[] correction = new Vector4[3];

    private LitShader(Variant first, VariantKey key, string vertexSource, string fragmentHead, bool instanced)
    {
        this.vertexSource = vertexSource;
        this.fragmentHead = fragmentHead;
        IsInstanced = instanced;
        variants.Add(key, first);
        current = first;
        InstanceTransformAttribute = Raylib.GetShaderLocationAttrib(first.Shader, "instanceTransform");
        InstanceColourAttribute = Raylib.GetShaderLocationAttrib(first.Shader, "instanceColour");
    }

    /// <summary>The program chosen by the last <see cref="SetMaterial"/> (the plain lit one before any).</summary>
    public Shader Shader => current.Shader;
    public bool IsInstanced { get; }

    /// <summary>First of the four attribute slots of each copy's matrix (instanced variant).</summary>
    public int InstanceTransformAttribute { get; }
    public int InstanceColourAttribute { get; }

    /// <summary>Programs compiled so far.</summary>
    public int VariantCount => variants.Count;

    private static readonly VariantKey Plain = new(false, false, 0, 0);

    /// <summary>Compiles the shader, GLSL 330 first; none (with a log line) when neither version compiles.</summary>
    public static LitShader? Compile()
    {
        foreach (var (vertexHead, fragmentHead, version) in new[] { (Glsl330Vertex, Glsl330Fragment, "330"), (Glsl100Vertex, Glsl100Fragment, "100") })
        {
            var shader = Raylib.LoadShaderFromMemory(vertexHead + VertexBody, fragmentHead + Plain.Defines + FragmentBody);
            if (IsCompiled(shader))
            {
                if (version != "330") Log.Info($"Scene shader runs as GLSL {version}.");
                return new LitShader(new Variant(shader), Plain, vertexHead + VertexBody, fragmentHead, instanced: false);
            }
        }
        Log.Error("The scene shader did not compile for GLSL 330 nor 100; the scene is drawn unlit.");
        return null;
    }

    /// <summary>The instanced variant; none where GLSL 330 is not to be had (copies are then drawn one by one).</summary>
    public static LitShader? CompileInstanced()
    {
        var vertex = "#version 330\n" + InstancedVertexBody;
        var shader = Raylib.LoadShaderFromMemory(vertex, Glsl330Fragment + Plain.Defines + FragmentBody);
        if (!IsCompiled(shader)) return null;
        var lit = new LitShader(new Variant(shader), Plain, vertex, Glsl330Fragment, instanced: true);
        if (lit.InstanceTransformAttribute >= 0 && lit.InstanceColourAttribute >= 0) return lit;
        lit.Dispose();
        return null;
    }

    /// <summary>Every shader source as compiled, with its stage ("vert" or "frag"), for checking offline.</summary>
    internal static IEnumerable<(string Name, string Stage, string Source)> Sources()
    {
        yield return ("lit330", "vert", Glsl330Vertex + VertexBody);
        yield return ("lit100", "vert", Glsl100Vertex + VertexBody);
        yield return ("instanced330", "vert", "#version 330\n" + InstancedVertexBody);
        foreach (bool unlit in new[] { false, true })
            foreach (bool flat in new[] { false, true })
                for (int lights = 0; lights <= 4; lights++)
                    for (int fog = 0; fog <= 3; fog++)
                    {
                        var defines = new VariantKey(unlit, flat, lights, fog).Defines;
                        string name = $"u{(unlit ? 1 : 0)}f{(flat ? 1 : 0)}l{lights}g{fog}";
                        yield return ($"lit330_{name}", "frag", Glsl330Fragment + defines + FragmentBody);
                        yield return ($"lit100_{name}", "frag", Glsl100Fragment + defines + FragmentBody);
                    }
    }

    private static bool IsCompiled(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Per camera: eye position, ambient light, sun, lights and fog.</summary>
    public void SetFrame(CameraView view, Light? sun)
    {
        frameStamp++;
        viewProjection = Matrix4x4.Transpose(view.View * view.Projection);
        viewPos = view.Position;
        ambient = Rgb(RenderSettings.AmbientColour);
        sunDirection = sun is not null ? sun.Placement.Forward : -Vector3.UnitY;
        sunColour = sun is not null ? Rgb(sun.Colour) * sun.Intensity : Vector3.Zero;

        var lights = view.Lights;
        Array.Clear(lightPositions);
        Array.Clear(lightColours);
        Array.Clear(lightDirections);
        for (int i = 0; i < lights.Length && i < 4; i++)
        {
            var l = lights[i];
            lightPositions[i] = new Vector4(l.Position, l.Range);
            float inner = 0f, edge = -1f;
            if (l.Kind == LightKind.Spot)
            {
                float half = l.SpotAngle * 0.5f * MathX.Deg2Rad;
                edge = MathF.Cos(half);
                inner = MathF.Max(MathF.Cos(half * 0.8f), edge + 0.0001f);
            }
            lightColours[i] = new Vector4(Rgb(l.Colour), inner);
            lightDirections[i] = new Vector4(l.Direction, edge);
        }
        lightCount = Math.Min(lights.Length, 4);

        fogMode = !RenderSettings.FogEnabled ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        fogColour = new Vector4(Rgb(RenderSettings.FogColour), 1f);
        fogParams = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity);

        var (red, green, blue) = (ScreenColourEffect.Of(view.Camera)?.Correction ?? ColourCorrection.None).Rows;
        (correction[0], correction[1], correction[2]) = (red, green, blue);
    }

    /// <summary>Per material change: picks the program for its shading under this camera and sets its emission.</summary>
    public void SetMaterial(Platform.Rendering.Material material)
    {
        var key = new VariantKey(material.Unlit, !material.Unlit && material.FlatShading,
            material.Unlit ? 0 : lightCount, material.IgnoreFog ? 0 : fogMode);
        var variant = VariantFor(key);
        if (variant.FrameStamp != frameStamp) ApplyFrame(variant);
        if (!ReferenceEquals(variant.LastMaterial, material) || variant.FrameStamp != frameStamp)
        {
            variant.LastMaterial = material;
            SetVec4(variant, variant.Emission, new Vector4(Rgb(material.Emission), 0f));
        }
        variant.FrameStamp = frameStamp;
        current = variant;
    }

    /// <summary>The program of a combination, compiled now if need be; the plain one where it will not compile.</summary>
    private Variant VariantFor(VariantKey key)
    {
        if (variants.TryGetValue(key, out var found)) return found ?? variants[Plain]!;
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentHead + key.Defines + FragmentBody);
        Variant? compiled = IsCompiled(shader) ? new Variant(shader) : null;
        if (compiled is null) Log.Error($"The scene shader's variant {key} did not compile; those draws use the plain lit one.");
        variants.Add(key, compiled);
        return compiled ?? variants[Plain]!;
    }

    private void ApplyFrame(Variant v)
    {
        if (IsInstanced)
        {
            if (v.ViewProjection >= 0) Raylib.SetShaderValueMatrix(v.Shader, v.ViewProjection, viewProjection);
            SetVec4(v, v.ColDiffuse, Vector4.One);
        }
        SetVec3(v, v.ViewPos, viewPos);
        SetVec3(v, v.Ambient, ambient);
        SetVec3(v, v.SunDirection, sunDirection);
        SetVec3(v, v.SunColour, sunColour);
        SetVec4Array(v, v.LightPosition, lightPositions, 4);
        SetVec4Array(v, v.LightColour, lightColours, 4);
        SetVec4Array(v, v.LightDirection, lightDirections, 4);
        SetVec4(v, v.FogColour, fogColour);
        SetVec3(v, v.FogParams, fogParams);
        SetVec4Array(v, v.Correction, correction, 3);
    }

    // A uniform the compiler left out of a variant has no location; setting it is skipped.
    private static void SetVec3(Variant v, int loc, Vector3 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(v.Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    private static void SetVec4(Variant v, int loc, Vector4 value)
    {
        if (loc >= 0) Raylib.SetShaderValue(v.Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    private static void SetVec4Array(Variant v, int loc, Vector4[] values, int count)
    {
        if (loc < 0) return;
        fixed (Vector4* p = values) Raylib.SetShaderValueV(v.Shader, loc, p, ShaderUniformDataType.Vec4, count);
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var variant in variants.Values)
            if (variant is not null) Raylib.UnloadShader(variant.Shader);
        variants.Clear();
    }
}
