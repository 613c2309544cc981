// The mesh vertex and its instance (three columns of the world matrix, colour, flags); included by the lit and shadow vertex shaders.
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
