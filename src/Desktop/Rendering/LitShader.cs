namespace Shadowline.Desktop.Rendering;

/// <summary>
/// One directional light plus a sky/ground ambient, lit per pixel in world space. Faces are lit
/// from whichever side the eye sees, so open meshes (view cones, floors) read from both sides.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>For many copies of one shape in one draw: each instance's colour rides in the unused
    /// bottom row of its (affine) model matrix, so no extra vertex attribute is needed; an unlit
    /// instance has 2 added to its alpha.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        flat out float unlit;
        void main()
        {
            mat4 m = instanceTransform;
            unlit = step(1.5, m[3][3]);
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3] - 2.0 * unlit);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            worldPos = wp.xyz;
            // Rotation and scale only (no shear): the inverse transpose is the matrix with each axis divided by its squared length.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            worldNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            uv = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    public static string InstancedFragment => Fragment
        .Replace("in vec2 uv;", "in vec2 uv;\nin vec4 tint;")
        .Replace("uniform float unlit;", "flat in float unlit;")
        .Replace("vec4 base = colDiffuse;", "vec4 base = colDiffuse * tint;");

    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
            vec3 n = normalize(worldNormal);
            if (dot(n, viewPos - worldPos) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;
}
