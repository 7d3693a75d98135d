using Raylib_cs;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Shaders for laying a texture over a target as it is (the UI layer over the frame, the frame into the
/// window) or dimmed (the backdrop). Raylib's own multiplies every texel by two colours, white in the first
/// case; Mesa's software rasteriser then shades each pixel the general way, where a plain sample it copies
/// about twice as fast (measured: a 540×960 pass 0.26 against 0.56 ms). The pixels come out the same. Loaded
/// on first use, inside a frame; where they do not compile, Raylib's own is used.
/// </summary>
internal sealed class CompositeShaders : IDisposable
{
    // Raylib's own vertex stage, written out so the attribute and uniform names it binds are the same.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Copy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private const string Tint = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private Shader _copy, _tint;
    private bool _loaded;

    /// <summary>Until <see cref="End"/>, textures are drawn as they are: only for draws whose tint is white.</summary>
    public void BeginCopy() => Begin(ref _copy);

    /// <summary>Until <see cref="End"/>, textures are drawn multiplied by the draw's tint.</summary>
    public void BeginTinted() => Begin(ref _tint);

    public void End() => Raylib.EndShaderMode();

    private void Begin(ref Shader shader)
    {
        if (!_loaded)
        {
            _loaded = true;
            _copy = Load(Copy);
            _tint = Load(Tint);
        }
        if (shader.Id != 0) Raylib.BeginShaderMode(shader);
    }

    private static Shader Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return shader;
        Log.Warn("A texture copying shader did not compile; drawing with Raylib's own.");
        return default;
    }

    public void Dispose()
    {
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        if (_tint.Id != 0) Raylib.UnloadShader(_tint);
        (_copy, _tint, _loaded) = (default, default, false);
    }
}
