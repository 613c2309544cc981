#version 430 core
in vec2 v_uv;
in vec4 v_color;
uniform sampler2D u_texture;
uniform float u_alphaCut;
out vec4 o_color;
void main() {
    vec4 c = v_color * texture(u_texture, v_uv);
    if (c.a <= u_alphaCut) discard;
    o_color = c;
}
