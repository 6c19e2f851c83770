namespace Ironshift.Bench.Window.Baseline;

/// <summary>
/// The baseline's two shaders, written the way raylib's own examples write them: raylib's attribute and uniform names
/// (vertexPosition, vertexNormal, vertexColor, mvp, matModel, matNormal, colDiffuse), so that <c>DrawMesh</c> feeds
/// them. The light is the game's model done the plain way: sun and sky per vertex, and per pixel what varies across a
/// face (the sun's shadow from four taps of the depth map, the fog), so each pixel costs about what the game's does.
/// </summary>
internal static class BaselineShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        // rgb: light given off; a above 0.5: unlit.
        uniform vec4 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;

        out vec3 fragPosition;
        out vec4 fragBase;
        out vec3 fragSun;
        out float fragBias;

        void main()
        {
            vec4 albedo = vertexColor * colDiffuse;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (emission.a > 0.5)
            {
                fragBase = vec4(albedo.rgb + emission.rgb, albedo.a);
                fragSun = vec3(0.0);
                fragBias = -1.0;
                return;
            }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -sunDirection), 0.0);
            fragBase = vec4(albedo.rgb * ambientColor * (0.825 + 0.275 * n.y) + emission.rgb, albedo.a);
            fragSun = albedo.rgb * sunColor * diffuse;
            fragBias = max(0.0025 * (1.0 - diffuse), 0.0006);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragBase;
        in vec3 fragSun;
        in float fragBias;

        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            if (fragBias < 0.0)
            {
                finalColor = fragBase;
                return;
            }
            float visible = 1.0;
            if (shadowStrength > 0.0)
            {
                vec4 l = lightVP * vec4(fragPosition, 1.0);
                vec3 p = l.xyz / l.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    float lit = 0.0;
                    lit += p.z - fragBias > texture(shadowMap, p.xy + vec2(-0.75, -0.75) * shadowTexel).r ? 0.0 : 0.25;
                    lit += p.z - fragBias > texture(shadowMap, p.xy + vec2(0.75, -0.75) * shadowTexel).r ? 0.0 : 0.25;
                    lit += p.z - fragBias > texture(shadowMap, p.xy + vec2(-0.75, 0.75) * shadowTexel).r ? 0.0 : 0.25;
                    lit += p.z - fragBias > texture(shadowMap, p.xy + vec2(0.75, 0.75) * shadowTexel).r ? 0.0 : 0.25;
                    vec2 edge = min(p.xy, 1.0 - p.xy);
                    visible = mix(1.0, lit, shadowStrength * clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
                }
            }
            vec3 color = min(fragBase.rgb + fragSun * visible, vec3(1.0));
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), fragBase.a);
        }
        """;

    /// <summary>Depth from the sun: only the depth buffer is written.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
