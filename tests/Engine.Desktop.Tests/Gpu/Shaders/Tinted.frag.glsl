#version 430 core
uniform sampler2D _TerrainDiffuse;
uniform vec4 _Tint;
out vec4 fragColor;
void main() { fragColor = texture(_TerrainDiffuse, vec2(0.5)) * _Tint; }
