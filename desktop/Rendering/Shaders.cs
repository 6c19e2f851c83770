namespace Ironshift.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Attribute locations are fixed here and in <see cref="GpuMeshCache"/>: 0 position,
/// 2 normal, 8..11 the instance's model matrix (one column each), 12 albedo, 13 emissive (alpha unused),
/// 14 flags (x unlit, y casts shadows).
/// </summary>
internal static class Shaders
{
    public const int PositionLocation = 0;
    public const int NormalLocation = 2;
    public const int InstanceMatrixLocation = 8;
    public const int InstanceAlbedoLocation = 12;
    public const int InstanceEmissiveLocation = 13;
    public const int InstanceFlagsLocation = 14;

    /// <summary>
    /// Lighting is worked out per vertex: the scene is flat-shaded boxes and panels, whose sun and sky light are the
    /// same at every corner of a face, and a software rasterizer pays for every instruction of the fragment shader
    /// at every pixel. Only what truly varies across a face stays per pixel: the shadow, the fog (a ground slab can
    /// span the whole fog range), and the soft shoulder over bright colours. The shadow's bias and where the point
    /// falls in the map are worked out here too (linear across a triangle), and the fragment shader is one straight
    /// run without branches: llvmpipe shades 4x4 pixel blocks in lock-step and runs both sides of every branch
    /// anyway, so a branch only adds its bookkeeping.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceAlbedo;
        layout(location = 13) in vec4 instanceEmissive;
        layout(location = 14) in vec4 instanceFlags;

        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;

        // Few outputs on purpose: a software rasterizer sets up and interpolates every output of every triangle.
        // From the point to the eye, for the fog (linear across a triangle; its length is not).
        out vec3 toEye;
        // Sky light, rim and glow; alpha is the material's.
        out vec4 baseLight;
        // The sunlight a shadow takes away; below zero on unlit surfaces, which keep their colour as it is.
        out vec3 sunLight;
        // Where the point falls in the shadow map (0..1 on each axis), its depth less the bias for this slope. The
        // sun's projection is orthographic, so this is linear across a triangle and needs no work per pixel.
        out vec3 shadowPosition;

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            toEye = cameraPosition - world.xyz;
            gl_Position = viewProjection * world;
            vec4 light = lightViewProjection * world;
            shadowPosition = light.xyz / light.w * 0.5 + 0.5;
            vec3 emissive = instanceEmissive.rgb;
            if (instanceFlags.x > 0.5)
            {
                baseLight = vec4(instanceAlbedo.rgb + emissive, instanceAlbedo.a);
                sunLight = vec3(-1.0);
                return;
            }
            // The model is rotation times scale, so its inverse transpose is the model divided by the squared scale.
            mat3 axes = mat3(model);
            vec3 scale2 = vec3(dot(axes[0], axes[0]), dot(axes[1], axes[1]), dot(axes[2], axes[2]));
            vec3 n = normalize(axes * (vertexNormal / max(scale2, vec3(1e-8))));
            vec3 toSun = -sunDirection;
            float diffuse = max(dot(n, toSun), 0.0);
            // Sky light from above, a darker bounce from the ground below (0.55 facing down to 1.1 facing up).
            vec3 ambient = ambientColor * (0.825 + 0.275 * n.y);
            vec3 eye = normalize(toEye);
            float h = max(dot(n, normalize(toSun + eye)), 0.0);
            float h2 = h * h;
            float h4 = h2 * h2;
            float h8 = h4 * h4;
            float h16 = h8 * h8;
            float specular = diffuse > 0.0 ? h16 * h16 * h16 * 0.1 : 0.0;
            float r = 1.0 - max(dot(n, eye), 0.0);
            float rim = r * r * r * 0.12;
            baseLight = vec4(instanceAlbedo.rgb * ambient + ambientColor * rim + emissive, instanceAlbedo.a);
            sunLight = instanceAlbedo.rgb * sunColor * diffuse + sunColor * specular;
            // A slope-scaled bias keeps lit faces from shadowing themselves.
            shadowPosition.z -= max(0.0025 * (1.0 - diffuse), 0.0006);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 toEye;
        in vec4 baseLight;
        in vec3 sunLight;
        in vec3 shadowPosition;

        uniform vec3 fogColor;
        // The fog's share is the distance times x plus y (before the smooth step).
        uniform vec2 fogScale;
        // Compares as it samples: one lookup weighs the four nearest texels against the point's depth (a soft edge one
        // texel wide), which a software rasterizer does far faster than four lookups of its own.
        uniform sampler2DShadow shadowMap;
        // 0 without shadows.
        uniform float shadowStrength;

        out vec4 finalColor;

        void main()
        {
            vec3 p = shadowPosition;
            float lit = texture(shadowMap, p);
            // Fade the shadow out towards the edge of the map so its border never shows; nothing outside the map (or
            // beyond its depth) is shadowed.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = p.z < 1.0 ? clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) : 0.0;
            vec3 color = baseLight.rgb + max(sunLight, 0.0) * mix(1.0, lit, shadowStrength * fade);
            // A soft shoulder instead of a hard clip above 0.8, so sunlit pale surfaces keep some shape.
            vec3 over = max(color - 0.8, 0.0) * 5.0;
            color = min(color, vec3(0.8)) + 0.2 * over / (1.0 + over);
            float fog = clamp(length(toEye) * fogScale.x + fogScale.y, 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = sunLight.r < 0.0 ? baseLight : vec4(color, baseLight.a);
        }
        """;

    /// <summary>Depth only, from the sun; objects that cast no shadow are pushed outside the clip volume.</summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 14) in vec4 instanceFlags;

        uniform mat4 viewProjection;

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            gl_Position = instanceFlags.y > 0.5 ? viewProjection * (model * vec4(vertexPosition, 1.0)) : vec4(2.0, 2.0, 2.0, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Camera-facing quads: location 0 holds the corner (-0.5..0.5), 8 the centre and size, 9 the colour,
    /// 10 the atlas cell (x), rotation in radians (y) and stretch along the view (z, unused by most).
    /// </summary>
    public const string BillboardVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceCentreSize;
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in vec4 instanceCell;

        uniform mat4 viewProjection;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform float atlasCells;

        out vec2 uv;
        out vec4 tint;

        void main()
        {
            float c = cos(instanceCell.y);
            float s = sin(instanceCell.y);
            vec2 corner = vec2(vertexPosition.x * c - vertexPosition.y * s, vertexPosition.x * s + vertexPosition.y * c);
            vec3 world = instanceCentreSize.xyz + (cameraRight * corner.x + cameraUp * corner.y) * instanceCentreSize.w;
            uv = vec2((instanceCell.x + vertexPosition.x + 0.5) / atlasCells, 0.5 - vertexPosition.y);
            tint = instanceColor;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D atlas;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(atlas, uv);
            finalColor = texel * tint;
            if (finalColor.a < 0.004) discard;
        }
        """;
}
