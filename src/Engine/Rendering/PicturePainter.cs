using System.Numerics;
using Raylib_cs;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Renders the pictures a world asked for into textures: each model framed by a fixed camera looking at it from the
/// front and a little above, lit by the renderer's own light and ambient, on a clear background. It runs before the
/// frame is drawn, from the second frame on, a few pictures a frame so that no frame stalls.
/// </summary>
internal sealed unsafe class PicturePainter
{
    /// <summary>Pictures rendered in one frame at most.</summary>
    public const int PerFrame = 8;

    private const float FieldOfView = 30f;
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0f, 0.55f, 1f));

    private readonly List<(Picture Picture, RenderTexture2D Target)> _rendered = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _lightDirectionLocation, _lightColourLocation, _skyAmbientLocation, _groundAmbientLocation;
    private bool _loaded;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The picture shader did not compile; see the GL messages above.");
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColourLocation = Raylib.GetShaderLocation(_shader, "lightColour");
        _skyAmbientLocation = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbientLocation = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _loaded = true;
    }

    private static readonly SceneLighting PictureLight = new();

    /// <summary>Renders up to <see cref="PerFrame"/> waiting pictures of <paramref name="world"/>; call outside any other drawing target.</summary>
    public void Fulfil(World world, GpuMeshCache meshes, long frame)
    {
        if (!_loaded || frame < 2) return;
        var requests = PictureRequests.For(world);
        for (var done = 0; done < PerFrame && requests.TryTake(out var picture); done++)
        {
            if (picture.IsRendered || picture.Parts.Count == 0) continue;
            Render(picture, meshes, frame);
        }
    }

    private void Render(Picture picture, GpuMeshCache meshes, long frame)
    {
        var target = Raylib.LoadRenderTexture(picture.Size, picture.Size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Frame(picture, out var centre, out var radius);
        var distance = radius / MathF.Sin(FieldOfView * 0.5f * MathF.PI / 180f) * 1.04f;
        var camera = new Camera3D(centre + ViewDirection * distance, centre, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        // Pictures keep one neutral light whatever the level's, so an item's picture always looks the same.
        var lights = PictureLight;
        SetVec3(_lightDirectionLocation, Vector3.Normalize(lights.LightDirection));
        SetVec3(_lightColourLocation, Rgb(lights.LightColour));
        SetVec3(_skyAmbientLocation, Rgb(lights.SkyAmbient));
        SetVec3(_groundAmbientLocation, Rgb(lights.GroundAmbient));
        for (var i = 0; i < picture.Parts.Count; i++)
        {
            var part = picture.Parts[i];
            if (part.Mesh.TriangleCount == 0) continue;
            ref var entry = ref meshes.Resolve(part.Mesh, frame);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibRenderer.ToRaylib(part.Colour);
            // Raylib's matrices are column-vector ones: ours, transposed.
            Raylib.DrawMesh(entry.Native, _material, Matrix4x4.Transpose(part.Transform));
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        picture.Texture = target.Texture;
        _rendered.Add((picture, target));
    }

    // The sphere around every part's bounds: the camera keeps all of it in view.
    private static void Frame(Picture picture, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < picture.Parts.Count; i++)
        {
            var part = picture.Parts[i];
            var lo = part.Mesh.BoundsMin;
            var hi = part.Mesh.BoundsMax;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var placed = Vector3.Transform(p, part.Transform);
                min = Vector3.Min(min, placed);
                max = Vector3.Max(max, placed);
            }
        }
        centre = (min + max) * 0.5f;
        radius = MathF.Max((max - min).Length() * 0.5f, 0.01f);
    }

    /// <summary>Releases every picture texture; the pictures turn back into placeholders.</summary>
    public void Unload()
    {
        if (!_loaded) return;
        foreach (var (picture, target) in _rendered)
        {
            Raylib.UnloadRenderTexture(target);
            picture.Texture = default;
        }
        _rendered.Clear();
        // The default material's texture is raylib's shared one: only the shader is ours to release.
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float diffuse = max((dot(n, -lightDirection) + 0.25) / 1.25, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vec4(base.rgb * (ambient + lightColour * diffuse), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
