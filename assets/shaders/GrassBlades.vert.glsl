#version 430 core
// Reads triangle gl_VertexID / 3, corner gl_VertexID % 3 from the triangles the grass kernel appended.
struct DrawVertex { float x, y, z, u, v; };
struct DrawTriangle { DrawVertex a, b, c; float nx, ny, nz, cr, cg, cb; float cut, fade, id, pad; };
layout(std430) readonly buffer _DrawTriangles { DrawTriangle drawTriangles[]; };

uniform mat4 _ViewProjection;
uniform vec4 _TopTint;
uniform vec4 _BottomTint;

out vec4 vColor;

void main()
{
    DrawTriangle t = drawTriangles[gl_VertexID / 3];
    int c = gl_VertexID % 3;
    DrawVertex v = c == 0 ? t.a : (c == 1 ? t.b : t.c);
    gl_Position = _ViewProjection * vec4(v.x, v.y, v.z, 1.0);
    vec3 baseColor = vec3(t.cr, t.cg, t.cb);
    vec3 color = mix(_BottomTint.rgb * baseColor, _TopTint.rgb * baseColor, v.v);
    float light = 0.75 + 0.25 * abs(dot(normalize(vec3(t.nx, t.ny, t.nz)), normalize(vec3(0.4, 0.8, 0.3))));
    vColor = vec4(color * light, t.fade);
}
