namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit world shader and the depth-only shadow shader.</summary>
internal static class LitShaderSource
{
    public const int MaxPointLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 lightPosition;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            uv = vertexTexCoord;
            lightPosition = lightViewProjection * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 lightPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 pointPositions[4];
        uniform vec3 pointColors[4];
        uniform int pointCount;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility(float facing)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = lightPosition.xyz / lightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0035, 0.0008, facing);
            float lit = 0.0;
            lit += step(p.z - bias, texture(texture1, p.xy + vec2(-0.5, -0.5) * shadowTexel).r);
            lit += step(p.z - bias, texture(texture1, p.xy + vec2(0.5, -0.5) * shadowTexel).r);
            lit += step(p.z - bias, texture(texture1, p.xy + vec2(-0.5, 0.5) * shadowTexel).r);
            lit += step(p.z - bias, texture(texture1, p.xy + vec2(0.5, 0.5) * shadowTexel).r);
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(worldNormal);
            float facing = max(dot(n, -sunDirection), 0.0);
            vec3 light = ambient * (0.75 + 0.25 * n.y) + sunColor * facing * sunVisibility(facing);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLamp = pointPositions[i].xyz - worldPosition;
                float distance = length(toLamp);
                float fade = clamp(1.0 - distance / pointPositions[i].w, 0.0, 1.0);
                light += pointColors[i] * max(dot(n, toLamp / max(distance, 0.0001)), 0.0) * fade * fade;
            }

            vec3 color = base.rgb * light + emission;
            float fog = fogColor.a * clamp((length(viewPosition - worldPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor.rgb, fog), 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
