using System.Runtime.InteropServices;
using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// The directional light's shadow map: the shadow casters near the camera drawn once more, from the light,
/// into a depth texture that <see cref="LitShader"/> compares against. Hard shadows compare the nearest
/// texel, soft ones blend the comparisons of the four nearest. The map follows the camera and snaps to whole texels so edges do not crawl.
/// </summary>
public sealed unsafe partial class ShadowMap : IDisposable
{
    /// <summary>The texture unit the map is bound to while the scene is drawn; Raylib's materials use the low ones.</summary>
    public const int TextureSlot = 7;

    /// <summary>How far above and behind the shadowed area casters may stand (ramps, towers).</summary>
    const float DepthReach = 160f;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        void main() { }
        """;

    // The lit shader is built once per mode (SHADOWS 0 none, 1 hard, 2 soft): a software driver runs a
    // branch's texture reads even when a uniform switches the branch off, so the mode is decided when compiling.

    /// <summary>For the lit vertex shader: where the vertex lies in the map. The light's projection is
    /// orthographic, so the coordinate interpolates exactly and the pixels only look it up.</summary>
    public const string VertexCode = """
        #if SHADOWS > 0
        uniform mat4 lightVP;
        uniform float shadowNormalOffset; // metres along the normal, against acne on slopes
        out vec3 fragShadow;
        void ShadowCoordFor(vec3 world, vec3 n)
        {
            vec4 p = lightVP * vec4(world + n * shadowNormalOffset, 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
        }
        #else
        void ShadowCoordFor(vec3 world, vec3 n) { }
        #endif
        """;

    /// <summary>For the lit fragment shader: how much of the direct light reaches this pixel. The map is read
    /// through a comparing sampler: the driver compares the four nearest texels and blends the results for
    /// soft shadows (linear filtering) or compares the nearest one for hard ones, in one texture read.</summary>
    public const string FragmentCode = """
        #if SHADOWS > 0
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec3 shadowParams;   // texel size in uv, strength, distance
        float ShadowVisibility(float distanceToEye)
        {
            vec3 c = fragShadow;
            // Past the shadow distance the fade below has reached 1: the look-up, most of what a shadow costs a
            // pixel, is skipped there (the software driver passes a branch by for a block of pixels that all skip
            // it: the far sea and islands). Outside the map the comparison against the border gives lit.
            float lit = 1.0;
            if (distanceToEye < shadowParams.z) lit = texture(shadowMap, vec3(c.xy, c.z - 0.0004));
            // Fade out towards the end of the shadow distance so the edge of the map never shows.
            float fade = clamp((distanceToEye - shadowParams.z * 0.8) / (shadowParams.z * 0.2), 0.0, 1.0);
            return mix(mix(1.0, lit, shadowParams.y), 1.0, fade);
        }
        #else
        float ShadowVisibility(float distanceToEye) { return 1.0; }
        #endif
        """;

    /// <summary>Where a lit shader variant keeps the map's uniforms.</summary>
    readonly record struct Locations(int Map, int LightVP, int Params, int Offset);

    /// <summary>How far (as a share of the map's half-width) the camera may take the wanted map from where
    /// the map was last drawn whole before it is drawn whole again.</summary>
    const float StaleReach = 0.04f;

    readonly Shader _depth;
    readonly int _mvp;
    readonly StillCasters _still = new();
    bool _stillDrawn;
    Vector3 _stillCentre, _stillDir;
    float _stillRadius;
    Texels _lastPatch = Texels.Empty;
    uint _fbo, _texture;
    int _size, _failedSize;
    Matrix4x4 _lightViewProjection;
    Vector3 _params;
    float _normalOffset;
    readonly Dictionary<uint, Locations> _locations = new();
    Locations _at;
    bool _linear;

    // The comparing sampler's settings are plain GL texture parameters, which Raylib does not pass on.
    const int GlTexture2D = 0x0DE1, GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlNearest = 0x2600, GlLinear = 0x2601,
        GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToBorder = 0x812D, GlBorderColor = 0x1004,
        GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E, GlCompareFunc = 0x884D, GlLequal = 0x0203;

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameterfv(int target, int name, float* values);

    public ShadowMap()
    {
        _depth = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        _mvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    /// <summary>Whether the last frame drew a map (false: the light casts none, or the map could not be made).</summary>
    public bool Active { get; private set; }

    // A software driver pays for every texel of the map twice a frame (drawing and reading, where a big map
    // misses the caches): 2048 squared cost 3 ms more than 1024 with the soft filter in the sampler.
    public static int SizeFor(LightShadowResolution resolution) => resolution switch
    {
        LightShadowResolution.Low or LightShadowResolution.Medium => 1024,
        _ => 2048,
    };

    /// <summary>Draws the map for this frame; leaves Raylib's matrices and viewport as it found them. Returns
    /// the lit shader variant the frame needs: 0 no shadows, 1 hard, 2 soft.</summary>
    public int Render(GameEngine engine, SceneDrawList scene, GpuMeshes meshes, int screenWidth, int screenHeight)
    {
        var light = scene.Light;
        var camera = scene.Camera;
        Active = false;
        if (!light.Exists || light.Shadows == LightShadows.None || light.ShadowDistance <= 0 || !camera.Exists || !Ensure(SizeFor(light.ShadowResolution)))
        {
            _stillDrawn = false;
            return 0;
        }

        float distance = MathF.Min(light.ShadowDistance, camera.Far);
        Vector3 dir = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        // The area shadows are drawn in: from just behind the camera to the shadow distance ahead.
        float radius = distance * 0.6f;
        var centre = camera.Position + camera.Forward * (distance * 0.4f);
        // The map lies in the world, so while the camera stays near where it was drawn only the patch where
        // something moves is drawn again (the far edge, where shadows fade out, lags a little). Drawing the
        // whole map costs a software driver far more than the few texels a car covers.
        bool whole = !_stillDrawn || !_still.Unchanged(Casters(engine)) || dir != _stillDir || radius != _stillRadius
            || Vector3.Distance(centre, _stillCentre) > radius * StaleReach;
        if (whole)
        {
            _stillCentre = centre;
            _stillDir = dir;
            _stillRadius = radius;
            _lightViewProjection = LightMatrix(centre, dir, radius);
            _still.Clear();
        }
        // Last frame's moving casters are wiped out of the map along with this frame's drawn in.
        var patch = whole ? Texels.Empty : MovingPatch(engine);
        var redraw = whole ? new Texels(0, 0, _size, _size) : patch.Union(_lastPatch);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling(); // a one-sided sign seen from behind by the sun still casts
        if (!redraw.IsEmpty)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(redraw.X, redraw.Y, redraw.Width, redraw.Height);
            Rlgl.ClearScreenBuffers();
            DrawCasters(engine, meshes, remember: whole);
            Rlgl.DisableScissorTest();
        }
        _stillDrawn = true;
        _lastPatch = whole ? MovingPatch(engine) : patch;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.DisableDepthTest();
        Active = true;

        float texelMetres = 2f * radius / _size;
        _params = new Vector3(1f / _size, Math.Clamp(light.ShadowStrength, 0f, 1f), distance);
        _normalOffset = texelMetres * 1.5f;
        bool soft = light.Shadows == LightShadows.Soft;
        if (soft != _linear) SetFilter(soft);
        return soft ? 2 : 1;
    }

    /// <summary>The map's texels that the casters not in the still part cover now, with a margin for the soft
    /// filter and the normal offset; empty when none is near.</summary>
    Texels MovingPatch(GameEngine engine)
    {
        var patch = Texels.Empty;
        foreach (var (r, world) in Casters(engine))
        {
            if (_still.Holds(r) && !_still.Moves(r)) continue;
            var box = r.mesh!.bounds.Transformed(world);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? box.min.X : box.max.X, (i & 2) == 0 ? box.min.Y : box.max.Y, (i & 4) == 0 ? box.min.Z : box.max.Z);
                var p = Vector4.Transform(new Vector4(corner, 1f), _lightViewProjection);
                patch = patch.Including((p.X * 0.5f + 0.5f) * _size, (p.Y * 0.5f + 0.5f) * _size);
            }
        }
        return patch.Grown(3).Within(_size);
    }

    /// <summary>Draws every caster near the map, straight from its vertex arrays with the depth shader bound
    /// once: Raylib's own mesh drawing binds and unbinds shader and texture around every draw, and the software
    /// driver then sets its whole pipeline up again for the next one. With <paramref name="remember"/> the
    /// casters that stand still are noted as the map's still part.</summary>
    void DrawCasters(GameEngine engine, GpuMeshes meshes, bool remember)
    {
        Rlgl.EnableShader(_depth.Id);
        Matrix4x4? lastWorld = null;
        foreach (var (r, world) in Casters(engine))
        {
            if (remember && !_still.Moves(r)) _still.Add(r, world);
            // The course's merged pieces share one world matrix; the driver revalidates after every uniform call.
            if (lastWorld != world)
            {
                Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * _lightViewProjection));
                lastWorld = world;
            }
            foreach (var part in meshes.Get(r.mesh!))
            {
                Rlgl.EnableVertexArray(part.VaoId);
                Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    ShadowCasters Casters(GameEngine engine) => new(engine.Visibility.ShownRenderers, _stillCentre, _stillRadius * 1.5f);

    /// <summary>Binds the map for the scene pass drawn with <paramref name="lit"/>, the variant <see cref="Render"/> asked for.</summary>
    public void Bind(Shader lit)
    {
        if (!Active) return;
        if (!_locations.TryGetValue(lit.Id, out _at))
        {
            _at = new Locations(Raylib.GetShaderLocation(lit, "shadowMap"), Raylib.GetShaderLocation(lit, "lightVP"),
                Raylib.GetShaderLocation(lit, "shadowParams"), Raylib.GetShaderLocation(lit, "shadowNormalOffset"));
            _locations[lit.Id] = _at;
        }
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(_texture);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(lit, _at.Map, TextureSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(lit, _at.LightVP, Matrix4x4.Transpose(_lightViewProjection));
        Raylib.SetShaderValue(lit, _at.Params, _params, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, _at.Offset, _normalOffset, ShaderUniformDataType.Float);
    }

    /// <summary>Lets go of the map's texture unit once the scene is drawn, so the next shadow pass never writes a texture being read.</summary>
    public void Unbind()
    {
        if (!Active) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The map compares in the sampler; beyond its edges it reads as far away, so all is lit there.</summary>
    void SetCompare()
    {
        float* far = stackalloc float[] { 1f, 1f, 1f, 1f };
        glBindTexture(GlTexture2D, _texture);
        glTexParameteri(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        glTexParameteri(GlTexture2D, GlCompareFunc, GlLequal);
        glTexParameteri(GlTexture2D, GlWrapS, GlClampToBorder);
        glTexParameteri(GlTexture2D, GlWrapT, GlClampToBorder);
        glTexParameterfv(GlTexture2D, GlBorderColor, far);
        glBindTexture(GlTexture2D, 0);
        SetFilter(false);
    }

    /// <summary>Linear: the sampler blends the comparisons of the four nearest texels (soft edges); nearest: one (hard).</summary>
    void SetFilter(bool linear)
    {
        _linear = linear;
        int filter = linear ? GlLinear : GlNearest;
        glBindTexture(GlTexture2D, _texture);
        glTexParameteri(GlTexture2D, GlMinFilter, filter);
        glTexParameteri(GlTexture2D, GlMagFilter, filter);
        glBindTexture(GlTexture2D, 0);
    }

    /// <summary>Orthographic view from the light over a square of <paramref name="radius"/> round <paramref name="centre"/>,
    /// with OpenGL's depth range, in row-vector form. The square moves in whole texels.</summary>
    Matrix4x4 LightMatrix(Vector3 centre, Vector3 dir, float radius)
    {
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var c = Vector3.Transform(centre, view);
        float texel = 2f * radius / _size;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        float near = 0f, far = DepthReach + radius * 2f;
        // Looking down -Z: the centre sits half-way into the depth range.
        var shift = Matrix4x4.CreateTranslation(-c.X, -c.Y, -(c.Z + DepthReach));
        var ortho = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return view * shift * ortho;
    }

    /// <summary>Makes (or remakes at a new size) the depth target; false when the driver cannot.</summary>
    bool Ensure(int size)
    {
        if (size == _size && _fbo != 0) return true;
        if (size == _failedSize) return false;
        Release();
        if (_depth.Id == 0 || !Raylib.IsShaderValid(_depth)) return false;
        _fbo = Rlgl.LoadFramebuffer();
        _texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_fbo == 0 || _texture == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            GameLog.Warning("the shadow map (" + size + "x" + size + ") cannot be made: the scene is drawn without shadows");
            Release();
            _failedSize = size;
            return false;
        }
        _size = size;
        SetCompare();
        return true;
    }

    void Release()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        _texture = 0;
        _fbo = 0;
        _size = 0;
        _stillDrawn = false;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_depth);
    }
}
