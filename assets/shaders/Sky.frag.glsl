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
