/*
 * Compiles one GLSL program and feeds its uniforms. The constructor looks up each uniform's
 * location once; the setters then write values through those locations, split by how often they
 * change: scene, point lights, surface. The program keeps a value until it is overwritten, so a
 * setter affects every later draw with this shader. Construction, setters and disposal all need
 * the window's OpenGL context to be alive.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>The one shader of the 3D pass: a directional light, up to four point lights, ambient light, emission and
/// linear fog by distance from the camera. Positions and directions are in the mirrored (right-handed) space.</summary>
internal sealed unsafe class LitFogShader : IDisposable
{
    /// <summary>
    /// The array sizes of pointPositionRange and pointColor in the fragment source repeat this
    /// number as a literal, so they must change together.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The attributes, mvp, matModel and matNormal carry raylib's default names, which it binds and
    /// fills itself when drawing a mesh; renaming one would leave it unset. Normals are multiplied
    /// with w = 0 so that translation does not shift them.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// An unlit surface returns before lighting, emission and fog. lightDirection is the way the
    /// light travels, hence the minus, and is not normalised here, so it must arrive with unit
    /// length. Point lights fade by the square: at distance 5 with range 10, fade is 0.5 and the
    /// light counts 0.25. With fog from 10 to 50, a fragment at 20 keeps (50 - 20) / 40 = 0.75 of
    /// its own colour. Fog leaves alpha alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform int pointCount;
        uniform vec4 pointPositionRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 viewPosition;
        uniform int fogEnabled;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPositionRange[i].xyz - fragPosition;
                float d = length(toLight);
                float fade = clamp(1.0 - d / pointPositionRange[i].w, 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, toLight / max(d, 0.0001)), 0.0);
            }
            vec3 color = base.rgb * light + emission;
            if (fogEnabled == 1)
            {
                float distance = length(viewPosition - fragPosition);
                float visible = clamp((fogEnd - distance) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
                color = mix(fogColor, color, visible);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _emission, _unlit, _ambient, _lightDirection, _lightColor, _pointCount, _pointPositionRange,
        _pointColor, _viewPosition, _fogEnabled, _fogColor, _fogStart, _fogEnd;

    public LitFogShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPositionRange = Raylib.GetShaderLocation(Shader, "pointPositionRange");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogEnabled = Raylib.GetShaderLocation(Shader, "fogEnabled");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _fogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The light direction and view position must already be mirrored, because the shader combines
    /// them with positions that went through matModel.
    /// </summary>
    public void SetScene(Vector3 ambient, Vector3 lightDirection, Vector3 lightColor, Vector3 viewPosition,
        bool fog, Vector3 fogColor, float fogStart, float fogEnd)
    {
        SetVec3(_ambient, ambient);
        SetVec3(_lightDirection, lightDirection);
        SetVec3(_lightColor, lightColor);
        SetVec3(_viewPosition, viewPosition);
        SetInt(_fogEnabled, fog ? 1 : 0);
        SetVec3(_fogColor, fogColor);
        SetFloat(_fogStart, fogStart);
        SetFloat(_fogEnd, fogEnd);
    }

    /// <summary>Uploads the point lights: xyz position and range in <paramref name="positionRange"/>, colour times intensity.</summary>
    public void SetPointLights(ReadOnlySpan<Vector4> positionRange, ReadOnlySpan<Vector3> colors)
    {
        // The shader loops only up to this count, so entries left from an earlier, longer list are
        // ignored and zero needs no array upload. Both spans must have equal length, as index i
        // pairs a position with its colour.
        SetInt(_pointCount, positionRange.Length);
        if (positionRange.Length == 0) return;
        fixed (Vector4* p = positionRange) Raylib.SetShaderValueV(Shader, _pointPositionRange, p, ShaderUniformDataType.Vec4, positionRange.Length);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, colors.Length);
    }

    /// <summary>
    /// Stays in force for the following draws, so it has to be called again before a mesh with a
    /// different surface.
    /// </summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        SetVec3(_emission, emission);
        SetInt(_unlit, unlit ? 1 : 0);
    }

    /// <summary>
    /// The value is a by-value parameter on the stack, so its address can be taken without pinning.
    /// The uniform type passed must match the GLSL declaration.
    /// </summary>
    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    private void SetFloat(int location, float value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
    private void SetInt(int location, int value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
