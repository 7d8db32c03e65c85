using System.Numerics;
using Raylib_cs;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Smooths the edges of a finished picture of the world in one cheap pass: the world is drawn into an off-screen
/// target without multisampling, then copied through a fast approximate anti-aliasing filter that blends across the
/// contrast edges it finds (five reads a pixel where nothing stands out, nine on an edge). Each output pixel reads
/// the source no farther than <see cref="Reach"/> pixels away, so a part of the source redrawn changes only the output
/// within that distance of it.
/// </summary>
/// <remarks>
/// On a software rasteriser multisampling pays for every covered sample of every triangle and a resolve on top;
/// this pass costs one read of the frame instead, whatever is in it.
/// </remarks>
internal sealed class EdgeSmoothing
{
    /// <summary>How far, in source pixels, an output pixel reads (three along an edge, one more for the filtering).</summary>
    public const int Reach = 4;

    private Shader _shader;
    private int _texelLocation;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            vec3 nw = texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb;
            vec3 ne = texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb;
            vec3 sw = texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb;
            vec3 se = texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.1)) { finalColor = vec4(m, 1.0); return; }
            // Across the edge: the direction of steepest change, turned a quarter to run along it.
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-6.0), vec2(6.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The edge smoothing shader did not compile; see the GL messages above.");
        _texelLocation = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>
    /// Draws <paramref name="source"/>, smoothed, over the whole of the current target of <paramref name="width"/> ×
    /// <paramref name="height"/> (a scissor set before limits it to part).
    /// </summary>
    public void Draw(Texture2D source, int width, int height)
    {
        var texel = new Vector2(1f / source.Width, 1f / source.Height);
        Raylib.SetShaderValue(_shader, _texelLocation, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render targets are stored bottom-up: a negative height flips the copy.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload() => Raylib.UnloadShader(_shader);
}
