namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit world shader and the depth-only shadow shader.</summary>
internal static class LitShaderSource
{
    public const int MaxPointLights = 4;

    // Ambient, sunlight and the fog's distance are worked out per vertex (exact for the flat faces of low-poly pieces;
    // the view depth is affine, so it interpolates exactly). Lamps and the shadow map are read per pixel, and only
    // in the variants that need them: in software rendering every per-pixel instruction shows in the frame rate. For
    // the same reason untextured surfaces have a variant that samples no texture (a white one would change nothing),
    // and the vertex colour goes out already multiplied into the light: every value passed on to the pixels costs
    // the rasteriser work for each triangle and each pixel.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #if PIECES
        in vec2 vertexTexCoord2;
        uniform vec4 pieces[PIECE_VECTORS];
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform vec2 fogRange;
        #if TEXTURED
        out vec2 uv;
        #endif
        #if SHADOWS
        out vec3 tintedAmbient;
        out vec3 tintedSun;
        out vec3 shadowPoint;
        out float facing;
        #else
        out vec3 tintedLight;
        #endif
        out float fogLinear;
        #if LAMPS
        out vec3 tint;
        out vec3 worldPosition;
        out vec3 worldNormal;
        #endif
        void main()
        {
        #if PIECES
            // The slot's three matrix rows and colour; the normal goes through the cofactor matrix, the inverse
            // transpose up to its scale (the sign of the determinant keeps mirrored pieces facing out).
            int slot = int(vertexTexCoord2.x + 0.5) * 4;
            vec4 local = vec4(vertexPosition, 1.0);
            vec4 rowX = pieces[slot];
            vec4 rowY = pieces[slot + 1];
            vec4 rowZ = pieces[slot + 2];
            vec4 world = vec4(dot(rowX, local), dot(rowY, local), dot(rowZ, local), 1.0);
            vec3 axisX = vec3(rowX.x, rowY.x, rowZ.x);
            vec3 axisY = vec3(rowX.y, rowY.y, rowZ.y);
            vec3 axisZ = vec3(rowX.z, rowY.z, rowZ.z);
            vec3 acrossYZ = cross(axisY, axisZ);
            vec3 n = normalize((acrossYZ * vertexNormal.x + cross(axisZ, axisX) * vertexNormal.y + cross(axisX, axisY) * vertexNormal.z)
                * sign(dot(axisX, acrossYZ)));
            vec3 baseColor = pieces[slot + 3].rgb;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 baseColor = vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            float lit = max(dot(n, -sunDirection), 0.0);
            vec3 sunLight = sunColor * lit;
            vec3 ambientLight = ambient * (0.75 + 0.25 * n.y);
            fogLinear = (dot(world.xyz - viewPosition, viewForward) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        #if TEXTURED
            uv = vertexTexCoord;
        #endif
        #if SHADOWS
            tintedAmbient = baseColor * ambientLight;
            tintedSun = baseColor * sunLight;
            // The sun's view is orthographic: the point in its map, less the bias that keeps lit faces free of their own
            // shadow (steeper to the sun, more), interpolates exactly.
            shadowPoint = (lightViewProjection * world).xyz * 0.5 + 0.5 - vec3(0.0, 0.0, mix(0.0035, 0.0008, lit));
            facing = lit;
        #else
            tintedLight = baseColor * (ambientLight + sunLight);
        #endif
        #if LAMPS
            tint = baseColor;
            worldPosition = world.xyz;
            worldNormal = n;
        #endif
        }
        """;

    private const string FragmentBody = """
        #if TEXTURED
        in vec2 uv;
        #endif
        #if SHADOWS
        in vec3 tintedAmbient;
        in vec3 tintedSun;
        in vec3 shadowPoint;
        in float facing;
        #else
        in vec3 tintedLight;
        #endif
        in float fogLinear;
        #if LAMPS
        in vec3 tint;
        in vec3 worldPosition;
        in vec3 worldNormal;
        #endif
        uniform sampler2D texture0;
        #if COMPARING
        uniform sampler2DShadow texture1;
        #else
        uniform sampler2D texture1;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 pointPositions[4];
        uniform vec3 pointColors[4];
        uniform int pointCount;
        uniform vec4 fogColor;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility()
        {
        #if SHADOWS
            vec3 p = shadowPoint;
            if (facing <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
        #if COMPARING
            // One filtered comparison: the share of the texel square round the point that the sun reaches.
            return texture(texture1, p);
        #else
            float lit = step(p.z, texture(texture1, p.xy + vec2(-0.5, -0.5) * shadowTexel).r);
            lit += step(p.z, texture(texture1, p.xy + vec2(0.5, -0.5) * shadowTexel).r);
            lit += step(p.z, texture(texture1, p.xy + vec2(-0.5, 0.5) * shadowTexel).r);
            lit += step(p.z, texture(texture1, p.xy + vec2(0.5, 0.5) * shadowTexel).r);
            return lit * 0.25;
        #endif
        #else
            return 1.0;
        #endif
        }

        void main()
        {
        #if SHADOWS
            vec3 light = tintedAmbient + tintedSun * sunVisibility();
        #else
            vec3 light = tintedLight;
        #endif
        #if LAMPS
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                // Beyond its range a lamp adds nothing: most of the picture skips the rest.
                vec3 toLamp = pointPositions[i].xyz - worldPosition;
                float range = pointPositions[i].w;
                if (dot(toLamp, toLamp) < range * range)
                {
                    float distance = length(toLamp);
                    float fade = clamp(1.0 - distance / range, 0.0, 1.0);
                    lamps += pointColors[i] * max(dot(worldNormal, toLamp / max(distance, 0.0001)), 0.0) * fade * fade;
                }
            }
            light += tint * lamps;
        #endif
        #if TEXTURED
            vec3 color = texture(texture0, uv).rgb * colDiffuse.rgb * light + emission;
        #else
            vec3 color = colDiffuse.rgb * light + emission;
        #endif
            finalColor = vec4(mix(color, fogColor.rgb, clamp(fogLinear, 0.0, 1.0) * fogColor.a), 1.0);
        }
        """;

    /// <summary>The vertex source of one variant.</summary>
    public static string Vertex(LitVariant variant) => Header(variant) + VertexBody;

    /// <summary>The fragment source of one variant.</summary>
    public static string Fragment(LitVariant variant) => Header(variant) + FragmentBody;

    private static string Header(LitVariant variant) =>
        $"#version 330\n#define LAMPS {Flag(variant, LitVariant.Lamps)}\n#define SHADOWS {Flag(variant, LitVariant.Shadows)}\n#define TEXTURED {Flag(variant, LitVariant.Textured)}\n" +
        $"#define COMPARING {(DepthComparison.Available ? 1 : 0)}\n#define PIECES {Flag(variant, LitVariant.Pieces)}\n#define PIECE_VECTORS {MovingPieces.Slots * MovingPieces.SlotVectors}\n";

    private static int Flag(LitVariant variant, LitVariant flag) => variant.HasFlag(flag) ? 1 : 0;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The depth vertex shader for many copies of one mesh in one call (raylib sends mvp without the model). The
    /// instance matrix sits at fixed slots past raylib's own attributes: raylib leaves the slots it used switched on
    /// in the mesh, where they would otherwise overwrite the normals of later draws.
    /// </summary>
    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
