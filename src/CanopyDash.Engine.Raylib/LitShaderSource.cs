namespace CanopyDash.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the one lit-and-fogged shader: one directional light, ambient, exponential fog,
/// vertex colours times the material colour, plus emission. The instanced variant reads its model
/// matrix from a per-instance attribute, as raylib's instanced draw supplies it.
/// </summary>
internal static class LitShaderSource
{
    // Lighting and fog are worked out per vertex (software GL is fragment bound on a full window, and a
    // directional light on faceted low-poly shapes looks the same either way); long surfaces are cut into
    // short slices when merged, so the fog along them stays smooth.
    private const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec3 emission;
        out vec4 fragColor;
        void shade(vec3 position, vec3 normal)
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            float fog = exp(-fogDensity * length(viewPosition - position));
            // Emission keeps part of its strength in the fog so that glowing things still read far away.
            fragColor = vec4(mix(fogColor, lit, fog) + emission * mix(0.4, 1.0, fog), base.a);
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // For a rotation with its own scale on each axis, the inverse transpose is each column over its squared length.
            mat3 m = mat3(instanceTransform);
            mat3 normalMatrix = mat3(m[0] / dot(m[0], m[0]), m[1] / dot(m[1], m[1]), m[2] / dot(m[2], m[2]));
            shade(world.xyz, normalMatrix * vertexNormal);
            gl_Position = mvp * world;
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

    /// <summary>The overdraw view's fragment stage: every fragment adds <see cref="OverdrawStep"/>/255 of grey (blended additively).</summary>
    public const string OverdrawFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(vec3(8.0 / 255.0), 1.0);
        }
        """;

    public const int OverdrawStep = 8;

    /// <summary>The overdraw view's stage for the interface's 2D batches (rlgl's attribute and matrix names).</summary>
    public const string OverdrawVertex2D = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
