#version 430 core
layout(std430) readonly buffer _Corners { vec4 corners[]; };
void main() { gl_Position = corners[gl_VertexID]; }
