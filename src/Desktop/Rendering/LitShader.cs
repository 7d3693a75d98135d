namespace Shadowline.Desktop.Rendering;

/// <summary>
/// One directional light plus a sky/ground ambient, lit at each vertex in world space and blended
/// across the faces. The light is diffuse only, so a vertex's colour carries all of it: flat faces
/// come out exactly as lit per pixel, round ones within a shade, and software GL fills each pixel with
/// one interpolated colour instead of a normal and a position to light. Two-sided meshes (level meshes
/// drawn without face culling) are lit from whichever side the eye sees.
/// </summary>
internal static class LitShader
{
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float twoSided;
        vec4 shade(vec4 base, vec3 worldPos, vec3 normal, float unlitShade)
        {
            vec3 n = normalize(normal);
            if (twoSided > 0.5 && dot(n, viewPos - worldPos) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            return vec4(mix(lit, base.rgb, unlitShade), base.a);
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec4 color;
        """ + Lighting + """
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            color = shade(colDiffuse, worldPos, worldNormal, unlit);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>For many copies of one shape in one draw: each instance's colour rides in the unused
    /// bottom row of its (affine) model matrix, so no extra vertex attribute is needed; an unlit
    /// instance has 2 added to its alpha.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 color;
        """ + Lighting + """
        void main()
        {
            mat4 m = instanceTransform;
            float unlitShade = step(1.5, m[3][3]);
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3] - 2.0 * unlitShade);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            // Rotation and scale only (no shear): the inverse transpose is the matrix with each axis divided by its squared length.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 worldNormal = mat3(m) * (vertexNormal / max(s2, vec3(1e-8)));
            color = shade(colDiffuse * tint, wp.xyz, worldNormal, unlitShade);
            gl_Position = mvp * wp;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main()
        {
            finalColor = color;
        }
        """;
}
