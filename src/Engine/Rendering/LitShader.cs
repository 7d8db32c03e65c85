namespace Scrapline.Engine.Rendering;

/// <summary>
/// Our lighting shader: one directional light and a sky/ground ambient, the vertex colour times the instance colour,
/// an emission added on top and an unlit switch. GLSL 330. Every mesh is drawn instanced: the model matrix, the
/// normal matrix and the colour of each copy come from an instance buffer (locations 8 to 15, above raylib's own).
/// </summary>
/// <remarks>
/// The light is worked out per vertex. Our meshes are low-poly and mostly faceted, so it looks the same as per-pixel
/// lighting, and it leaves the fragment stage almost nothing to do: on a software rasteriser, filling pixels is most
/// of a frame's cost.
/// </remarks>
internal static class LitShader
{
    public const int ModelLocation = 8;
    public const int NormalLocation = 12;
    public const int ColourLocation = 15;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColour;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor * instanceColour;
            vec3 n = normalize(instanceNormal * vertexNormal);
            // A little wrap keeps the shadow side soft and toy-like instead of cutting to flat ambient.
            float diffuse = max((dot(n, -lightDirection) + 0.25) / 1.25, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColour * diffuse);
            fragColor = vec4(mix(lit, base.rgb, unlit) + emission, base.a);
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
