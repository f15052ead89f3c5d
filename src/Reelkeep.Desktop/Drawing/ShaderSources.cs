namespace Reelkeep.Desktop;

/// <summary>
/// The drawing layer's GLSL. Every mesh is drawn instanced: each instance is a model matrix whose unused
/// bottom row carries the instance's RGBA colour, so renderers of one mesh share one draw whatever their
/// colours.
/// </summary>
internal static class ShaderSources
{
    // Shared by both programs: unpack colour and model matrix from the instance attribute.
    private const string InstanceHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragTint;

        mat4 unpackModel(out vec4 tint)
        {
            mat4 m = instanceTransform;
            tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;
            return m;
        }

        """;

    // Lighting is worked out per vertex: the shapes are low-poly and flat-coloured, and a software renderer
    // shades far fewer vertices than pixels. Fog stays per pixel, as the ground is a few huge triangles.
    public const string LitVertex = InstanceHeader + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float litAmount;
        out vec3 fragLight;

        void main()
        {
            mat4 m = unpackModel(fragTint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Inverse-transpose of rotation × scale without an inverse: divide by the squared axis scales.
            vec3 c0 = m[0].xyz; vec3 c1 = m[1].xyz; vec3 c2 = m[2].xyz;
            vec3 inv = 1.0 / max(vec3(dot(c0, c0), dot(c1, c1), dot(c2, c2)), vec3(1e-10));
            vec3 n = normalize(mat3(m) * (vertexNormal * inv));
            float direct = max(dot(n, -lightDir), 0.0);
            // A touch more ambient from the sky than from the ground keeps shaded sides readable.
            float sky = 0.85 + 0.15 * n.y;
            fragLight = mix(vec3(1.0), ambientColor * sky + lightColor * direct, litAmount);
            fragNormal = n;
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    // The same lighting for meshes baked into world space on the CPU: colour per vertex, no model matrix.
    public const string MergedLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float litAmount;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragTint;
        out vec3 fragLight;

        void main()
        {
            vec3 n = normalize(vertexNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float sky = 0.85 + 0.15 * n.y;
            fragLight = mix(vec3(1.0), ambientColor * sky + lightColor * direct, litAmount);
            fragNormal = n;
            fragWorld = vertexPosition;
            fragUv = vertexTexCoord;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Baked untextured meshes on a software renderer: light and fog are finished per vertex, so each pixel only
    // fills in one interpolated colour. The shapes are small next to the fog's distances, so per-vertex fog
    // looks the same; the huge ground keeps the per-pixel program.
    public const string MergedFlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float litAmount;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;

        void main()
        {
            vec3 n = normalize(vertexNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float sky = 0.85 + 0.15 * n.y;
            vec3 light = mix(vec3(1.0), ambientColor * sky + lightColor * direct, litAmount);
            float d = length(vertexPosition - cameraPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(vertexColor.rgb * light, fogColor, fog), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string MergedBlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragTint;

        void main()
        {
            fragWorld = vertexPosition;
            fragNormal = vec3(0.0, 1.0, 0.0);
            fragUv = vertexTexCoord;
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragTint;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUv) * fragTint;
            float d = length(fragWorld - cameraPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fog), base.a);
        }
        """;

    public const string BlobVertex = InstanceHeader + """
        void main()
        {
            mat4 m = unpackModel(fragTint);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragTint;
        out vec4 finalColor;

        void main()
        {
            float r = length(fragUv * 2.0 - 1.0);
            float a = fragTint.a * (1.0 - smoothstep(0.25, 1.0, r));
            if (a <= 0.002) discard;
            finalColor = vec4(fragTint.rgb, a);
        }
        """;

    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The clip rect is in framebuffer pixels with the origin at the bottom left, like the UI's own rects, so a
    // mask's rect goes in unchanged; inside it, alpha ramps up over the softness from each edge.
    public const string UiFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform vec2 softness;
        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec2 p = gl_FragCoord.xy;
            vec2 inside = min(p - clipRect.xy, clipRect.zw - p);
            if (inside.x < 0.0 || inside.y < 0.0) discard;
            vec2 fade = clamp(inside / max(softness, vec2(1e-4)), 0.0, 1.0);
            c.a *= fade.x * fade.y;
            if (c.a <= 0.0) discard;
            finalColor = c;
        }
        """;
}
