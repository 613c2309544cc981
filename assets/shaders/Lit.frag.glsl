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
