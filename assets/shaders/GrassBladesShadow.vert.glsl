#version 430 core
// The grass blades in the light's depth map: the same triangles the kernel appended for the camera,
// so the shadows have the blades' own density and segments. Faded-out blades cast nothing.
struct DrawVertex { float x, y, z, u, v; };
struct DrawTriangle { DrawVertex a, b, c; float nx, ny, nz, cr, cg, cb; float cut, fade, id, blade; };
layout(std430) readonly buffer _DrawTriangles { DrawTriangle drawTriangles[]; };

uniform mat4 _LightViewProjection;

void main()
{
    DrawTriangle t = drawTriangles[gl_VertexID / 3];
    int c = gl_VertexID % 3;
    DrawVertex v = c == 0 ? t.a : (c == 1 ? t.b : t.c);
    // All three corners off the map: the triangle is clipped away.
    gl_Position = t.fade < 0.5 ? vec4(2.0, 2.0, 0.0, 1.0) : _LightViewProjection * vec4(v.x, v.y, v.z, 1.0);
}
