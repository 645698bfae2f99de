using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Draws the 3D world with the lit shader: sky gradient behind, meshes, then unlit batched quads (particles,
/// world text). Call <see cref="Begin"/> and <see cref="End"/> inside raylib's BeginDrawing/EndDrawing.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    // rlgl's cull-face names. The engine's meshes face the viewer clockwise (the left-handed habit), which OpenGL
    // calls a back face, so the world pass culls OpenGL's front faces instead.
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int Quads = 0x0007;

    // One program per kind of draw: single or instanced, plain or with a sprite.
    private readonly LitProgram[] _programs = new LitProgram[4];
    private readonly Shader _vertexColor;
    private CameraView _camera;
    private bool _inWorld;

    public WorldRenderer()
    {
        try
        {
            _programs[0] = new LitProgram(LitShaderSource.Vertex, LitShaderSource.PlainFragment);
            _programs[1] = new LitProgram(LitShaderSource.TexturedVertex, LitShaderSource.TexturedFragment);
            _programs[2] = new LitProgram(LitShaderSource.InstancedVertex, LitShaderSource.PlainFragment);
            _programs[3] = new LitProgram(LitShaderSource.InstancedTexturedVertex, LitShaderSource.TexturedFragment);
            _vertexColor = Raylib.LoadShaderFromMemory(null, VertexColorShaderSource.Fragment);
            if (!Raylib.IsShaderValid(_vertexColor))
            {
                throw new InvalidOperationException("The vertex-colour shader did not compile: the GPU driver needs OpenGL 3.3 (GLSL 330).");
            }
        }
        catch
        {
            Dispose();
            throw;
        }

        Light = LightSettings.Default;
    }

    public LightSettings Light { get; set; }

    /// <summary>Meshes drawn since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh triangles sent since the last <see cref="Begin"/>, every instanced copy counted.</summary>
    public int Triangles { get; private set; }

    /// <summary>Fills the window with a vertical gradient (top colour at the top).</summary>
    public static void DrawGradient(Vector4 top, Vector4 bottom)
    {
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ColorConvert.ToColor(top), ColorConvert.ToColor(bottom));
    }

    public void Begin(in CameraView camera)
    {
        _camera = camera;
        _inWorld = true;
        DrawCalls = 0;
        Triangles = 0;

        // BeginMode3D saves the 2D matrices and turns depth on; its own camera is replaced at once by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(camera.Projection));
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.GlView(camera.View)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        foreach (var program in _programs)
        {
            program.SetFrame(Light, camera.Eye);
        }
    }

    /// <summary>Draws a mesh placed by an engine-space local-to-world matrix, with a texture or plain.</summary>
    public void DrawMesh(GpuMesh mesh, in Matrix4x4 localToWorld, Vector4 color, Vector3 emission, bool lit = true, Texture2D texture = default) =>
        DrawPlacedMesh(mesh, GlSpace.ToRaylib(localToWorld), color, emission, lit, texture);

    /// <summary>Draws a mesh placed by a model matrix already turned for raylib (<see cref="GlSpace.ToRaylib"/>).</summary>
    public void DrawPlacedMesh(GpuMesh mesh, in Matrix4x4 model, Vector4 color, Vector3 emission, bool lit, Texture2D texture)
    {
        var material = Program(instanced: false, texture).Prepare(color, emission, lit, texture);
        foreach (ref readonly var chunk in mesh.Chunks)
        {
            Raylib.DrawMesh(chunk, material, model);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    /// <summary>
    /// Draws copies of one mesh with one look in a single draw per chunk; <paramref name="models"/> holds each
    /// copy's placement already turned for raylib (<see cref="GlSpace.ToRaylib"/>).
    /// </summary>
    public void DrawMeshInstanced(GpuMesh mesh, Matrix4x4[] models, int count, Vector4 color, Vector3 emission, bool lit, Texture2D texture)
    {
        var material = Program(instanced: true, texture).Prepare(color, emission, lit, texture);
        foreach (ref readonly var chunk in mesh.Chunks)
        {
            Raylib.DrawMeshInstanced(chunk, material, models, count);
            DrawCalls++;
            Triangles += chunk.TriangleCount * count;
        }
    }

    /// <summary>
    /// Queues a camera-facing square of <paramref name="size"/> world units at an engine-space point, turned by
    /// <paramref name="rotationDegrees"/> about the view axis; all quads of a frame go out in raylib's batch.
    /// </summary>
    public void DrawBillboard(Vector3 center, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        var (right, up) = BillboardAxes(size * 0.5f, rotationDegrees);
        BeginQuads(color);
        Quad(center - right - up, center + right - up, center + right + up, center - right + up);
        Rlgl.End();
    }

    /// <summary>
    /// Until <see cref="EndSprites"/>, <see cref="DrawSprite"/> draws squares of <paramref name="texture"/>; the
    /// texture is bound once, so a system's sprites go out in one batched draw instead of one each.
    /// </summary>
    public static void BeginSprites(Texture2D texture) => Rlgl.SetTexture(texture.Id);

    /// <summary>Back to the white texel: rlgl's "no texture" keeps the batch's last one, and the other shapes carry no texture coordinates.</summary>
    public static void EndSprites() => Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

    /// <summary>A camera-facing square of the texture <see cref="BeginSprites"/> bound, as <see cref="DrawBillboard"/> draws a plain one.</summary>
    public void DrawSprite(Vector3 center, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        var (right, up) = BillboardAxes(size * 0.5f, rotationDegrees);
        BeginQuads(color);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(center - right - up);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(center + right - up);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(center + right + up);
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(center - right + up);
        Rlgl.End();
    }

    /// <summary>
    /// A camera-facing slip of paper, <paramref name="size"/> long and 0.6 of that wide, turned in the view by
    /// <paramref name="rotationDegrees"/>; its width follows the cosine of twice the turn, so it flutters edge-on and back.
    /// </summary>
    public void DrawPaper(Vector3 center, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        const float aspect = 0.6f;
        const float thinnest = 0.12f;
        var (right, up) = BillboardAxes(size * 0.5f, rotationDegrees);
        var flutter = MathF.Max(thinnest, MathF.Abs(MathF.Cos(rotationDegrees * MathF.PI / 90f)));
        right *= aspect * flutter;
        BeginQuads(color);
        Quad(center - right - up, center + right - up, center + right + up, center - right + up);
        Rlgl.End();
    }

    /// <summary>Until <see cref="EndAdditive"/>, what is drawn adds its light to the picture.</summary>
    public void BeginAdditive()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
    }

    public void EndAdditive()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>A thin camera-facing circle of <paramref name="size"/> diameter.</summary>
    public void DrawRing(Vector3 center, float size, Raylib_cs.Color color)
    {
        const int segments = 24;
        const float thickness = 0.12f;
        var (right, up) = BillboardAxes(size * 0.5f, 0f);
        BeginQuads(color);
        for (var i = 0; i < segments; i++)
        {
            var a0 = 2f * MathF.PI * i / segments;
            var a1 = 2f * MathF.PI * (i + 1) / segments;
            var d0 = (right * MathF.Cos(a0)) + (up * MathF.Sin(a0));
            var d1 = (right * MathF.Cos(a1)) + (up * MathF.Sin(a1));
            Quad(center + (d0 * (1f - thickness)), center + (d1 * (1f - thickness)), center + d1, center + d0);
        }

        Rlgl.End();
    }

    /// <summary>A four-pointed camera-facing sparkle: two thin diamonds crossed.</summary>
    public void DrawStar(Vector3 center, float size, float rotationDegrees, Raylib_cs.Color color)
    {
        const float waist = 0.18f;
        var (right, up) = BillboardAxes(size * 0.5f, rotationDegrees);
        BeginQuads(color);
        Quad(center - right, center - (up * waist), center + right, center + (up * waist));
        Quad(center - up, center + (right * waist), center + up, center - (right * waist));
        Rlgl.End();
    }

    /// <summary>Particles after the meshes: tested against depth but not writing it, so they blend over each other.</summary>
    public void BeginParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public void EndParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void End()
    {
        if (!_inWorld)
        {
            return;
        }

        _inWorld = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var program in _programs)
        {
            program?.Dispose();
        }

        if (_vertexColor.Id != 0)
        {
            Raylib.UnloadShader(_vertexColor);
        }
    }

    /// <summary>Batched shapes from here to <see cref="EndVertexColor"/> are drawn in their vertex colours, untextured.</summary>
    public void BeginVertexColor() => Raylib.BeginShaderMode(_vertexColor);

    public void EndVertexColor() => Raylib.EndShaderMode();

    private LitProgram Program(bool instanced, Texture2D texture) => _programs[(instanced ? 2 : 0) + (texture.Id != 0 ? 1 : 0)];

    private static void BeginQuads(Raylib_cs.Color c)
    {
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(d);
    }

    private static void Vertex(Vector3 engine) => Rlgl.Vertex3f(engine.X, engine.Y, engine.Z);

    private (Vector3 Right, Vector3 Up) BillboardAxes(float half, float rotationDegrees)
    {
        var turn = rotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        var right = Vector3.Transform(Vector3.UnitX, _camera.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, _camera.Rotation);
        return (((right * cos) + (up * sin)) * half, ((up * cos) - (right * sin)) * half);
    }

    /// <summary>The lit shader built for one kind of draw, with its material and uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        private readonly Shader _shader;
        private readonly Texture2D _white;
        private readonly int _lightDirectionLoc;
        private readonly int _lightColorLoc;
        private readonly int _ambientSkyLoc;
        private readonly int _ambientGroundLoc;
        private readonly int _emissionLoc;
        private readonly int _viewPositionLoc;
        private readonly int _unlitLoc;
        private readonly int _fogLoc;
        private readonly int _fogColorLoc;
        private Material _material;

        public LitProgram(string vertexSource, string fragmentSource)
        {
            _shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
            if (!Raylib.IsShaderValid(_shader))
            {
                throw new InvalidOperationException("The lit shader did not compile: the GPU driver needs OpenGL 3.3 (GLSL 330).");
            }

            unsafe
            {
                // raylib sends instanced draws' per-copy matrices to the attribute in the model matrix's slot. The
                // instanced program has no model uniform, the single-draw one no such attribute.
                var instanceTransform = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
                if (instanceTransform >= 0)
                {
                    _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceTransform;
                }
            }

            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            unsafe
            {
                _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
            }

            _lightDirectionLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
            _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientSkyLoc = Raylib.GetShaderLocation(_shader, "ambientSky");
            _ambientGroundLoc = Raylib.GetShaderLocation(_shader, "ambientGround");
            _emissionLoc = Raylib.GetShaderLocation(_shader, "emission");
            _viewPositionLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
            _unlitLoc = Raylib.GetShaderLocation(_shader, "unlit");
            _fogLoc = Raylib.GetShaderLocation(_shader, "fog");
            _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        }

        public void SetFrame(LightSettings light, Vector3 eye)
        {
            SetVec3(_lightDirectionLoc, Vector3.Normalize(light.Direction));
            SetVec3(_lightColorLoc, light.Color);
            SetVec3(_ambientSkyLoc, light.AmbientSky);
            SetVec3(_ambientGroundLoc, light.AmbientGround);
            SetVec3(_viewPositionLoc, eye);
            SetVec3(_fogColorLoc, light.FogColor);
            if (_fogLoc >= 0)
            {
                Raylib.SetShaderValue(_shader, _fogLoc, light.Fog, ShaderUniformDataType.Vec4);
            }
        }

        /// <summary>The material dressed for one draw: colour, texture (white when none), emission and lighting.</summary>
        public Material Prepare(Vector4 color, Vector3 emission, bool lit, Texture2D texture)
        {
            if (_unlitLoc >= 0)
            {
                Raylib.SetShaderValue(_shader, _unlitLoc, lit ? 0f : 1f, ShaderUniformDataType.Float);
            }

            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConvert.ToColor(color);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : _white;
            }

            SetVec3(_emissionLoc, emission);
            return _material;
        }

        public void Dispose()
        {
            // UnloadMaterial also unloads its (non-default) shader; the sprite textures belong to their cache.
            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            }

            Raylib.UnloadMaterial(_material);
        }

        private void SetVec3(int location, Vector3 value)
        {
            if (location >= 0)
            {
                Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
            }
        }
    }
}
