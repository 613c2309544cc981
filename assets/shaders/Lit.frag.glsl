#version 430 core
#include "LitLighting.glsl"
in vec4 v_color;
#if TEXTURED
in vec2 v_uv;
uniform sampler2D u_baseMap;
#endif
#if VERTEX_LIT
in float v_distance;
#if SHADOWS > 0
in vec3 v_direct;
#endif
#else
in vec3 v_world;
in vec3 v_normal;
#endif
#if SHADOWS > 0
in vec3 v_lightPos;
uniform sampler2DShadow u_shadowMap;
uniform float u_shadowTexel;
uniform float u_shadowStrength;
#endif
out vec4 o_color;

#if SHADOWS > 0
float shadowFactor() {
    vec3 p = v_lightPos;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
#if SHADOWS == 1
    // One tap: the bilinear 2 x 2 comparison alone still softens the edge a little.
    float s = texture(u_shadowMap, vec3(p.xy, p.z - 0.0015));
#else
    // 2 x 2 taps a texel either side; each tap is itself a bilinear 2 x 2 comparison, so the edge stays soft.
    float d = u_shadowTexel;
    float z = p.z - 0.0015;
    float s = (texture(u_shadowMap, vec3(p.xy + vec2(-d, -d), z)) + texture(u_shadowMap, vec3(p.xy + vec2(d, -d), z))
             + texture(u_shadowMap, vec3(p.xy + vec2(-d, d), z)) + texture(u_shadowMap, vec3(p.xy + vec2(d, d), z))) * 0.25;
#endif
    return mix(1.0, s, u_shadowStrength);
}
#endif

void main() {
    vec4 base = v_color;
    #if TEXTURED
    vec4 texel = texture(u_baseMap, v_uv);
    base *= texel;
    #endif
#if VERTEX_LIT
    vec3 color = base.rgb;
    #if SHADOWS > 0
    #if TEXTURED
    color += v_direct * texel.rgb * shadowFactor();
    #else
    color += v_direct * shadowFactor();
    #endif
    #endif
    float fog = smoothstep(u_fog.x, u_fog.y, v_distance);
#else
    if (u_unlit > 0.5) {
        o_color = base;
        return;
    }
    vec3 n = normalize(v_normal);
    if (!gl_FrontFacing) n = -n;
    vec3 toEye = u_cameraPos - v_world;
    float distance = length(toEye);
    vec3 direct = directAt(n);
    #if SHADOWS > 0
    direct *= shadowFactor();
    #endif
    vec3 color = base.rgb * (ambientAt(n) + direct) + rimAt(n, toEye / max(distance, 1e-4));
    float fog = smoothstep(u_fog.x, u_fog.y, distance);
#endif
    o_color = vec4(mix(color, u_horizonColor, fog), base.a);
}
