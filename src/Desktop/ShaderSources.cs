namespace Holdout.Desktop;

/// <summary>
/// GLSL 3.30 programs of the renderer. Attribute and matrix names are raylib's defaults, so DrawMesh feeds
/// them. Positions arrive in raylib's right-handed frame (the renderer flips z on the way in).
/// </summary>
internal static class ShaderSources
{
    /// <summary>Shared by the lit, unlit and bar programs: world position, normal, vertex colour, object-space position.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLocal;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Flat faces lit by the sun (Lambert), a sky/ground hemispheric ambient, up to four point lights, a thin rim
    /// that keeps silhouettes readable against the fog, emission on top, and distance fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;    // white unless the material has a main texture
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec4 fogParams;      // linear scale and offset, exponential terms (see FogTerms)
        uniform vec3 viewPosition;
        uniform int pointCount;
        uniform vec4 pointPosition[4]; // xyz, range
        uniform vec3 pointColor[4];
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;  // 0 when there is no shadow map this frame
        uniform float shadowTexel;
        out vec4 finalColor;

        // Share of the sun reaching this point: 3x3 samples of the sun's depth map, softened at the edges.
        float sunlight(vec3 n)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec4 p = lightViewProjection * vec4(fragPosition, 1.0);
            vec3 s = p.xyz / p.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float bias = 0.00025 + 0.0006 * (1.0 - max(dot(n, -sunDirection), 0.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += s.z - bias > texture(shadowMap, s.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return mix(1.0, lit / 9.0, shadowStrength);
        }

        float fogAmount(float d)
        {
            return clamp(d * fogParams.x + fogParams.y, 0.0, 1.0) + 1.0 - exp(-(fogParams.z + fogParams.w * d) * d);
        }

        // Highlights roll off above a knee instead of clipping, so snow and sand keep their facets in full sun.
        vec3 shoulder(vec3 c)
        {
            const float knee = 0.72;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 albedo = baseColor.rgb * fragColor.rgb * texel.rgb;
            vec3 toView = viewPosition - fragPosition;
            float dist = length(toView);
            vec3 v = toView / max(dist, 0.0001);

            float sun = max(dot(n, -sunDirection), 0.0);
            if (sun > 0.0) sun *= sunlight(n);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * sun;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 l = pointPosition[i].xyz - fragPosition;
                float d = length(l);
                float fade = clamp(1.0 - d / pointPosition[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, l / max(d, 0.0001)), 0.0) * fade * fade;
            }
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.18;
            vec3 color = shoulder(albedo * light + ambientSky * rim) + emission;
            color = mix(color, fogColor, fogAmount(dist));
            finalColor = vec4(color, baseColor.a * fragColor.a * texel.a);
        }
        """;

    /// <summary>The lit program with a four-sample shadow lookup, for the low quality level.</summary>
    public static readonly string LitFragmentFast = LitFragment.Replace(NineSamples, FourSamples, StringComparison.Ordinal);

    /// <summary>
    /// The low level's lookup when the driver compares and blends the four texels itself: the same answer as
    /// <see cref="FourSamples"/> in one lookup.
    /// </summary>
    public static readonly string LitFragmentBlended = LitFragment
        .Replace("uniform sampler2D shadowMap;", "uniform sampler2DShadow shadowMap;", StringComparison.Ordinal)
        .Replace(NineSamples, BlendedSample, StringComparison.Ordinal);

    /// <summary>A lit program whose point-light loop runs no times, so the compiler drops it and its uniforms.</summary>
    public static string WithoutPointLights(string lit) => lit.Replace(PointLightLoop, "for (int i = 0; i < 0; i++)", StringComparison.Ordinal);

    /// <summary>A lit program for meshes with no texture: the lookup that would read white is not made.</summary>
    public static string Untextured(string lit) => lit.Replace(TextureLookup, "vec4 texel = vec4(1.0);", StringComparison.Ordinal);

    private const string TextureLookup = "vec4 texel = texture(texture0, fragTexCoord);";

    private const string PointLightLoop = "for (int i = 0; i < 4; i++)";

    private const string BlendedSample = """
            return mix(1.0, texture(shadowMap, vec3(s.xy, s.z - bias)), shadowStrength);
        """;

    private const string NineSamples = """
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += s.z - bias > texture(shadowMap, s.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return mix(1.0, lit / 9.0, shadowStrength);
        """;

    private const string FourSamples = """
            // Four texels around the point, blended by where it falls between them: soft edges at half the cost.
            vec2 t = s.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * shadowTexel;
            float a = s.z - bias > texture(shadowMap, c).r ? 0.0 : 1.0;
            float b = s.z - bias > texture(shadowMap, c + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float d = s.z - bias > texture(shadowMap, c + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float e = s.z - bias > texture(shadowMap, c + vec2(shadowTexel)).r ? 0.0 : 1.0;
            return mix(1.0, mix(mix(a, b, f.x), mix(d, e, f.x), f.y), shadowStrength);
        """;

    /// <summary>
    /// The sky dome drawn after the opaque meshes: pushed onto the far plane, so it only shades the pixels nothing
    /// else covered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLocal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragLocal = vertexPosition;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>The sun's depth pass writes depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Base colour only: markers, flashes, glowing bits. Still fogged so distant ones sit in the scene.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 c = baseColor * fragColor * texture(texture0, fragTexCoord);
            if (c.a < 0.01) discard; // cut-out sprites leave no depth behind their clear parts
            float d = length(viewPosition - fragPosition);
            float f = clamp(d * fogParams.x + fogParams.y, 0.0, 1.0) + 1.0 - exp(-(fogParams.z + fogParams.w * d) * d);
            finalColor = vec4(mix(c.rgb + emission, fogColor, f), c.a);
        }
        """;

    /// <summary>Hit-point bar: object-space x below the fill value is filled, the rest shows the back colour.</summary>
    public const string BarFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        uniform vec4 baseColor;
        uniform vec4 backColor;
        uniform vec3 emission;
        uniform float fill;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragLocal.x <= fill ? baseColor : backColor;
            finalColor = vec4(c.rgb * fragColor.rgb + emission, c.a * fragColor.a);
        }
        """;

    /// <summary>Sky dome around the camera: zenith, horizon and ground colours, an overlay tint, melting into the fog at the horizon.</summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLocal;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec4 overlay;
        uniform float overlayBlend;
        uniform vec3 fogColor;
        uniform float horizonFog;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(fragLocal).y;
            // One power for either half: a software renderer would work out both sides of a choice for every pixel.
            bool up = y >= 0.0;
            vec3 c = mix(skyHorizon, up ? skyTop : skyBottom, pow(abs(y), up ? 0.55 : 0.4));
            c = mix(c, fogColor, horizonFog * pow(1.0 - abs(y), 10.0));
            c = mix(c, overlay.rgb, clamp(overlayBlend, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
