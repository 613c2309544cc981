namespace Engine.Desktop;

/// <summary>The GLSL of the built-in shaders.</summary>
public static class ShaderSources
{
    private const string InstanceInputs = """
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec3 a_normal;
        layout(location = 2) in vec2 a_uv;
        layout(location = 3) in vec4 a_color;
        layout(location = 4) in vec4 i_col0;
        layout(location = 5) in vec4 i_col1;
        layout(location = 6) in vec4 i_col2;
        layout(location = 7) in vec4 i_color;
        layout(location = 8) in vec4 i_flags;
        vec3 toWorld(vec3 p) {
            vec4 q = vec4(p, 1.0);
            return vec3(dot(i_col0, q), dot(i_col1, q), dot(i_col2, q));
        }
        """;

    /// <summary>The lit vertex shader; <paramref name="shadows"/> 0 none, 1 one filtered tap, 2 3 x 3 taps.</summary>
    public static string LitVertex(int shadows) => Variant(LitVertexSource, shadows);

    /// <summary>The lit fragment shader for the same shadow variant.</summary>
    public static string LitFragment(int shadows) => Variant(LitFragmentSource, shadows);

    private static string Variant(string source, int shadows)
    {
        var firstLine = source.IndexOf('\n');
        return string.Concat(source.AsSpan(0, firstLine + 1), $"#define SHADOWS {shadows}\n", source.AsSpan(firstLine + 1));
    }

    private const string LitVertexSource = "#version 430 core\n" + InstanceInputs + """

        uniform mat4 u_viewProj;
        uniform vec4 u_uvTransform;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        #if SHADOWS > 0
        uniform mat4 u_lightViewProj;
        uniform float u_normalBias;
        out vec4 v_lightPos;
        out float v_receive;
        #endif
        void main() {
            vec3 world = toWorld(a_position);
            // Normal matrix without an inverse: for rotation and scale, L * (n / scale²) points the right way.
            mat3 l = transpose(mat3(i_col0.xyz, i_col1.xyz, i_col2.xyz));
            vec3 scale2 = vec3(dot(l[0], l[0]), dot(l[1], l[1]), dot(l[2], l[2]));
            vec3 n = normalize(l * (a_normal / scale2));
            v_world = world;
            v_normal = n;
            v_uv = a_uv * u_uvTransform.xy + u_uvTransform.zw;
            v_color = a_color * i_color;
            #if SHADOWS > 0
            v_receive = i_flags.x;
            v_lightPos = u_lightViewProj * vec4(world + n * u_normalBias, 1.0);
            #endif
            gl_Position = u_viewProj * vec4(world, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 430 core
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        uniform vec4 u_color;
        uniform sampler2D u_baseMap;
        #if SHADOWS > 0
        in vec4 v_lightPos;
        in float v_receive;
        uniform sampler2DShadow u_shadowMap;
        uniform float u_shadowTexel;
        #endif
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_skyColor;
        uniform vec3 u_groundColor;
        uniform vec3 u_horizonColor;
        uniform vec3 u_cameraPos;
        uniform float u_shadowStrength;
        uniform vec2 u_fog;
        uniform float u_unlit;
        out vec4 o_color;

        #if SHADOWS > 0
        float shadowFactor() {
            if (v_receive < 0.5) return 1.0;
            vec3 p = v_lightPos.xyz / v_lightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
        #if SHADOWS == 1
            // One tap: the bilinear 2 x 2 comparison alone still softens the edge a little.
            return texture(u_shadowMap, vec3(p.xy, p.z - 0.0015));
        #else
            // 3 x 3 taps 1.5 texels apart; each tap is itself a bilinear 2 x 2 comparison, so the edge stays soft.
            float sum = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    sum += texture(u_shadowMap, vec3(p.xy + vec2(x, y) * (u_shadowTexel * 1.5), p.z - 0.0015));
            return sum / 9.0;
        #endif
        }
        #endif

        void main() {
            vec4 base = u_color * v_color * texture(u_baseMap, v_uv);
            if (u_unlit > 0.5) {
                o_color = base;
                return;
            }
            vec3 n = normalize(v_normal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -u_lightDir;
            vec3 v = normalize(u_cameraPos - v_world);
            // Wrapped diffuse keeps the unlit sides soft instead of black.
            float wrap = clamp((dot(n, l) + 0.4) / 1.4, 0.0, 1.0);
            #if SHADOWS > 0
            vec3 direct = u_lightColor * wrap * mix(1.0, shadowFactor(), u_shadowStrength);
            #else
            vec3 direct = u_lightColor * wrap;
            #endif
            vec3 ambient = mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (ambient * 0.62 + direct * 0.62);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
            color += u_horizonColor * rim * 0.12;
            float fog = smoothstep(u_fog.x, u_fog.y, length(u_cameraPos - v_world));
            color = mix(color, u_horizonColor, fog);
            o_color = vec4(color, base.a);
        }
        """;

    public const string ShadowVertex = "#version 430 core\n" + InstanceInputs + """

        uniform mat4 u_lightViewProj;
        void main() {
            gl_Position = u_lightViewProj * vec4(toWorld(a_position), 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 430 core
        void main() { }
        """;

    public const string SkyVertex = """
        #version 430 core
        out vec2 v_ndc;
        void main() {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2) * 2.0 - 1.0;
            v_ndc = p;
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 430 core
        in vec2 v_ndc;
        uniform mat4 u_invViewProj;
        uniform vec3 u_skyColor;
        uniform vec3 u_horizonColor;
        uniform vec3 u_groundColor;
        out vec4 o_color;
        void main() {
            vec4 a = u_invViewProj * vec4(v_ndc, -1.0, 1.0);
            vec4 b = u_invViewProj * vec4(v_ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            float up = dir.y;
            vec3 color = up >= 0.0
                ? mix(u_horizonColor, u_skyColor, pow(clamp(up, 0.0, 1.0), 0.6))
                : u_horizonColor;
            o_color = vec4(color, 1.0);
        }
        """;
}
