using Raylib_cs;
using Color = Telvoran.Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Draws the 3D scene from the engine's draw list: the sky gradient (or the camera's plain colour), the
/// opaque meshes, then the transparent ones far to near, all through <see cref="LitShader"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly SceneDrawList _scene = new();
    readonly GpuMeshes _meshes = new();
    readonly GpuTextures _textures;
    // One lit shader per shadow mode (none, hard, soft) and fog (on, off), made when first needed; each
    // frame draws with the one its shadows and fog need.
    readonly LitShader?[] _shaders = new LitShader?[6];
    LitShader _shader;
    // Items that no shadow can reach are drawn with the variant that reads no map.
    LitShader _unshadowed;
    float _shadowReach;
    readonly ShadowMap? _shadows;
    RMaterial _material;
    Shader _flat;
    // The sky's gradient is its vertex colours alone: drawn without Raylib's texture read, which a software
    // rasteriser would pay on every sky pixel for a white texel.
    Shader _skyShader;
    // What the scene's own draws have bound, and the camera's view and projection in row-vector form.
    Shader _bound;
    uint _boundTexture;
    Matrix4x4 _viewProjection;

    public SceneRenderer(GpuTextures textures)
    {
        _textures = textures;
        _shader = _unshadowed = Variant(0, fog: false);
        _material = Raylib.LoadMaterialDefault();
        _flat = _material.Shader;
        _skyShader = Raylib.LoadShaderFromMemory(UiRenderer.PlainVertex, UiRenderer.PlainFragment);
        if (!_shader.IsValid) return;
        _material.Shader = _shader.Shader;
        _shadows = new ShadowMap();
    }

    public SceneDrawList Scene => _scene;
    public GpuMeshes Meshes => _meshes;

    public void Draw(GameEngine engine, int width, int height)
    {
        _meshes.BeginFrame();
        _scene.Fill(engine);
        var camera = _scene.Camera;
        if (!camera.Exists)
        {
            FrameClear.Clear(WindowRenderer.ToRaylib(_scene.SkyHorizon));
            DrawSkyFlat(width, height, WindowRenderer.ToRaylib(_scene.SkyTop), WindowRenderer.ToRaylib(_scene.SkyHorizon), height * 0.5f);
            return;
        }
        bool sky = camera.ClearFlags != CameraClearFlags.SolidColor;
        FrameClear.Clear(WindowRenderer.ToRaylib(sky ? _scene.SkyHorizon : camera.Background));

        Rlgl.DrawRenderBatchActive();
        int shadowMode = DrawProbe.Skip("shadows") ? 0 : _shadows?.Render(engine, _scene, _meshes, width, height) ?? 0;
        if (DrawProbe.Skip("shadowsample")) shadowMode = 0;
        var wanted = Variant(shadowMode, _scene.Fog.Enabled);
        _unshadowed = Variant(0, _scene.Fog.Enabled);
        if (!_unshadowed.IsValid) _unshadowed = Variant(0, fog: false);
        _shader = wanted.IsValid ? wanted : _unshadowed;
        _shadowReach = _shader == _unshadowed ? -1f : _scene.Light.ShadowDistance;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        SetCameraMatrices(camera);
        Rlgl.EnableDepthTest();

        _shader.SetFrame(_scene);
        if (_shader != _unshadowed)
        {
            _unshadowed.SetFrame(_scene);
            _shadows?.Bind(_shader.Shader);
        }
        // Blending reads back every pixel it writes; opaque geometry and the sky have nothing to blend with.
        Rlgl.DisableColorBlend();
        _viewProjection = camera.View * GlProjection(camera);
        DrawOpaque();
        Unbind();
        // The sky goes in behind what is drawn, so only the pixels that show it are shaded.
        if (sky && !DrawProbe.Skip("sky")) DrawSkyBehind(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (!DrawProbe.Skip("transparent")) foreach (ref readonly var item in _scene.Transparent) DrawItem(item);
        Unbind();
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        _shadows?.Unbind();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Whether shadows can fall on the item: it takes them, is lit (an unlit surface has no direct light
    /// to shade), and part of it lies within the shadow distance.</summary>
    bool Receives(in DrawItem item)
    {
        if (_shadowReach < 0f || !item.ReceiveShadows || item.Material.unlit) return false;
        var eye = _scene.Camera.Position;
        var box = item.WorldBounds;
        return Vector3.DistanceSquared(eye, Vector3.Clamp(eye, box.min, box.max)) <= _shadowReach * _shadowReach;
    }

    LitShader Variant(int shadowMode, bool fog) => _shaders[shadowMode * 2 + (fog ? 1 : 0)] ??= new LitShader(shadowMode, fog);

    /// <summary>The opaque geometry of the frame, near to far; the one place that submits it.</summary>
    void DrawOpaque()
    {
        if (DrawProbe.Skip("opaque")) return;
        foreach (ref readonly var item in _scene.Opaque)
            if (!DrawProbe.Any || !DrawProbe.SkipItem(item.Mesh.triangleCount, item.Material.name)) DrawItem(item);
    }

    static void SetCameraMatrices(in CameraView camera)
    {
        // Raylib keeps matrices for column vectors, System.Numerics for row vectors: each goes over transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(camera)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
    }

    void DrawItem(in DrawItem item)
    {
        var material = item.Material;
        uint texture = material.mainTexture is { } t ? _textures.Get(t, surface: true).Id : Rlgl.GetTextureIdDefault();
        var shader = Receives(item) ? _shader : _unshadowed;
        bool lit = shader.IsValid && !DrawProbe.Skip("lit");
        Use(lit ? shader.Shader : _flat, texture);
        var c = WindowRenderer.ToRaylib(material.color);
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (lit) shader.SetDraw(material, colour, item.World, _viewProjection);
        else DrawFlat(colour, item.World);
        if (material.doubleSided) Rlgl.DisableBackfaceCulling();
        foreach (var part in _meshes.Get(item.Mesh))
        {
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        }
        if (material.doubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The matrices and colour of Raylib's default shader, for a frame drawn without lighting.</summary>
    void DrawFlat(Vector4 colour, in Matrix4x4 world)
    {
        var locs = _flat.Locs;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    /// <summary>
    /// Binds the shader and surface texture of the next draw, only when they change: Raylib's own mesh drawing
    /// unbinds both after every draw, and the software driver then sets its whole pipeline up again for the next.
    /// </summary>
    void Use(Shader shader, uint texture)
    {
        if (shader.Id != _bound.Id)
        {
            _bound = shader;
            Rlgl.EnableShader(shader.Id);
            int unit = 0;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (texture != _boundTexture)
        {
            _boundTexture = texture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
    }

    /// <summary>Leaves the GL state as Raylib's batch drawing expects it.</summary>
    void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = default;
        _boundTexture = 0;
    }

    /// <summary>The camera's perspective with OpenGL's depth range (-1..1), in row-vector form.</summary>
    static Matrix4x4 GlProjection(in CameraView camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float n = camera.Near, far = camera.Far;
        return new Matrix4x4(
            f / camera.Aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    /// <summary>Where a point far off on the level ground ahead lands on the screen, in pixels from the top.</summary>
    static float HorizonY(in CameraView camera, int height)
    {
        float pitch = MathF.Asin(Math.Clamp(camera.Forward.Y, -1f, 1f));
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return height * 0.5f * (1f + MathF.Tan(pitch) * f);
    }

    /// <summary>A screen without a camera: the sky from the top down to the middle, the horizon colour below.</summary>
    static void DrawSkyFlat(int width, int height, RColor top, RColor horizon, float horizonY)
    {
        int y = (int)Math.Clamp(horizonY, 0, height);
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, width, y, top, horizon);
    }

    /// <summary>
    /// The sky gradient from the top of the screen down to the horizon line (below it the clear colour is the
    /// horizon's), drawn at the far end of the depth range after the opaque geometry: the depth test keeps it
    /// to the uncovered pixels.
    /// </summary>
    void DrawSkyBehind(in CameraView camera)
    {
        var top = WindowRenderer.ToRaylib(_scene.SkyTop);
        var horizon = WindowRenderer.ToRaylib(_scene.SkyHorizon);
        int height = Math.Max(1, Raylib.GetRenderHeight());
        // In normalised device coordinates: +1 at the top, -1 at the bottom.
        float h = Math.Clamp(1f - 2f * HorizonY(camera, height) / height, -1f, 1f);
        if (h >= 1f) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        bool plain = _skyShader.Id > 0 && _skyShader.Id != Rlgl.GetShaderIdDefault();
        if (plain) Raylib.BeginShaderMode(_skyShader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Corner(-1, 1, top);
        Corner(-1, h, horizon);
        Corner(1, h, horizon);
        Corner(1, 1, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (plain) Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        SetCameraMatrices(camera);
    }

    // Depth 1 is where the cleared depth buffer already stands; Raylib's depth test passes on equal.
    static void Corner(float x, float y, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, 1f);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shadows?.Dispose();
        foreach (var shader in _shaders) shader?.Dispose();
        if (_skyShader.Id > 0 && _skyShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_skyShader);
        // The default material's shader and texture belong to Raylib; only its map array is ours.
        Raylib.MemFree(_material.Maps);
    }
}
