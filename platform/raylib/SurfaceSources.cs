namespace Platform.Raylib;

/// <summary>
/// The GLSL of the surface programs. One vertex stage serves them all: INSTANCED takes the model matrix per instance
/// (Raylib's instanced draw), else from the model uniform. The fragment stages share the fog.
/// </summary>
internal static class SurfaceSources
{
    public const string Instanced = "INSTANCED";

    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The cofactor matrix turns normals as the inverse transpose does, up to the determinant's size and sign.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    // What every surface fragment stage takes from the vertex stage.
    private const string Header =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragPosition;

        """;

    // The rim: light added where the surface turns from the viewer. rimShape: size (how far in from the outline, on the
    // scale of 1 - facing), smoothness (how softly it fades in).
    private const string Rim =
        """
        uniform vec3 rimColor;
        uniform vec2 rimShape;
        vec3 rimLight(vec3 n, vec3 position)
        {
            if (rimColor == vec3(0.0)) return vec3(0.0);
            float edge = 1.0 - max(dot(n, normalize(viewPosition - position)), 0.0);
            float from = 1.0 - rimShape.x - rimShape.y;
            float to = 1.0 - rimShape.x + rimShape.y + 1e-4;
            return rimColor * smoothstep(from, to, edge);
        }
        """;

    // fogMode: 0 none, 1 linear, 2 exponential, 3 exponential squared; fogParams: density, start, end.
    private const string Fog =
        """
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform vec3 viewPosition;
        float fogAmount(vec3 position)
        {
            if (fogMode == 0) return 0.0;
            float d = length(position - viewPosition);
            if (fogMode == 1) return fogParams.z > fogParams.y ? clamp((d - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0) : step(fogParams.y, d);
            float k = fogParams.x * d;
            return 1.0 - exp(fogMode == 2 ? -k : -k * k);
        }
        """;

    /// <summary>The lit surface: colour, texture and vertex colour, lit by the lights and ambient, shadowed, glowing, fogged.</summary>
    public const string LitFragment =
        Header +
        """
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int flatShading;
        uniform vec3 ambientColor;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        uniform int shadowLight;
        uniform int receiveShadows;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;
        uniform int shadowTaps;
        out vec4 finalColor;
        """ + Fog + Rim +
        """
        // shadowParams: texel size, normal offset, strength, distance.
        float shadowLit(vec3 n)
        {
            vec4 ls = lightVP * vec4(fragPosition + n * shadowParams.y, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - 0.0004;
            // A square of shadowTaps by shadowTaps looks, a texel apart, centred on the point, each weighing the four
            // texels round it by nearness, so an edge shades smoothly across a texel rather than in steps: the texels
            // inside the square count whole, those along its sides by how far the looks reach into them.
            vec2 first = p.xy / shadowParams.x - 0.5 - float(shadowTaps - 1) * 0.5;
            vec2 base = floor(first);
            vec2 f = first - base;
            float lit = 0.0;
            for (int x = 0; x <= shadowTaps; x++)
            {
                float wx = x == 0 ? 1.0 - f.x : (x == shadowTaps ? f.x : 1.0);
                for (int y = 0; y <= shadowTaps; y++)
                {
                    float wy = y == 0 ? 1.0 - f.y : (y == shadowTaps ? f.y : 1.0);
                    vec2 texel = (base + vec2(x, y) + 0.5) * shadowParams.x;
                    lit += depth > texture(texture1, texel).r ? 0.0 : wx * wy;
                }
            }
            lit /= float(shadowTaps * shadowTaps);
            float fade = smoothstep(shadowParams.w * 0.85, shadowParams.w, length(fragPosition - viewPosition));
            return mix(1.0 - shadowParams.z * (1.0 - lit), 1.0, fade);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = flatShading != 0 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
            float shade = (shadowLight >= 0 && receiveShadows != 0) ? shadowLit(n) : 1.0;
            // A little more ambient from above than below reads shapes even away from the lights.
            vec3 light = ambientColor * (0.85 + 0.15 * n.y);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                float facing = max(dot(n, -lightDirection[i]), 0.0);
                light += lightColor[i] * facing * (i == shadowLight ? shade : 1.0);
            }
            vec3 color = base.rgb * light + emission + rimLight(n, fragPosition);
            finalColor = vec4(mix(color, fogColor, fogAmount(fragPosition)), base.a);
        }
        """;

    /// <summary>The unlit surface under a low detail ceiling: colour, texture, vertex colour and glow, fogged.</summary>
    public const string UnlitFragment =
        Header +
        """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        """ + Fog + Rim +
        """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rim = rimLight(normalize(fragNormal), fragPosition);
            finalColor = vec4(mix(base.rgb + emission + rim, fogColor, fogAmount(fragPosition)), base.a);
        }
        """;

    /// <summary>
    /// A surface in shards: a Voronoi cell a shard, each formed in its own turn as the colour's alpha (how much has formed)
    /// rises, grown from its seed to the whole cell, a thin crack of what lies behind along its edges until it is whole.
    /// The cells are laid over the texture coordinates at the 16:9 of a view.
    /// </summary>
    public const string ShardFragment =
        Header +
        """
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const vec2 cells = vec2(8.0, 4.5);
        vec2 hash2(vec2 p)
        {
            p = vec2(dot(p, vec2(127.1, 311.7)), dot(p, vec2(269.5, 183.3)));
            return fract(sin(p) * 43758.5453);
        }
        vec2 seedOf(vec2 cell) { return cell + 0.15 + 0.7 * hash2(cell); }
        // The nearest seed's cell, and how far p lies inside it (half the gap to the second nearest).
        vec3 voronoi(vec2 p)
        {
            vec2 base = floor(p);
            float d1 = 1e9;
            float d2 = 1e9;
            vec2 nearest = base;
            for (int j = -1; j <= 1; j++)
            {
                for (int i = -1; i <= 1; i++)
                {
                    vec2 cell = base + vec2(i, j);
                    float d = distance(p, seedOf(cell));
                    if (d < d1) { d2 = d1; d1 = d; nearest = cell; }
                    else if (d < d2) { d2 = d; }
                }
            }
            return vec3(nearest, 0.5 * (d2 - d1));
        }
        void main()
        {
            float formed = clamp(colDiffuse.a, 0.0, 1.0);
            vec2 p = fragTexCoord * cells;
            vec3 here = voronoi(p);
            vec2 cell = here.xy;
            float order = hash2(cell + 17.0).x;
            float grown = clamp((formed - 0.6 * order) / 0.4, 0.0, 1.0);
            if (grown <= 0.0) discard;
            // Drawn at its size: p is in the grown shard when, pushed out from the seed by 1 / grown, it still lies in the cell.
            vec2 seed = seedOf(cell);
            vec3 full = voronoi(seed + (p - seed) / grown);
            float crack = 0.06 * (1.0 - formed);
            if (full.xy != cell || full.z < crack) discard;
            // A pane's glint: lighter near its edges and by its tilt, gone once the cover is whole.
            float tilt = hash2(cell + 5.0).y;
            float glint = (1.0 - formed) * (0.12 * tilt + 0.35 * (1.0 - smoothstep(0.0, 0.08, full.z - crack)));
            finalColor = vec4(colDiffuse.rgb + vec3(glint), 1.0);
        }
        """;

    /// <summary>What glows, for the bloom pass: the emission, fading into the fog like the surface; black for the rest, which hides what lies behind it.</summary>
    public const string GlowFragment =
        Header +
        """
        uniform vec3 emission;
        out vec4 finalColor;
        """ + Fog +
        """
        void main()
        {
            finalColor = vec4(emission * (1.0 - fogAmount(fragPosition)), 1.0);
        }
        """;

    /// <summary>Depth only: the shadow casters, and in the bloom pass what does not glow, in black.</summary>
    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 1.0);
        }
        """;
}
