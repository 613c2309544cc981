#version 430 core
// Reads triangle gl_VertexID / 3, corner gl_VertexID % 3 from the triangles the grass kernel appended.
// The bottom of a blade takes the ground's colour from the terrain colour map, so cut stubs blend into
// the ground; the tip takes the root's colour under the top tint. With shadows, each corner also finds
// its places in the light's map.
struct DrawVertex { float x, y, z, u, v; };
struct DrawTriangle { DrawVertex a, b, c; float nx, ny, nz, cr, cg, cb; float cut, fade, id, blade; };
layout(std430) readonly buffer _DrawTriangles { DrawTriangle drawTriangles[]; };

uniform mat4 _ViewProjection;
uniform vec4 _TopTint;
uniform vec4 _BottomTint;
uniform sampler2D _TerrainDiffuse;
uniform vec4 _OrthographicCamPosTerrain;
uniform float _OrthographicCamSizeTerrain;
uniform int _ShadowTaps;
uniform mat4 _LightViewProjection;
uniform float _ShadowBias;
uniform vec4 _ShadowLightDirection;

out vec4 vColor;
out vec3 vLightPos;
out vec3 vLightPosFar;

void main()
{
    DrawTriangle t = drawTriangles[gl_VertexID / 3];
    int c = gl_VertexID % 3;
    DrawVertex v = c == 0 ? t.a : (c == 1 ? t.b : t.c);
    gl_Position = _ViewProjection * vec4(v.x, v.y, v.z, 1.0);
    // Two places in the light's map: just towards the light (every shadow), and a unit further, past the
    // neighbouring blades (only shadows of things farther away: the carer, trees, fences).
    vec3 world = vec3(v.x, v.y, v.z);
    vec3 towardsLight = -_ShadowLightDirection.xyz;
    vLightPos = _ShadowTaps > 0 ? (_LightViewProjection * vec4(world + towardsLight * (_ShadowBias + 0.05), 1.0)).xyz * 0.5 + 0.5 : vec3(-1.0);
    vLightPosFar = _ShadowTaps > 0 ? (_LightViewProjection * vec4(world + towardsLight * (_ShadowBias + 1.0), 1.0)).xyz * 0.5 + 0.5 : vec3(-1.0);
    vec3 ground = _BottomTint.rgb;
    if (_OrthographicCamSizeTerrain > 0.0)
    {
        // The capture camera looks straight down with +x to the right and +z up its picture.
        vec2 uv = (vec2(v.x, v.z) - _OrthographicCamPosTerrain.xz) / (2.0 * _OrthographicCamSizeTerrain) + 0.5;
        ground = texture(_TerrainDiffuse, uv).rgb * _BottomTint.rgb;
    }
    vec3 tip = _TopTint.rgb * vec3(t.cr, t.cg, t.cb);
    vec3 color = mix(ground, tip, smoothstep(0.0, 1.0, v.v));
    float light = 0.8 + 0.2 * abs(dot(normalize(vec3(t.nx, t.ny, t.nz) + vec3(0.0, 0.001, 0.0)), normalize(vec3(0.4, 0.8, 0.3))));
    vColor = vec4(color * mix(1.0, light, v.v), t.fade);
}
