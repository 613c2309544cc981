#version 430 core
#include "InstanceInputs.glsl"
uniform mat4 u_lightViewProj;
void main() {
    gl_Position = u_lightViewProj * vec4(toWorld(a_position), 1.0);
}
