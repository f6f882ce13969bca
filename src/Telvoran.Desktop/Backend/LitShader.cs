using Raylib_cs;
using Color = Telvoran.Engine.Color;
using Material = Telvoran.Engine.Material;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Our one surface shader: the material's colour and texture (tiled and offset), ambient plus one directional
/// light (shaded by <see cref="ShadowMap"/>), emission, an unlit switch, and distance fog in the scene's mode. Raylib fills the matrices, the
/// colour and the texture; the rest are uniforms set here.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: a software driver pays for every instruction of the fragment
    // shader on every pixel, and with one directional light and no specular the picture is the same on flat
    // faces and all but the same on the few curved ones. Each variant carries only the varyings it reads:
    // without shadows the direct light folds into one colour, and without fog nor shadows the pixel needs no
    // distance, so the fast presets interpolate five values instead of eleven.
    const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform vec3 lightDir;      // the way the light travels
        uniform vec3 lightColor;    // colour times intensity; black without a light
        uniform vec3 ambient;
        uniform int unlit;
        uniform int doubleSided;
        uniform vec3 eye;
        out vec2 fragUv;
        out vec3 fragLit;           // the material's colour under the light that needs no per-pixel test
        #if SHADOWS > 0
        out vec3 fragDirect;        // the material's colour under the direct light, for the shadow test
        #endif
        #if SHADOWS > 0 || FOG
        out vec3 fragFromEye;
        #endif
        {{ShadowMap.VertexCode}}
        void main()
        {
            vec2 uv = vertexTexCoord * uvScale + uvOffset;
            // Texture rows are stored top first while texture coordinates grow upwards.
            fragUv = vec2(uv.x, 1.0 - uv.y);
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 fromEye = world - eye;
        #if SHADOWS > 0 || FOG
            fragFromEye = fromEye;
        #endif
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // The side of a double-sided face that the camera sees; a flat face shows the same side at every corner.
            if (doubleSided != 0 && dot(n, fromEye) > 0.0) n = -n;
            ShadowCoordFor(world, n);
            vec3 direct = vec3(0.0);
            vec3 lit = vec3(1.0);
            if (unlit == 0)
            {
                lit = ambient;
                direct = lightColor * max(dot(n, -lightDir), 0.0);
            }
        #if SHADOWS > 0
            fragLit = colDiffuse.rgb * lit;
            fragDirect = colDiffuse.rgb * direct;
        #else
            fragLit = colDiffuse.rgb * (lit + direct);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = $$"""
        #version 330
        in vec2 fragUv;
        in vec3 fragLit;
        #if SHADOWS > 0
        in vec3 fragDirect;
        #endif
        #if SHADOWS > 0 || FOG
        in vec3 fragFromEye;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int fogMode;        // 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;     // start, end, density
        out vec4 finalColor;
        {{ShadowMap.FragmentCode}}
        void main()
        {
            vec4 albedo = texture(texture0, fragUv);
        #if SHADOWS > 0
            vec3 rgb = albedo.rgb * (fragLit + fragDirect * ShadowVisibility(length(fragFromEye))) + emission;
        #else
            vec3 rgb = albedo.rgb * fragLit + emission;
        #endif
        #if FOG
            float d = length(fragFromEye);
            float f;
            if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * d);
            else f = exp(-(fogParams.z * d) * (fogParams.z * d));
            rgb = mix(fogColor, rgb, f);
        #endif
            finalColor = vec4(rgb, albedo.a * colDiffuse.a);
        }
        """;

    readonly int _uvScale, _uvOffset, _lightDir, _lightColor, _ambient, _emission, _unlit, _doubleSided, _eye, _fogMode, _fogColor, _fogParams;

    /// <param name="shadows">The variant: 0 without shadows, 1 hard, 2 soft (see <see cref="ShadowMap"/>).</param>
    /// <param name="fog">Whether the variant fogs; one without is used while the scene's fog is off.</param>
    public LitShader(int shadows = 0, bool fog = true)
    {
        string define = "#version 330\n#define SHADOWS " + shadows + "\n#define FOG " + (fog ? 1 : 0);
        Shader = Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330", define), Fragment.Replace("#version 330", define));
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) GameLog.Warning("the lit shader did not compile: the scene is drawn flat");
        _uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        _uvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _doubleSided = Raylib.GetShaderLocation(Shader, "doubleSided");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>What stays the same for the whole frame.</summary>
    public void SetFrame(SceneDrawList scene)
    {
        var light = scene.Light;
        Vector3 dir = light.Exists && light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : new Vector3(0, -1, 0);
        Vector3 color = light.Exists ? Rgb(light.Color) * light.Intensity : Vector3.Zero;
        Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(scene.AmbientLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _eye, scene.Camera.Position, ShaderUniformDataType.Vec3);
        var fog = scene.Fog;
        int mode = !fog.Enabled ? 0 : fog.Mode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        Raylib.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogParams, new Vector3(fog.Start, fog.End, fog.Density), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// What changes from one draw to the next: the material's values and the item's matrices, in Raylib's
    /// column-vector form as its own mesh drawing would set them. The shader must be bound. Only values that
    /// differ from this program's last are sent: the driver revalidates its state after every uniform call,
    /// and neighbouring draws mostly share a material, and the course's merged pieces their world matrix.
    /// </summary>
    public unsafe void SetDraw(Material material, Vector4 colour, in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        Set(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], ref _lastColour, colour, ShaderUniformDataType.Vec4);
        Set(_uvScale, ref _lastUvScale, material.mainTextureScale, ShaderUniformDataType.Vec2);
        Set(_uvOffset, ref _lastUvOffset, material.AppliedTextureOffset, ShaderUniformDataType.Vec2);
        Set(_emission, ref _lastEmission, Rgb(material.emissionColor), ShaderUniformDataType.Vec3);
        Set(_unlit, ref _lastUnlit, material.unlit ? 1 : 0, ShaderUniformDataType.Int);
        Set(_doubleSided, ref _lastDoubleSided, material.doubleSided ? 1 : 0, ShaderUniformDataType.Int);
        if (!_known || world != _world || viewProjection != _viewProjection)
        {
            _world = world;
            _viewProjection = viewProjection;
            Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * viewProjection));
            Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(world));
            Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        }
        _known = true;
    }

    unsafe void Set<T>(int location, ref T last, T value, ShaderUniformDataType type) where T : unmanaged, IEquatable<T>
    {
        if (_known && value.Equals(last)) return;
        last = value;
        Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    // This program's per-draw values as last sent; none are known before the first draw.
    bool _known;
    Vector4 _lastColour;
    Vector2 _lastUvScale, _lastUvOffset;
    Vector3 _lastEmission;
    int _lastUnlit, _lastDoubleSided;
    Matrix4x4 _world, _viewProjection;

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
