#version 430 core
#include "InstanceInputs.glsl"
#include "LitLighting.glsl"
uniform mat4 u_viewProj;
uniform vec4 u_uvTransform;
out vec4 v_color;
#if TEXTURED
out vec2 v_uv;
#endif
#if VERTEX_LIT
// Lit colour without the direct light (with shadows) or with it; the fog distance.
out float v_distance;
#if SHADOWS > 0
out vec3 v_direct;
#endif
#else
out vec3 v_world;
out vec3 v_normal;
#endif
#if SHADOWS > 0
uniform mat4 u_lightViewProj;
uniform float u_normalBias;
// Shadow-map coordinates; outside the map (so lit) for renderers that receive no shadows.
out vec3 v_lightPos;
#endif
void main() {
    vec3 world = toWorld(a_position);
    // Normal matrix without an inverse: for rotation and scale, L * (n / scale²) points the right way.
    mat3 l = transpose(mat3(i_col0.xyz, i_col1.xyz, i_col2.xyz));
    vec3 scale2 = vec3(dot(l[0], l[0]), dot(l[1], l[1]), dot(l[2], l[2]));
    vec3 n = normalize(l * (a_normal / scale2));
    vec4 base = a_color * i_color;
    #if TEXTURED
    v_uv = a_uv * u_uvTransform.xy + u_uvTransform.zw;
    #endif
    #if VERTEX_LIT
    vec3 toEye = u_cameraPos - world;
    v_distance = u_unlit > 0.5 ? 0.0 : length(toEye);
    bool unlit = u_unlit > 0.5;
    vec3 rim = unlit ? vec3(0.0) : rimAt(n, toEye / max(v_distance, 1e-4));
    #if SHADOWS > 0
    v_direct = unlit ? vec3(0.0) : base.rgb * directAt(n);
    v_color = vec4(unlit ? base.rgb : base.rgb * ambientAt(n) + rim, base.a);
    #else
    v_color = vec4(unlit ? base.rgb : base.rgb * (ambientAt(n) + directAt(n)) + rim, base.a);
    #endif
    #else
    v_world = world;
    v_normal = n;
    v_color = base;
    #endif
    #if SHADOWS > 0
    v_lightPos = i_flags.x > 0.5 ? (u_lightViewProj * vec4(world + n * u_normalBias, 1.0)).xyz * 0.5 + 0.5 : vec3(-1.0);
    #endif
    gl_Position = u_viewProj * vec4(world, 1.0);
}
